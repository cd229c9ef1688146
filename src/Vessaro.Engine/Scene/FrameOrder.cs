namespace Vessaro.Engine;

/// <summary>
/// The slots of the frame's hooks, in one place. Within each hook list lower numbers run first; a hook
/// that does not name a slot runs at 0 of its list.
/// </summary>
public static class FrameOrder
{
    // World.EarlyFrame, before anything else of the frame.
    /// <summary>Input devices are read into the frame's snapshot.</summary>
    public const int Input = -1000;
    /// <summary>Pointer events are routed to the interface, seeing this frame's input.</summary>
    public const int PointerEvents = -900;

    // World.LateFrame, after the per-frame steps of the components.
    /// <summary>The game's timer service.</summary>
    public const int Timers = 0;
    /// <summary>Clip players advance, after timers that may have started clips.</summary>
    public const int Clips = 50;
    /// <summary>Tweens advance last, so they see every change the frame made.</summary>
    public const int Tweens = 100;

    // World.EndOfFrame.
    /// <summary>Sound voices are updated once the frame's requests are in.</summary>
    public const int Audio = 1000;
    /// <summary>The settings store writes the frame's changes, after everything else could change them.</summary>
    public const int SettingsFlush = int.MaxValue;
}
