using System.Globalization;

namespace Vessaro.Sweep;

/// <summary>What /proc says of a running process.</summary>
public static class ProcessMeasures
{
    /// <summary>The peak resident memory (VmHWM) in kB; -1 when the process is gone or the figure cannot be read.</summary>
    public static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }

    /// <summary>A file's length; 0 when it is not there.</summary>
    public static long FileBytes(string path)
    {
        try { return new FileInfo(path) is { Exists: true } f ? f.Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
