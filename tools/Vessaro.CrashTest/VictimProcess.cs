using System.Diagnostics;

namespace Vessaro.CrashTest;

/// <summary>
/// One victim as a child process: its report lines are read as they come (a handler may kill it from the
/// reading thread, so a kill follows a line within microseconds); a holding victim is let go on from each
/// linger only after the handler spared it; after it ends every line written before the end has been read.
/// </summary>
public sealed class VictimProcess : IDisposable
{
    private readonly Process process;
    private readonly Thread reader;
    private readonly List<CrashLine> lines = new();
    private readonly Queue<string> stderr = new();
    private readonly Func<CrashLine, bool>? killOn;
    private readonly bool holds;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int killed;

    /// <summary>Starts a victim; <paramref name="killOn"/> is asked on each line whether to kill now.</summary>
    public VictimProcess(VictimOptions options, Func<CrashLine, bool>? killOn)
    {
        this.killOn = killOn;
        holds = options.HoldLingers;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = holds,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Victim).Assembly.Location);
        foreach (var a in options.ToArgs()) start.ArgumentList.Add(a);
        process = Process.Start(start) ?? throw new InvalidOperationException("the victim did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (stderr)
            {
                stderr.Enqueue(e.Data);
                while (stderr.Count > 40) stderr.Dequeue();
            }
        };
        process.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "victim output" };
        reader.Start();
    }

    public int Id => process.Id;

    public bool WasKilled => killed != 0;

    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>The report lines so far (all of them once <see cref="WaitForEnd"/> has returned).</summary>
    public List<CrashLine> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public string LastErrors
    {
        get { lock (stderr) return string.Join("\n", stderr); }
    }

    public int ExitCode => process.HasExited ? process.ExitCode : -1;

    /// <summary>Sends the kill signal (SIGKILL) to this victim only.</summary>
    public void Kill()
    {
        if (Interlocked.Exchange(ref killed, 1) != 0) return;
        try { process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { /* it had ended */ }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the victim to end; false when it is still running.</summary>
    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>Waits for the end of the process and of its output.</summary>
    public void WaitForEnd()
    {
        process.WaitForExit();
        reader.Join();
    }

    private void Read()
    {
        string? text;
        while ((text = process.StandardOutput.ReadLine()) != null)
        {
            var line = CrashLine.Parse(text);
            if (line == null) continue;
            lock (lines) lines.Add(line);
            if (killed == 0 && killOn != null && killOn(line)) Kill();
            if (line.Kind == CrashLineKind.Linger && killed == 0) Release();
        }
    }

    // A holding victim waits at each linger for this line: it goes on only once its linger was read and spared.
    private void Release()
    {
        if (!holds) return;
        try
        {
            process.StandardInput.WriteLine("go");
            process.StandardInput.Flush();
        }
        catch (IOException) { /* it has ended */ }
        catch (ObjectDisposedException) { /* it has ended */ }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.WaitForExit();
        process.Dispose();
    }
}
