using Vessaro.Boot;
using Vessaro.Engine.Diagnostics;
using Vessaro.Windows;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// The start-up benchmark's mode (`--benchmark-startup`): prints a line to standard output when the first
/// frame has been shown, when the game is ready, and when the first frame of the title screen has been
/// shown (with the font text is drawn from, <see cref="PrintFont"/>), then closes the window. The title screen counts as shown once the start-up load has completed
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
            PrintFont(Prefix, g);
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

    /// <summary>
    /// "PREFIX font PATH inked N": the font file text is drawn from and the glyphs drawn with ink so far
    /// ("none" and 0 without a font), so a start over a font copy shows what it drew.
    /// </summary>
    internal static void PrintFont(string prefix, DesktopGame game)
    {
        Console.Out.WriteLine($"{prefix}font {game.Fonts?.Source ?? "none"} inked {game.Fonts?.InkedGlyphs ?? 0}");
        Console.Out.Flush();
    }

    /// <summary>The mark, then the frames shown and the world frames stepped so far.</summary>
    private static void Mark(string what, DesktopGame game, int shown)
    {
        Console.Out.WriteLine($"{Prefix}{what} {shown} {game.World.Time.frameCount}");
        Console.Out.Flush();
        EngineLog.Info("start-up benchmark: " + what);
    }
}
