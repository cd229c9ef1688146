namespace Vessaro.ArtBuilder;

public static class Preview
{
    public static void Write(string root, string chapter, string outPath) { }
}
