using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Run;

/// <summary>
/// The home hub and what is drawn over it. As a new player walks the tutorial through it at 1280x720, on
/// arrival and at each character it sends the hero to, the tutorial's overlays (the checklist, the greeting
/// bubble, the hero's arrow, the characters' marks, the chest guide's pieces) hide no character, not the hero
/// and not one another. Over a walk of the whole hub, in every frame, no piece of the home HUD (banner,
/// currency bar, buttons, joystick, hearts and bars, the checklist) hides a third of the hero or of a
/// character: the hero stays clear of them all, and a piece over a character gives way to it. The framings
/// that hold a character's place are played by <see cref="HubCases"/>; a fault in one of them ends the failure
/// with one place that every case accepts (<see cref="HubPlaceFinder"/>).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HubOverlayTests
{
    /// <summary>
    /// Walks the whole hub: along every row a unit apart from the fence to the south wall, each from wall to
    /// wall, then to each character's place. A point the hero cannot reach (a prop stands on it) is left after a while.
    /// </summary>
    private static int WalkTheHub(AutoplaySession session, Pilot pilot, out int points)
    {
        var area = HubLooks.Walkable();
        var goals = new List<Vector2>();
        var row = 0;
        for (var y = area.YMax - 0.3f; y >= area.Y + 0.3f; y -= 1f, row++)
        {
            var (from, to) = row % 2 == 0 ? (area.X + 0.3f, area.XMax - 0.3f) : (area.XMax - 0.3f, area.X + 0.3f);
            goals.Add(new Vector2(from, y));
            goals.Add(new Vector2(to, y));
        }
        var hub = MainGameMgr.Current!.homeMap!.transform;
        foreach (var i in HomeInteractions.All)
        {
            var p = hub.Find(i.TriggerPath)!.position;
            goals.Add(new Vector2(p.X, p.Y));
        }
        var reached = 0;
        foreach (var goal in goals)
        {
            var last = Vector2.Zero;
            var still = 0f;
            if (session.StepUntil(() =>
            {
                var at = MainGameMgr.Current!.Player!.transform.position;
                var here = new Vector2(at.X, at.Y);
                if (Vector2.Distance(here, goal) < 0.35f) return true;
                still = Vector2.Distance(here, last) < 0.02f ? still + World.FixedStep : 0f;
                last = here;
                if (still > 2f) return true;
                pilot.WalkTo(goal);
                return false;
            }, 40f) && Vector2.Distance(HeroAt(), goal) < 0.35f) reached++;
        }
        pilot.Halt();
        points = goals.Count;
        return reached;
    }

    private static Vector2 HeroAt()
    {
        var at = MainGameMgr.Current!.Player!.transform.position;
        return new Vector2(at.X, at.Y);
    }

    public static TheoryData<string, int, int> Arrivals()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (after, width, height) in HubCases.Arrivals) data.Add(after, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Over_a_walk_of_the_whole_hub_the_home_hud_hides_a_third_of_no_character_and_of_the_hero_in_any_frame(string after, int width, int height)
    {
        var faults = new List<string>();
        var strays = new Dictionary<string, (string first, int frames)>();
        var frames = 0;
        var where = "arriving";
        void Watch(AutoplaySession s)
        {
            // Looked at where the window draws: after the frame's every step, laid out as drawn.
            s.Host.CaptureFrames = true;
            var build = s.World.Draw!;
            s.World.Draw = () =>
            {
                build();
                if (!HubLooks.HubInView()) return;
                frames++;
                faults.AddRange(HubLooks.HudFaults($"{where}, frame {s.Frame}", false, strays));
            };
        }
        int reached, points;
        List<string> placement, problems;
        using (var session = HubCases.Arrive(after, width, height, watch: Watch))
        {
            // Where the hero arrives the framing itself is clear: nothing there needs to give way.
            placement = HubCases.ArrivalFaults(after, strays, new HubPlaces());
            faults.AddRange(placement);
            where = "walking the hub";
            var pilot = new Pilot(session, 0, 5, 1);
            reached = WalkTheHub(session, pilot, out points);
            pilot.Detach();
            problems = session.Problems;
        }
        Assert.True(reached >= points * 9 / 10, $"the walk reached only {reached} of its {points} points");
        Assert.True(frames > 1000, $"only {frames} frames of the hub were looked at");
        Assert.True(strays.Count == 0, string.Join("\n", strays.Select(kv =>
            $"the HUD draws \"{kv.Key}\", which is under no piece of the home HUD, in {kv.Value.frames} frames (the first {kv.Value.first}): name its piece in MainFightView.HomePieces")));
        // A place is looked for over every case, once the session here is closed: the finder plays them all.
        Assert.True(faults.Count == 0, $"{faults.Count} faults in {frames} frames at {width}x{height}:\n" + string.Join("\n", faults.Take(40))
            + (placement.Count > 0 ? HubPlaceFinder.Answer : ""));
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
    }

    [Fact]
    public void The_tutorial_s_overlays_hide_no_character_the_hero_or_one_another_in_any_state_it_passes_through()
    {
        List<string> faults, problems;
        using (var session = HubCases.NewPlayerAtHome())
        {
            faults = HubCases.Tutorial(session, new HubPlaces());
            problems = session.Problems;
        }
        // A place is looked for over every case, once the session here is closed: the finder plays them all.
        Assert.True(faults.Count == 0, faults.Count == 0 ? "" : string.Join("\n", faults.Take(40)) + HubPlaceFinder.Answer);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
    }
}
