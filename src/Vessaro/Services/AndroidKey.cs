using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;

namespace Vessaro.Services;

/// <summary>
/// The back key, which is Escape on this desktop: a press first closes the window on top when it is one
/// the player opened over the game (a popup or a home screen); otherwise it asks the run manager to leave
/// (at home the game quits, in a run a confirmation box offers to end the run).
/// </summary>
public sealed class AndroidKey : Component
{
    /// <summary>What a press does; the run manager sets it to its leave operation.</summary>
    public static Action? winOut;

    /// <summary>Closes the window on top if the back key may close it; true when a press was used so.</summary>
    public static Func<bool>? closeTopWindow;

    public const KeyCode BackKey = KeyCode.Escape;

    internal static void ResetForTests()
    {
        winOut = null;
        closeTopWindow = null;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        if (closeTopWindow != null && closeTopWindow()) return;
        if (winOut != null) winOut();
        else Loger.Warn("====back key: nothing to leave yet====");
    }
}
