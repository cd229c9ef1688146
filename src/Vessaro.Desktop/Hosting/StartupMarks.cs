using Vessaro.Boot;
using Vessaro.Engine.Diagnostics;
using Vessaro.Windows;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// The start-up benchmark's mode (`--benchmark-startup`): prints a line to standard output when the first
/// frame has been shown, when the game is ready, and when the first frame of the title screen has been
/// shown, then closes the window. The title screen counts as shown once the start-up load has completed
/// and armed the title's start button, on a frame drawn or kept on screen.
/// </summary>
public static class StartupMarks
{
    public const string Argument = "--benchmark-startup";
    public const string Prefix = "vessaro-startup ";

    public static bool Requested(string[] args) => args.Contains(Argument, StringComparer.Ordinal);

    public static void Attach(DesktopGame game)
    {
        var shown = 0;
        var ready = false;
        var titled = false;
        void TitleShown(DesktopGame g)
        {
            if (titled || !ready || !LoginCtrl.IsMade || !LoginCtrl.Instance.isArmed) return;
            titled = true;
            Mark("title", g, shown);
            g.Exit();
        }
        game.Presented += g =>
        {
            if (++shown == 1) Mark("first-frame", g, shown);
            if (!ready && StartLogic.Instance is { isGameReady: true })
            {
                ready = true;
                Mark("game-ready", g, shown);
            }
            TitleShown(g);
        };
        // A title that stands still is kept on screen rather than drawn again: it is shown all the same.
        game.Kept += TitleShown;
    }

    /// <summary>The mark, then the frames shown and the world frames stepped so far.</summary>
    private static void Mark(string what, DesktopGame game, int shown)
    {
        Console.Out.WriteLine($"{Prefix}{what} {shown} {game.World.Time.frameCount}");
        Console.Out.Flush();
        EngineLog.Info("start-up benchmark: " + what);
    }
}
