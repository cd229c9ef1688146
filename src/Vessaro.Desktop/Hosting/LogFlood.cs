using System.Globalization;
using Vessaro.Engine.Diagnostics;
using Vessaro.Windows;

namespace Vessaro.Desktop.Hosting;

/// <summary>
/// The check of the log's bound (`--log-flood`): once the title is armed, the game logs one warning
/// <see cref="Repeats"/> times over, then <see cref="Different"/> lines each of its own, a share of them a
/// frame as a loop in the game would, and then stops as a fault in drawing would stop it: an exception out
/// of the frame. Standard output gets "vessaro-flood done" before that frame.
/// </summary>
public static class LogFlood
{
    public const string Argument = "--log-flood";
    public const string Done = "vessaro-flood done";
    public const string RepeatedLine = "log flood: the same line again";
    public const string DifferentLine = "log flood: line ";
    public const string Failure = "log flood: the frame fails after the flood";
    public const int Repeats = 100_000;
    public const int Different = 100_000;
    private const int PerFrame = 10_000;

    public static bool Requested(string[] args) => args.Contains(Argument, StringComparer.Ordinal);

    public static void Attach(DesktopGame game)
    {
        var logged = 0;
        var done = false;
        game.Loaded += g =>
        {
            var draw = g.World.Draw;
            g.World.Draw = () =>
            {
                if (done) throw new InvalidOperationException(Failure);
                draw?.Invoke();
            };
        };
        game.BeforeStep += _ =>
        {
            if (done || !LoginCtrl.IsMade || !LoginCtrl.Instance.isArmed) return;
            for (var i = 0; i < PerFrame && logged < Repeats + Different; i++, logged++)
            {
                if (logged < Repeats) EngineLog.Warning(RepeatedLine);
                else EngineLog.Warning(DifferentLine + (logged - Repeats + 1).ToString(CultureInfo.InvariantCulture) + " of " + Different + ", each of its own as a loop's may be");
            }
            if (logged < Repeats + Different) return;
            done = true;
            Console.Out.WriteLine(Done);
            Console.Out.Flush();
        };
    }
}
