using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// One pass of a frame: a draw list executed into a target (the screen when <see cref="Target"/> is
/// null). <see cref="Transform"/> maps the list's units to target pixels (origin bottom-left, y up):
/// a camera's world-to-screen matrix for a world pass, identity for the interface pass.
/// </summary>
public sealed class RenderPass
{
    public Texture? Target { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>The colour to fill the target with first; null keeps what it holds.</summary>
    public Color? Clear { get; internal set; }
    public Matrix3x2 Transform { get; internal set; } = Matrix3x2.Identity;
    public DrawList List { get; } = new();
    /// <summary>The camera of a world pass; null for the interface pass.</summary>
    public Camera? Camera { get; internal set; }
}

/// <summary>The passes of one frame in execution order.</summary>
public sealed class RenderFrame
{
    internal readonly List<RenderPass> passes = new();
    public IReadOnlyList<RenderPass> Passes => passes;
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    /// <summary>The world's frame count when the frame was built.</summary>
    public int FrameCount { get; internal set; }
}

/// <summary>Executes the passes of a frame (the desktop backend; tests may record them).</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}
