using Vessaro.Boot;
using Vessaro.Desktop.Input;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Input;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// The window of a copy started while another copy owns the data folder: the game's message box saying
/// that the game is already running, until the player closes it (its button, Escape, Enter or the
/// window's close). Standard output gets <see cref="ShownLine"/> once the message is on screen.
/// </summary>
public static class AlreadyRunningWindow
{
    public const string ShownLine = "the window says that the game is already running";

    /// <summary>Shows the window until it is closed; false (logged) when it could not be shown.</summary>
    public static bool Run(string folder)
    {
        try
        {
            var world = World.Current;
            // The folder belongs to the copy playing from it: not even its font is read.
            using var game = new DesktopGame(world, packagedOnly: true);
            AlreadyRunningScreen.Build(folder, game.Exit);
            MonoGameInputSource? input = null;
            game.Loaded += g =>
            {
                input = new MonoGameInputSource(g);
                InputSystem.Install(world, input);
            };
            // Nothing on this screen moves, so its frame is kept; but the window may be sized or mapped after
            // the first frame without an event saying so. It is drawn again through its first second, then once a second.
            game.BeforeStep += frame =>
            {
                if (frame <= 45 || frame % 45 == 0) game.Redraw();
            };
            var shown = false;
            game.Presented += _ =>
            {
                if (shown) return;
                shown = true;
                EngineLog.Info(ShownLine);
            };
            game.Closing += _ => input?.Dispose();
            game.Run();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"the window could not say that the game is already running: {e}");
            return false;
        }
    }
}
