namespace Vessaro.Tests;

/// <summary>The checkout the tests were built from, for the tests that read its sources and content as committed.</summary>
internal static class RepoFolder
{
    private static readonly Lazy<string> Found = new(Find);

    /// <summary>The folder holding Vessaro.slnx above the test output.</summary>
    public static string Root => Found.Value;

    /// <summary>A path below the checkout's root.</summary>
    public static string Below(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Vessaro.slnx) above " + AppContext.BaseDirectory);
    }
}
