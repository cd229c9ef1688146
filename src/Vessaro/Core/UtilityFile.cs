using Vessaro.Engine.IO;

namespace Vessaro.Core;

/// <summary>
/// Whole-file reads and writes and folder listings. Failures are logged and give empty results. Reads go
/// through the stored-file checks: what is no regular file or is past <see cref="StoredFile.MaxBytes"/> is not read.
/// </summary>
public static class UtilityFile
{
    public static string ReadFile(string file) => ReadFileToBytes(file, "ReadFile ") is { } bytes ? ContentFile.Text(bytes) : string.Empty;

    public static byte[]? ReadFileToBytes(string file) => ReadFileToBytes(file, "ReadFileToBytes ");

    private static byte[]? ReadFileToBytes(string file, string what)
    {
        var read = StoredFile.Read(file ?? string.Empty);
        if (read.IsRead) return read.Bytes;
        if (read.State != StoredFileState.Missing) Loger.Error(what + file + ": " + read.Problem);
        return null;
    }

    public static void DeleteFile(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) { Loger.Error("DeleteFile " + file + ": " + e.Message); }
    }

    /// <summary>Writes the text (UTF-8) as the file's whole content; false after the log when it cannot be written.</summary>
    public static bool WriteFile(string filePath, string text) =>
        WriteFile(filePath, System.Text.Encoding.UTF8.GetBytes(text ?? string.Empty));

    /// <summary>
    /// Writes the bytes as the file's whole content, by replacing the file: a link standing at the name
    /// is replaced, never written through. False after the log when it cannot be written.
    /// </summary>
    public static bool WriteFile(string filePath, byte[] buf) => TryWriteFile(filePath, buf, out _);

    /// <summary>As <see cref="WriteFile(string, byte[])"/>, with the reason of a failure.</summary>
    public static bool TryWriteFile(string filePath, byte[] buf, out string? problem)
    {
        if (AtomicFile.TryReplace(filePath, buf ?? [], out problem)) return true;
        Loger.Error("WriteFile " + filePath + ": " + problem);
        return false;
    }

    /// <summary>
    /// Every file under <paramref name="dir"/>, sub-folders first, as paths relative to the writable data
    /// folder when they lie inside it, with "/" separators.
    /// </summary>
    public static List<string> GetDirFiles(string dir, List<string>? result = null)
    {
        result ??= new List<string>();
        if (!Directory.Exists(dir)) return result;
        try
        {
            foreach (var sub in Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal)) GetDirFiles(sub, result);
            var root = Path.GetFullPath(DataFolder.Writable).Replace('\\', '/').TrimEnd('/') + "/";
            foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            {
                var full = Path.GetFullPath(file).Replace('\\', '/');
                result.Add(full.StartsWith(root, StringComparison.Ordinal) ? full[root.Length..] : full);
            }
        }
        catch (Exception e) { Loger.Error("GetDirFiles " + dir + ": " + e.Message); }
        return result;
    }

    /// <summary>The files under <paramref name="dir"/> whose extension is listed in <paramref name="ext"/> ("*" for all), as full paths.</summary>
    public static List<string>? GetFiles(string dir, string ext)
    {
        try
        {
            var root = Path.GetFullPath(DataFolder.Writable);
            var list = new List<string>();
            foreach (var f in GetDirFiles(dir))
            {
                var dot = f.LastIndexOf('.');
                var e = dot >= 0 ? f[(dot + 1)..] : string.Empty;
                if (ext != "*" && (e.Length == 0 || !ext.Contains(e, StringComparison.Ordinal))) continue;
                list.Add(Path.IsPathRooted(f) ? f : Path.Combine(root, f).Replace('\\', '/'));
            }
            return list;
        }
        catch (Exception e)
        {
            Loger.Error("GetFiles " + dir + ": " + e.Message);
            return null;
        }
    }
}
