using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// A copy of the frame last put on screen, to tell whether a newly built frame would draw exactly the
/// same (then the window can keep showing what it shows). Anything that spoils the shown image without
/// the frame changing (the window exposed, resized, its device reset) calls <see cref="Invalidate"/>.
/// Copies into buffers it keeps, so a settled frame allocates nothing.
/// </summary>
public sealed class ShownFrame
{
    private readonly record struct PassKey(int Index, Texture? Target, int Width, int Height, Color? Clear, Matrix3x2 Transform, int Count);

    private readonly List<PassKey> passes = new();
    private readonly List<DrawCommand> commands = new();
    private int screenWidth;
    private int screenHeight;
    private bool valid;

    /// <summary>
    /// True when <paramref name="frame"/> draws exactly what the shown frame drew, into a screen of the same
    /// size. What is hidden is not compared: screen passes before <paramref name="shownFrom"/> (a pass and a
    /// command in it, where the frame starts to show) and the commands before it in its pass.
    /// </summary>
    public bool Shows(RenderFrame frame, (int Pass, int Command) shownFrom = default) => Shows(frame, shownFrom, Everything);

    /// <summary>As <see cref="Shows(RenderFrame, ValueTuple{int, int})"/>, comparing only what comes before <paramref name="until"/> (a pass and a command in it).</summary>
    public bool Shows(RenderFrame frame, (int Pass, int Command) shownFrom, (int Pass, int Command) until)
    {
        if (!valid || frame.ScreenWidth != screenWidth || frame.ScreenHeight != screenHeight) return false;
        var kept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        var at = 0;
        var slice = 0;
        for (var p = 0; p < frame.Passes.Count; p++)
        {
            var pass = frame.Passes[p];
            if (!Visible(pass, p, shownFrom, until, out var from, out var to)) continue;
            if (slice == passes.Count || passes[slice++] != KeyOf(pass, p, from, to)) return false;
            var span = pass.List.Span[from..to];
            if (!span.SequenceEqual(kept.Slice(at, span.Length))) return false;
            at += span.Length;
        }
        return slice == passes.Count;
    }

    /// <summary>Records <paramref name="frame"/> as the one on screen, shown from <paramref name="shownFrom"/> (see <see cref="Shows"/>).</summary>
    public void Record(RenderFrame frame, (int Pass, int Command) shownFrom = default) => Record(frame, shownFrom, Everything);

    /// <summary>Records what <paramref name="frame"/> draws before <paramref name="until"/>, shown from <paramref name="shownFrom"/>.</summary>
    public void Record(RenderFrame frame, (int Pass, int Command) shownFrom, (int Pass, int Command) until)
    {
        passes.Clear();
        commands.Clear();
        for (var p = 0; p < frame.Passes.Count; p++)
        {
            var pass = frame.Passes[p];
            if (!Visible(pass, p, shownFrom, until, out var from, out var to)) continue;
            passes.Add(KeyOf(pass, p, from, to));
            foreach (ref readonly var c in pass.List.Span[from..to]) commands.Add(c);
        }
        screenWidth = frame.ScreenWidth;
        screenHeight = frame.ScreenHeight;
        valid = true;
    }

    /// <summary>The screen no longer shows the recorded frame: the next one is drawn whatever it holds.</summary>
    public void Invalidate() => valid = false;

    private static readonly (int, int) Everything = (int.MaxValue, 0);

    /// <summary>The commands of a pass that count, from <paramref name="from"/> up to <paramref name="to"/>; false when none of it does.</summary>
    private static bool Visible(RenderPass pass, int index, (int Pass, int Command) shownFrom, (int Pass, int Command) until, out int from, out int to)
    {
        var count = pass.List.Count;
        from = 0;
        to = count;
        if (index > until.Pass) return false;
        if (index == until.Pass) to = Math.Clamp(until.Command, 0, count);
        if (pass.Target != null) return true;
        if (index < shownFrom.Pass) return false;
        if (index == shownFrom.Pass) from = Math.Clamp(shownFrom.Command, 0, to);
        return true;
    }

    // A pass shown from past its start is covered there, so its clear does not show.
    private static PassKey KeyOf(RenderPass pass, int index, int from, int to) =>
        new(index, pass.Target, pass.Width, pass.Height, from == 0 ? pass.Clear : null, pass.Transform, to - from);
}
