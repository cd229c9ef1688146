using Vessaro.Engine;

namespace Vessaro.Tests.Windows;

/// <summary>Runs an action inside the next frame, where every settings change goes out in one write at its end.</summary>
internal sealed class FrameRunner : Component
{
    private Action? act;

    public static void RunInNextFrame(GameRig rig, Action action)
    {
        new GameObject("frame-runner").AddComponent<FrameRunner>().act = action;
        rig.Step();
    }

    protected internal override void Update()
    {
        var a = act;
        act = null;
        a?.Invoke();
    }
}
