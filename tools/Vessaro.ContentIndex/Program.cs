using Vessaro.Core;

namespace Vessaro.ContentIndex;

/// <summary>
/// dotnet Vessaro.ContentIndex.dll &lt;content folder&gt;: writes the bundle index "manifest.json" and
/// "version.json" (a hash of the whole content) into a built content folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Vessaro.ContentIndex <content folder>");
            return 2;
        }
        Logger.EnableLog = false;
        ABManifest.WriteIndex(args[0]);
        Console.WriteLine("content index written: " + Path.Combine(args[0], ABManifest.VersionFileName));
        return 0;
    }
}
