using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>What may stand at a stored file's name that is no regular file.</summary>
public enum NotAFile { NamedPipe, LinkToDevZero, LinkToNamedPipe, Socket }

/// <summary>What a start test plants at a file's name: no regular file, or a regular file past its limit.</summary>
public enum OddFile { NamedPipe, LinkToDevZero, TooLarge }

/// <summary>Named pipes, sockets and links to devices planted at a file's name, as a player's machine may hold them.</summary>
internal static class SpecialFiles
{
    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; the socket's listener is returned, to dispose when done.</summary>
    public static IDisposable? Plant(string path, NotAFile kind)
    {
        switch (kind)
        {
            case NotAFile.NamedPipe:
                MakePipe(path);
                return null;
            case NotAFile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case NotAFile.LinkToNamedPipe:
                MakePipe(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                return null;
            default:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
        }
    }

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; one too large holds the bytes <paramref name="tooLarge"/> gives.</summary>
    public static void Plant(string path, OddFile kind, Func<byte[]> tooLarge)
    {
        if (kind == OddFile.TooLarge) File.WriteAllBytes(path, tooLarge());
        else Plant(path, kind == OddFile.NamedPipe ? NotAFile.NamedPipe : NotAFile.LinkToDevZero);
    }

    /// <summary>What stands at <paramref name="path"/> itself, a link not followed, as the system names it ("fifo", "symbolic link", "regular file", ...).</summary>
    public static string KindAt(string path)
    {
        using var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["--format=%F", path]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    public static void MakePipe(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException("mkfifo " + path + " failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>A settings file padded with spaces to <paramref name="length"/> bytes: whole JSON, only too long.</summary>
    public static byte[] Padded(byte[] json, int length)
    {
        var padded = new byte[length];
        json.CopyTo(padded, 0);
        padded.AsSpan(json.Length).Fill((byte)' ');
        return padded;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    internal static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static extern int Close(int fd);
}

/// <summary>
/// Watches a named pipe for a reader: from <paramref name="after"/> on it opens the pipe for writing
/// without waiting, which succeeds only while something holds it open for reading, such as a start-up
/// stuck in the pipe's open. That reader is let go with nothing to read (so the test ends instead of
/// hanging) and <see cref="HeldOpen"/> says it was there.
/// </summary>
internal sealed class PipeWatch : IDisposable
{
    private const int WriteOnlyNonBlocking = 0x1 | 0x800;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    public PipeWatch(string path, TimeSpan after)
    {
        thread = new Thread(() =>
        {
            if (stop.Token.WaitHandle.WaitOne(after)) return;
            do
            {
                var fd = SpecialFiles.Open(path, WriteOnlyNonBlocking);
                if (fd < 0) continue;
                HeldOpen = true;
                SpecialFiles.Close(fd);
            }
            while (!stop.Token.WaitHandle.WaitOne(100));
        }) { IsBackground = true };
        thread.Start();
    }

    public bool HeldOpen { get; private set; }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        stop.Dispose();
    }
}
