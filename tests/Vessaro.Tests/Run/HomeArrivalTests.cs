using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// Coming home, as the window draws it frame by frame on the real game: the hero stands at its home point
/// in the first frame the hub can be seen, after a run given up back home and after the start.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HomeArrivalTests
{
    [Theory]
    [InlineData(StateDriver.Goal.Runs)]
    [InlineData(StateDriver.Goal.Hub)]
    public void The_hero_is_drawn_at_its_home_point_in_the_first_frame_the_hub_shows(StateDriver.Goal way)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        session.Host.CaptureFrames = true;
        var driver = new StateDriver(way, session.Input);
        var build = session.World.Draw!;
        // After a run the frames that count are those of the way back; at the start, every frame from the boot.
        var away = way == StateDriver.Goal.Hub;
        string? first = null;
        var shownAt = -1;
        var drawnAt = -1;
        session.World.Draw = () =>
        {
            build();
            var run = MainGameMgr.Current;
            if (run == null) return;
            if (!run.isHome)
            {
                away = true;
                return;
            }
            if (!away || drawnAt >= 0 || !HubShows(run)) return;
            var hero = run.Player!;
            var born = run.homeMap!.getBorn!.position;
            var at = hero.transform.position;
            string? drawn = "the hero's body has no renderer";
            if (hero.bodySprite != null) drawn = HeroOnScreenTests.HeroDrawn(session.Host.LastFrame!, hero.bodySprite, out var why) ? null : why;
            if (drawn == null && Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(born.X, born.Y)) > 0.1f)
                drawn = $"the hero stands at {at}, its home point is {born}";
            if (shownAt < 0)
            {
                shownAt = session.Frame;
                first = drawn;
            }
            if (drawn == null) drawnAt = session.Frame;
        };
        // A key held under the overlay walks no one: the hero is still on its point when the overlay has gone.
        var holding = false;
        string? walked = null;
        var done = session.StepUntil(() =>
        {
            var run = MainGameMgr.Current;
            if (away && run is { isHome: true } && LoadingUI.Instance is { isShow: true } && !holding)
            {
                holding = true;
                session.Input.KeyDown(KeyCode.D);
            }
            if (holding && LoadingUI.Instance is not { isShow: true })
            {
                holding = false;
                session.Input.KeyUp(KeyCode.D);
                var at = run!.Player!.transform.position;
                var born = run.homeMap!.getBorn!.position;
                if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(born.X, born.Y)) > 0.1f) walked = $"the hero walked to {at} under the overlay";
            }
            driver.Act();
            return drawnAt >= 0 && !holding && LoadingUI.Instance is not { isShow: true };
        }, 180f);
        driver.Detach();

        Assert.True(done, $"the hub never showed the hero at its point (hub shown at frame {shownAt}: {first ?? "hero drawn"}; {walked}; driver at {driver.stage}: {driver.LastStep})");
        Assert.True(first == null, $"the first frame of the hub ({shownAt}) has no hero: {first}; it is drawn {drawnAt - shownAt} frames later");
        Assert.True(walked == null, walked);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    /// <summary>The hub can be seen: the home is up and neither the loading overlay nor the title hides it whole.</summary>
    private static bool HubShows(MainGameMgr run) =>
        run.homeMap is { gameObject.activeInHierarchy: true }
        && LoadingUI.Instance is not { gameObject.activeInHierarchy: true, alpha: >= 1f }
        && LoginCtrl.Instance.mainView is not { isShow: true };
}
