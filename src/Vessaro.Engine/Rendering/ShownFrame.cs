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
    public bool Shows(RenderFrame frame, (int Pass, int Command) shownFrom = default)
    {
        if (!valid || frame.ScreenWidth != screenWidth || frame.ScreenHeight != screenHeight) return false;
        var kept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        var at = 0;
        var slice = 0;
        for (var p = 0; p < frame.Passes.Count; p++)
        {
            var pass = frame.Passes[p];
            if (!Visible(pass, p, shownFrom, out var from)) continue;
            if (slice == passes.Count || passes[slice++] != KeyOf(pass, p, from)) return false;
            var span = pass.List.Span[from..];
            if (!span.SequenceEqual(kept.Slice(at, span.Length))) return false;
            at += span.Length;
        }
        return slice == passes.Count;
    }

    /// <summary>Records <paramref name="frame"/> as the one on screen, shown from <paramref name="shownFrom"/> (see <see cref="Shows"/>).</summary>
    public void Record(RenderFrame frame, (int Pass, int Command) shownFrom = default)
    {
        passes.Clear();
        commands.Clear();
        for (var p = 0; p < frame.Passes.Count; p++)
        {
            var pass = frame.Passes[p];
            if (!Visible(pass, p, shownFrom, out var from)) continue;
            passes.Add(KeyOf(pass, p, from));
            foreach (ref readonly var c in pass.List.Span[from..]) commands.Add(c);
        }
        screenWidth = frame.ScreenWidth;
        screenHeight = frame.ScreenHeight;
        valid = true;
    }

    /// <summary>The screen no longer shows the recorded frame: the next one is drawn whatever it holds.</summary>
    public void Invalidate() => valid = false;

    private static bool Visible(RenderPass pass, int index, (int Pass, int Command) shownFrom, out int from)
    {
        from = 0;
        if (pass.Target != null) return true;
        if (index < shownFrom.Pass) return false;
        if (index == shownFrom.Pass) from = Math.Clamp(shownFrom.Command, 0, pass.List.Count);
        return true;
    }

    // A pass shown from past its start is covered there, so its clear does not show.
    private static PassKey KeyOf(RenderPass pass, int index, int from) =>
        new(index, pass.Target, pass.Width, pass.Height, from == 0 ? pass.Clear : null, pass.Transform, pass.List.Count - from);
}
