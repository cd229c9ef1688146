using Vessaro.Desktop.Input;
using Vessaro.Engine.Input;
using Vessaro.Windows;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// A benchmark state handed over to the window's own mouse and keyboard (`--benchmark-hand-over`): from
/// there on a person, or a test's xdotool, plays, and standard output says what their input did, once a
/// frame as it changes: "vessaro-state top NAME", the class of the window on top (as the back key sees it;
/// "none" for no window), "vessaro-state used N" when the HUD's skill button N (0 the basic attack)
/// fires, and "vessaro-state ready N" when its cooldown is over.
/// </summary>
internal sealed class HandOver : IDisposable
{
    public const string Argument = "--benchmark-hand-over";

    private readonly MonoGameInputSource input;
    private string? top;
    private (bool ready, int charges)[] buttons = [];

    public HandOver(DesktopGame game)
    {
        input = new MonoGameInputSource(game);
        InputSystem.Install(game.World, input);
        Report();
    }

    /// <summary>Prints what changed since the last call.</summary>
    public void Report()
    {
        var now = BackKeyWindows.Top()?.GetType().Name ?? "none";
        if (now != top)
        {
            top = now;
            StateMarks.Print("top " + now);
        }
        var list = MainFightCtrl.Instance.mainView?.skillbtnList;
        if (list == null) return;
        var first = buttons.Length != list.Count;
        if (first) buttons = new (bool, int)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var state = (list[i].isOkAtk, list[i].Skill_clips);
            var (ready, charges) = buttons[i];
            // A fire starts the button's cooldown or spends a charge (a charge may be ready again at once).
            if (!first && (ready && !state.isOkAtk || charges != state.Skill_clips)) StateMarks.Print("used " + i);
            if (!first && !ready && state.isOkAtk) StateMarks.Print("ready " + i);
            buttons[i] = state;
        }
    }

    public void Dispose() => input.Dispose();
}
