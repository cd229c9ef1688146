using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The built desktop program run as a process of its own, with an environment and a working folder of the
/// test's making; its standard output and error are kept line by line. Without an X display the tests
/// that use it are skipped with the reason.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    public const int SIGKILL = 9, SIGCONT = 18, SIGSTOP = 19;

    private readonly Process process;
    private readonly List<string> lines = new();

    /// <summary>The program of the same build as the tests (src/Vessaro.Desktop/bin/CONFIG/net10.0), with its content folder.</summary>
    public static string Program
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            var configuration = output.Parent!.Name;
            for (var dir = output; dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx")))
                    return Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", configuration, output.Name, "Vessaro.Desktop");
            return Path.Combine(AppContext.BaseDirectory, "Vessaro.Desktop");
        }
    }

    /// <summary>Skips the test where no window can be opened (or, with <paramref name="driven"/>, given input by xdotool).</summary>
    public static void SkipWithoutWindows(bool driven = false)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display (run under xvfb-run -a)");
        Skip.IfNot(File.Exists(Program), "the desktop program is not built at " + Program);
        if (driven) Skip.IfNot(Run("xdotool", ["version"], TimeSpan.FromSeconds(10)).exit == 0, "xdotool is not installed");
    }

    /// <summary>
    /// Starts the program (behind <paramref name="wrapper"/>, a command line it is appended to, when given)
    /// with <paramref name="environment"/> over the test's own (a null value removes the variable).
    /// </summary>
    public DesktopProcess(IReadOnlyDictionary<string, string?> environment, string[] args, string? workingDirectory = null, string[]? wrapper = null)
    {
        var command = (wrapper ?? []).Concat([Program]).Concat(args).ToList();
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get { lock (lines) return string.Join("\n", lines); }
    }

    public int Count(string part)
    {
        lock (lines) return lines.Count(l => l.Contains(part, StringComparison.Ordinal));
    }

    private void Keep(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    /// <summary>Waits for a line holding <paramref name="part"/> (at least <paramref name="times"/> of them); false when the process ended or the time ran out first.</summary>
    public bool WaitFor(string part, TimeSpan timeout, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Count(part) >= times) return true;
            if (process.HasExited)
            {
                process.WaitForExit();
                return Count(part) >= times;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The exit code, or null when the process was still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Signal(int signal) => kill(process.Id, signal);

    /// <summary>The most memory the process has held resident so far (VmHWM), in MB.</summary>
    public double PeakResidentMb()
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>Runs xdotool with <paramref name="args"/>; its standard output.</summary>
    public static string XDo(params string[] args)
    {
        var (exit, output) = Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.True(exit == 0, "xdotool " + string.Join(' ', args) + " failed: " + output);
        return output.Trim();
    }

    /// <summary>The program's visible window (waiting for it).</summary>
    public string Window() => XDo("search", "--sync", "--onlyvisible", "--pid", Id.ToString()).Split('\n')[0];

    /// <summary>Runs a command to its end (killed after <paramref name="timeout"/>); its exit code and output.</summary>
    public static (int exit, string output) Run(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }
            return (p.ExitCode, output.Result + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            kill(process.Id, SIGCONT);
            kill(process.Id, SIGKILL);
        }
        process.WaitForExit();
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
