using Vessaro.Engine.Diagnostics;

namespace Vessaro.Core;

/// <summary>
/// The newest log lines, kept for the in-game log console from the start of the process on: a ring of
/// <see cref="Capacity"/> entries, the oldest dropped when a new one comes. Writing stores the engine's
/// entry as it is (no copy, no formatting), so keeping the lines costs nothing while the console is closed.
/// Every line gets a serial number; the console asks for the ones it has not shown yet.
/// </summary>
public sealed class LogBuffer
{
    public const int DefaultCapacity = 300;

    /// <summary>The lines the console shows, fed by the engine log once <see cref="Capture"/> ran.</summary>
    public static readonly LogBuffer Shared = new(DefaultCapacity);

    private static bool capturing;

    // Lines may be logged from any thread; the console reads on the main thread.
    private readonly object gate = new();
    private readonly LogEntry[] ring;
    private long written;

    public LogBuffer(int capacity) => ring = new LogEntry[Math.Max(1, capacity)];

    public int Capacity => ring.Length;

    /// <summary>Lines written since the start (or the last <see cref="Clear"/>): the serial number the next line gets.</summary>
    public long Written
    {
        get { lock (gate) return written; }
    }

    /// <summary>Lines kept now, at most <see cref="Capacity"/>.</summary>
    public int Count
    {
        get { lock (gate) return (int)Math.Min(written, ring.Length); }
    }

    /// <summary>Serial number of the oldest line still kept.</summary>
    public long Oldest
    {
        get { lock (gate) return written - Math.Min(written, ring.Length); }
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            ring[written % ring.Length] = entry;
            written++;
        }
    }

    /// <summary>The line with that serial number; false once it has been dropped (or before it was written).</summary>
    public bool TryGet(long serial, out LogEntry entry)
    {
        lock (gate)
        {
            if (serial < 0 || serial >= written || serial < written - ring.Length)
            {
                entry = default;
                return false;
            }
            entry = ring[serial % ring.Length];
            return true;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            written = 0;
        }
    }

    /// <summary>Feeds <see cref="Shared"/> from the engine log; once per process, further calls do nothing.</summary>
    public static void Capture()
    {
        if (capturing) return;
        capturing = true;
        EngineLog.AddSink(Shared.Write);
    }

    internal static void ResetForTests()
    {
        EngineLog.RemoveSink(Shared.Write);
        capturing = false;
        Shared.Clear();
    }
}
