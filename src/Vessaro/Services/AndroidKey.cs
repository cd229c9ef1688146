using Vessaro.Engine;
using Vessaro.Engine.Input;

namespace Vessaro;

/// <summary>
/// The back key, which is Escape on this desktop: each press asks the run manager to leave
/// (at home the game quits, in a run a confirmation box offers to end the run).
/// </summary>
public sealed class AndroidKey : Component
{
    /// <summary>What a press does; the run manager sets it to its leave operation.</summary>
    public static Action? winOut;

    public const KeyCode BackKey = KeyCode.Escape;

    internal static void ResetForTests() => winOut = null;

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        if (winOut != null) winOut();
        else Loger.Warn("====back key: nothing to leave yet====");
    }
}
