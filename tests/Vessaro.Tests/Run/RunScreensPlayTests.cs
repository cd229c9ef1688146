using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// The run's screens as a player meets them: the real game, booted headless and played with synthetic
/// input alone (the joystick, the skill request, the action button, taps on the windows), reaches an event
/// room and takes its offer, levels up through the passive pick, lets the hero fall, declines the revive
/// and goes home through the run result and its chest.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class RunScreensPlayTests
{
    private static readonly string[] EventAnswers =
        { "event offer", "event offer by video", "event challenge taken", "roulette taken", "event page" };

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void A_run_takes_an_event_offer_a_pick_then_falls_declines_the_revive_and_goes_home_through_the_result(int seed)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        MyUtil.SeedRandom(seed);
        var pilot = new Pilot(session, depths: 5, seed);
        pilot.Screens.Revive = RevivePolicy.Decline;
        var limit = (int)(15 * 60 / Vessaro.Engine.World.FixedStep);
        for (var frame = 0; frame < limit && pilot.phase is not (Pilot.Phase.RunOver or Pilot.Phase.Stuck or Pilot.Phase.Finished); frame++)
        {
            // Once the event room is done the hero stops fighting back from its first level on.
            if (pilot.SurrenderAtLevel == 0 && pilot.Screens.Done.Any(d => EventAnswers.Contains(d))) pilot.SurrenderAtLevel = 1;
            pilot.Act();
            session.Step();
        }

        var done = pilot.Screens.Done;
        Assert.True(pilot.phase == Pilot.Phase.RunOver, $"stopped at {pilot.phase}: {pilot.LastDecision}; screens: {string.Join(", ", done)}");
        Assert.Contains(done, d => EventAnswers.Contains(d));
        Assert.Contains(done, d => d.StartsWith("pick ", StringComparison.Ordinal));
        var tail = done.SkipWhile(d => d != "revive declined").ToList();
        Assert.Equal(["revive declined", "result chest opened", "chest result closed"], tail.Where(d => d is "revive declined" or "result chest opened" or "chest result closed").ToList());
        Assert.Equal(0, session.Exceptions);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
        var run = MainGameMgr.Current!;
        Assert.True(run.isHome);
        Assert.Equal(0, PlayerSaveData.Instance.continueInfo.IsContinue);
    }
}
