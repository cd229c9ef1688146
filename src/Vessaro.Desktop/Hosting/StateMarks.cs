using System.Diagnostics;
using System.Globalization;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Input;
using Vessaro.Engine.IO;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// The window-cost benchmark's mode (`--benchmark-state title|hub|chests|fight|crowd|runs`): the game drives
/// itself to that state with synthetic input (no person at the window; the mouse and keyboard are not read) and
/// holds it there until the window is closed. Standard output gets "vessaro-state reached NAME FRAME"
/// once there (and "vessaro-state font PATH inked N", <see cref="StartupMarks.PrintFont"/>), then once a second "vessaro-state draw-calls MEAN FRAMES", the mean draw calls a shown
/// frame (the copy to the window included) over the frames drawn in that second, and "vessaro-state
/// kept-frames N", the frames not drawn in it because the window already showed them. With
/// `--benchmark-trace` it also lists every draw call of the first frame shown after the first second
/// held: target, texture, blend, quads, clip and the share of the target they cover, then every image
/// uploaded so far and the device texture it lives in. Once a second it also prints "vessaro-state
/// managed-heap MB", the managed heap's size. For the played runs (`runs`) it prints "vessaro-state run N"
/// as each run is counted, the hero waiting at home after it. When the state is not reached in
/// <see cref="GiveUpSeconds"/> (<see cref="RunsGiveUpSeconds"/> for the runs) it prints "vessaro-state stuck"
/// with the driver's last step and closes. With `--benchmark-hand-over` the driver lets go once the state
/// is reached and the window's own mouse and keyboard play on from there (<see cref="HandOver"/>). With
/// `--benchmark-fight-check` the fight, once reached, is held to <see cref="FightCheck"/> (the hero walked
/// toward a monster for a few seconds), which prints "vessaro-state fight-check ok" or "vessaro-state
/// fight-check failed: WHY" (the data-folder sweep reads it). With
/// `--benchmark-frame PATH` the first frame after the first second held is drawn, even if unchanged, and
/// written to PATH as a PNG as the window shows it, then "vessaro-state frame PATH" printed. A state past the
/// title needs a returning player's profile, which <see cref="Prepare"/> writes into a new data folder.
/// </summary>
public static class StateMarks
{
    public const string Argument = "--benchmark-state";
    public const string TraceArgument = "--benchmark-trace";
    public const string FightCheckArgument = "--benchmark-fight-check";
    public const string FrameArgument = "--benchmark-frame";
    public const string Prefix = "vessaro-state ";
    public const double GiveUpSeconds = 180;
    public const double RunsGiveUpSeconds = 900;
    public const int Seed = 1;

    /// <summary>The state asked for; false without the argument. A name that is not a state is reported and gives false.</summary>
    public static bool Requested(string[] args, out StateDriver.Goal goal)
    {
        goal = default;
        var i = Array.IndexOf(args, Argument);
        if (i < 0) return false;
        if (i + 1 < args.Length && StateDriver.TryParse(args[i + 1], out goal)) return true;
        Console.Error.WriteLine($"{Argument} wants one of: {string.Join(", ", Enum.GetNames<StateDriver.Goal>().Select(n => n.ToLowerInvariant()))}");
        return false;
    }

    /// <summary>The exit code of a driven start refused before the window opens (<see cref="Prepare"/>).</summary>
    public const int RefusedExitCode = 2;

    /// <summary>
    /// Readies the data folder for a state past the title, which a first launch's help would keep the driver
    /// from for good: a new folder gets a returning player's profile (<see cref="ReturningPlayer.Prepare"/>);
    /// a player's profile still before that help, an unreadable one or no data folder at all is refused, the
    /// reason and what to do written to standard error. False when refused.
    /// </summary>
    public static bool Prepare(StateDriver.Goal goal)
    {
        if (goal == StateDriver.Goal.Title) return true;
        var name = goal.ToString().ToLowerInvariant();
        var seeded = false;
        var why = DataFolder.Missing is { } missing
            ? $"there is no data folder to keep a returning player's profile in ({missing}); set XDG_DATA_HOME to a new folder"
            : ReturningPlayer.Prepare(DataFolder.Writable, out seeded);
        if (why != null)
        {
            Console.Error.WriteLine($"{Argument} {name}: {why}");
            return false;
        }
        if (seeded) EngineLog.Info($"{Argument} {name}: {DataFolder.Writable} held no profile; a returning player's was written (the first-run help closed, the tutorial done)");
        return true;
    }

    /// <summary>Where the frame is to be written (<see cref="FrameArgument"/>), or null.</summary>
    public static string? FramePath(string[] args)
    {
        var i = Array.IndexOf(args, FrameArgument);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static void Attach(DesktopGame game, StateDriver.Goal goal, bool trace, bool handOver = false, bool fightCheck = false, string? framePath = null)
    {
        SyntheticInputSource? input = null;
        StateDriver? driver = null;
        var check = fightCheck && goal == StateDriver.Goal.Fight ? new FightCheck() : null;
        HandOver? handed = null;
        game.Loaded += g =>
        {
            StateDriver.SeedGame(Seed);
            input = SyntheticInputSource.InstallOn(g.World);
            driver = new StateDriver(goal, input);
        };
        game.BeforeStep += _ =>
        {
            if (handed != null)
            {
                handed.Report();
                return;
            }
            if (input == null) return;
            // The input's screen is the world's: it must be the window's, as the mouse's would be.
            var pp = game.GraphicsDevice.PresentationParameters;
            input.screenWidth = pp.BackBufferWidth;
            input.screenHeight = pp.BackBufferHeight;
            driver?.Act();
            if (check == null || driver is not { Reached: true } || check.Verdict != null) return;
            check.Act();
            if (check.Verdict is { } verdict) Print(verdict.Length == 0 ? "fight-check ok" : "fight-check failed: " + verdict);
        };
        game.Closing += _ =>
        {
            driver?.Detach();
            handed?.Dispose();
        };

        var clock = Stopwatch.StartNew();
        var reached = false;
        var runsPrinted = 0;
        var giveUp = goal == StateDriver.Goal.Runs ? RunsGiveUpSeconds : GiveUpSeconds;
        var traced = !trace;
        var second = 0.0;
        long calls = 0;
        var frames = 0;
        var kept = 0;
        var frameAsked = false;
        game.Drawn += g =>
        {
            if (!frameAsked || framePath == null || g.Backend is not { } backend) return;
            backend.SaveScenePng(framePath);
            Print("frame " + framePath);
            framePath = null;
        };
        // Once there, a second's figures; kept frames count towards the second but draw nothing.
        void Tick(DesktopGame g, Rendering.MonoGameBackend backend)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now - second < 1.0) return;
            Print(string.Create(CultureInfo.InvariantCulture, $"draw-calls {(double)calls / Math.Max(1, frames):0.0} {frames}"));
            Print(string.Create(CultureInfo.InvariantCulture, $"kept-frames {kept}"));
            Print(string.Create(CultureInfo.InvariantCulture, $"managed-heap {GC.GetTotalMemory(false) / 1048576.0:0.0}"));
            second = now;
            calls = 0;
            frames = 0;
            kept = 0;
            if (framePath != null && !frameAsked)
            {
                frameAsked = true;
                g.Redraw();
            }
            if (traced) return;
            // The next frame is drawn, even if unchanged, with each of its draw calls listed.
            var n = 0;
            g.Redraw();
            backend.Trace = c => Print(string.Create(CultureInfo.InvariantCulture,
                $"trace {++n} target {(c.TargetWidth == g.GraphicsDevice.PresentationParameters.BackBufferWidth && c.TargetHeight == g.GraphicsDevice.PresentationParameters.BackBufferHeight ? "screen" : "")} {c.TargetWidth}x{c.TargetHeight} texture '{TextureName(c.Texture)}' {c.Texture.Width}x{c.Texture.Height} blend {BlendName(c.Blend)} quads {c.Quads} ({c.QuadsOutside} outside the target) clip {(c.Clip is { } r ? $"{r.X},{r.Y} {r.Width}x{r.Height}" : "none")} covers {c.Area / (c.TargetWidth * (double)c.TargetHeight):0.00} of the target"));
            Print("trace begin");
        }
        void PrintRuns()
        {
            for (; runsPrinted < driver!.RunsPlayed; runsPrinted++) Print($"run {runsPrinted + 1}");
        }
        bool Reached(DesktopGame g)
        {
            if (reached) return true;
            if (driver!.Reached)
            {
                reached = true;
                if (handOver) handed = new HandOver(g);
                second = clock.Elapsed.TotalSeconds;
                Print($"reached {goal.ToString().ToLowerInvariant()} {g.World.Time.frameCount}");
                StartupMarks.PrintFont(Prefix, g);
                EngineLog.Info($"window-cost benchmark: {driver.LastStep}");
            }
            else if (clock.Elapsed.TotalSeconds > giveUp)
            {
                Print($"stuck at {driver.stage}: {driver.LastStep}");
                g.Exit();
            }
            return false;
        }
        game.Kept += g =>
        {
            if (driver == null || g.Backend is not { } backend) return;
            PrintRuns();
            if (!Reached(g)) return;
            kept++;
            Tick(g, backend);
        };
        game.Presented += g =>
        {
            if (driver == null || g.Backend is not { } backend) return;
            PrintRuns();
            if (!Reached(g)) return;
            calls += backend.LastDrawCalls + backend.LastPresentDrawCalls;
            frames++;
            if (backend.Trace != null)
            {
                backend.Trace = null;
                traced = true;
                Print("trace end");
                foreach (var (name, image, grey) in backend.UploadedImages())
                    Print($"uploaded '{name}' {image.Width}x{image.Height} in '{TextureName(image.Texture!)}'{(grey.Texture != null ? " with its grey copy" : "")}");
            }
            Tick(g, backend);
        };
    }

    private static string TextureName(Microsoft.Xna.Framework.Graphics.Texture2D t) => string.IsNullOrEmpty(t.Name) ? "unnamed" : t.Name;

    private static string BlendName(Microsoft.Xna.Framework.Graphics.BlendState b) =>
        b == Microsoft.Xna.Framework.Graphics.BlendState.Opaque ? "opaque" : b == Microsoft.Xna.Framework.Graphics.BlendState.AlphaBlend ? "alpha" : string.IsNullOrEmpty(b.Name) ? "custom" : b.Name;

    internal static void Print(string line)
    {
        Console.Out.WriteLine(Prefix + line);
        Console.Out.Flush();
    }
}
