using Vessaro.Engine.IO;

namespace Vessaro.Core;

public static partial class MyUtil
{
    private static string? sourceContent;

    /// <summary>
    /// The writable data folder with a closing "/": $XDG_DATA_HOME/vessaro/. In Editor work mode it is
    /// the source tree's content folder, which the editor reads and writes directly.
    /// </summary>
    public static string DataPath =>
        AppConst.WorkMode == AppConst.WorkModeDef.Editor ? EditorContent() : WithSlash(DataFolder.Writable);

    /// <summary>The packaged content folder with a closing "/" (the source tree's in Editor work mode).</summary>
    public static string GetRelativePath() =>
        AppConst.WorkMode == AppConst.WorkModeDef.Editor ? EditorContent() : WithSlash(DataFolder.Packaged);

    public static string AppPath() => GetRelativePath();

    public static string AppContentPath() => GetRelativePath();

    /// <summary>The packaged copy of a content file.</summary>
    public static string GetFilePath(string path) => GetRelativePath() + path;

    /// <summary>Test-only: where the editor's source content folder is.</summary>
    internal static void SetSourceContentForTests(string? path) => sourceContent = path;

    private static string WithSlash(string path) => path.EndsWith('/') ? path : path + "/";

    private static string EditorContent()
    {
        if (sourceContent == null)
        {
            // The source tree is the nearest folder above the program that holds the solution file.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                {
                    sourceContent = Path.Combine(dir.FullName, "content");
                    break;
                }
            }
            sourceContent ??= DataFolder.Packaged;
        }
        return WithSlash(sourceContent);
    }
}
