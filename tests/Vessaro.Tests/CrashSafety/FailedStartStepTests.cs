using Vessaro.Boot;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A step of the start-up that throws, under a played profile: the step is logged with what it threw and
/// named to the player (on the start-up screen, or in a toast when that screen could not say it), and the
/// start goes on without it, to the saved run where the game can play without the step.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FailedStartStepTests
{
    // Without the tables, the run manager or the home and the hero there is no game to go on to; the player is told why.
    private static readonly string[] Needed = [StartStep.GameData, StartStep.RunManager, StartStep.FirstLoad];

    public static TheoryData<string> Steps() => new(StartStep.All);

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_start_up_step_that_throws_is_logged_and_named_and_the_start_goes_on_without_it(string step)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        game.Session.DataFolderReady = () => StartLogic.stepFault = name =>
        {
            if (name == step) throw new InvalidOperationException("a fault made in " + name);
        };

        var started = game.Start();
        game.StepUntil(() => false, 3);

        Assert.Equal(0, game.Session.Exceptions);
        Assert.NotEmpty(game.Errors("start-up step failed: " + step, "a fault made in " + step));
        var named = StartupNotices.StepsText([step]);
        Assert.True(game.Notice.Contains(named, StringComparison.Ordinal) || game.Toasts.Contains(named),
            $"the failed step was not named to the player (notice \"{game.Notice}\", toasts {string.Join(" | ", game.Toasts)})");
        if (Needed.Contains(step)) return;
        Assert.True(started, "the game did not reach its title and the saved run");
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
    }
}
