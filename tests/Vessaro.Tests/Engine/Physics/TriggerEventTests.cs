/*
 * Checks when trigger overlaps are reported, and to which objects, by building small scenes,
 * stepping the physics and reading back the recorded lines. Each test begins with Fresh, places
 * objects through the Scene helpers, calls Step and then inspects Events(), whose lines read
 * "receiver event:other". Recorder.Log is static, so a test clears it between phases when only the
 * later events should count. Full lists are sorted before they are compared, which leaves the
 * order among receivers open but still exposes a duplicate.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using static Vessaro.Tests.Engine.Physics.Scene;

namespace Vessaro.Tests.Engine.Physics;

[Collection(WorldCollection.Name)]
public sealed class TriggerEventTests
{
    /// <summary>
    /// Each name must match a case in the switches of the test below; a name without one would run
    /// with no change made to the scene.
    /// </summary>
    public static TheoryData<string> WaysToStartOverlapping => new() { "activated", "collider enabled", "moved in by code", "re-parented in", "simulated again", "created" };

    [Theory]
    [MemberData(nameof(WaysToStartOverlapping))]
    public void Enter_fires_once_on_the_first_step_after_an_overlap_starts(string how)
    {
        Fresh();
        var zone = At("zone", 0, 0);
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(2, 2);
        // Re-parenting keeps the hero's local x of 10, so under this holder it lands at -9.5 + 10
        // = 0.5, inside the zone, which reaches from -1 to 1.
        var holder = At("holder", -9.5f, 0);
        // The two cases that bring the hero in from outside start it at x = 10. "created" has no
        // hero yet, so the null must not be touched before the second switch.
        GameObject hero = how == "created" ? null! : Hero(how is "moved in by code" or "re-parented in" ? 10 : 0, 0);
        switch (how)
        {
            case "activated": hero.SetActive(false); break;
            case "collider enabled": hero.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case "simulated again": hero.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        Step(2);
        // Shows that the hero is not yet overlapping, so the enter events counted below can only
        // come from the change that follows.
        Assert.Empty(Events());

        switch (how)
        {
            case "activated": hero.SetActive(true); break;
            case "collider enabled": hero.GetComponent<CircleCollider2D>()!.enabled = true; break;
            case "moved in by code": hero.transform.position = new Vector3(0.5f, 0, 0); break;
            case "re-parented in": hero.transform.SetParent(holder.transform, false); break;
            case "simulated again": hero.GetComponent<Rigidbody2D>()!.simulated = true; break;
            case "created": Hero(0.5f, 0); break;
        }
        // Running more steps than the overlap needs lets an enter that repeats on later steps show
        // up as an extra line.
        Step(3);
        Assert.Equal(["hero enter:zone", "zone enter:hero"], Events().OrderBy(s => s));
    }

    public static TheoryData<string> WaysToEndOverlapping => new() { "collider disabled", "deactivated", "destroyed", "not simulated", "moved away", "parent deactivated" };

    [Theory]
    [MemberData(nameof(WaysToEndOverlapping))]
    public void Exit_reaches_the_other_side_once_when_an_overlap_ends(string how)
    {
        Fresh();
        var zone = At("zone", 0, 0);
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(2, 2);
        var parent = At("parent", 0, 0);
        var hero = Hero(0, 0);
        // The parent exists for the "parent deactivated" case, where the hero itself is never
        // switched off directly.
        hero.transform.SetParent(parent.transform, true);
        Step();
        // Drops the enter lines of the first step, so that only what the change causes is
        // compared.
        Recorder.Log.Clear();

        switch (how)
        {
            case "collider disabled": hero.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case "deactivated": hero.SetActive(false); break;
            case "destroyed": SceneObject.Destroy(hero); break;
            case "not simulated": hero.GetComponent<Rigidbody2D>()!.simulated = false; break;
            case "moved away": hero.transform.position = new Vector3(20, 0, 0); break;
            case "parent deactivated": parent.SetActive(false); break;
        }
        Step(3);
        // The zone stays active in all six cases and so must always hear the exit, even when the
        // hero has been destroyed.
        var expected = new List<string> { "zone exit:hero" };
        // The hero's own object still hears it when only its collider or body stopped taking part.
        if (how is "collider disabled" or "not simulated" or "moved away") expected.Add("hero exit:zone");
        Assert.Equal(expected.OrderBy(s => s), Events().OrderBy(s => s));
    }

    [Fact]
    public void Callbacks_go_to_the_collider_object_only_not_to_the_body_above_it()
    {
        Fresh();
        var hero = Hero(0, 0);
        // The sword has a collider but no body of its own, so it belongs to the hero's body. Both
        // shapes sit at the origin, yet no hero and sword pair is expected among the events.
        var sword = At("sword", 0, 0, "player", hero.transform);
        Shape<BoxCollider2D>(sword, trigger: true);
        var door = At("door", 0.5f, 0, "door");
        Shape<BoxCollider2D>(door, trigger: true);

        Step();
        // The hero's circle and its sword both meet the door; the hero hears only its own circle's overlap.
        Assert.Equal(["door enter:hero", "door enter:sword", "hero enter:door", "sword enter:door"], Events().OrderBy(s => s));
        // Confirms the premise: the sword's collider does hang on the hero's body. Were events
        // also sent to the body's object, "hero enter:door" would be listed twice.
        Assert.Same(hero.GetComponent<Rigidbody2D>(), sword.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    /// <summary>
    /// Two enemies at x = -1 and 1 lie inside the bomb's radius of 3, so one step finds two pairs.
    /// The handler for the first pair changes the scene while the second still waits to be
    /// dispatched.
    /// </summary>
    [Fact]
    public void Dispatch_skips_pairs_whose_object_a_handler_deactivated_and_never_sends_their_exit()
    {
        Fresh();
        var bomb = At("bomb", 0, 0, "effect");
        Shape<CircleCollider2D>(bomb, trigger: true).radius = 3f;
        var first = At("first", -1, 0, "enemy");
        Body(first, 120f);
        Shape<CircleCollider2D>(first);
        var second = At("second", 1, 0, "enemy");
        Body(second, 120f);
        Shape<CircleCollider2D>(second);
        GameObject? spawned = null;
        bomb.GetComponent<Recorder>()!.onEnter = other =>
        {
            // Acts on the first call only. The spawned hero later enters the bomb too, and without
            // this guard that call would deactivate an enemy and spawn again.
            if (spawned != null) return;
            // Picks whichever enemy was not reported first, so the test does not depend on the
            // order in which pairs are dispatched.
            var victim = other.gameObject == first ? second : first;
            victim.SetActive(false);
            // At 2.5 units from the centre the new object is within the bomb's radius of 3 and
            // overlaps it from the start.
            spawned = Hero(0, 2.5f, "spawned");
        };

        Step();
        var afterFirst = Events();
        Assert.Single(afterFirst, e => e.StartsWith("bomb enter:"));
        var hitName = afterFirst.Single(e => e.StartsWith("bomb enter:"))["bomb enter:".Length..];
        // The skipped enemy may appear in no line at all, neither as receiver nor as the other
        // side.
        Assert.DoesNotContain(afterFirst, e => e.Contains(hitName == "first" ? "second" : "first"));

        Recorder.Log.Clear();
        Step(2);
        // The object spawned inside the handler takes part from the next step; the skipped one sends no exit.
        Assert.Equal(["bomb enter:spawned", "spawned enter:bomb"], Events().OrderBy(s => s));
    }

    private sealed class Thrower : Component, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("handler fault");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_receivers_still_hear_the_event()
    {
        Fresh();
        var zone = At("zone", 0, 0);
        zone.AddComponent<Thrower>();
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(2, 2);
        Hero(0, 0);
        var logged = new List<Vessaro.Engine.Diagnostics.LogEntry>();
        Action<Vessaro.Engine.Diagnostics.LogEntry> sink = logged.Add;
        // The sink list is static, so the finally block must take this one out again even when the
        // step throws, or it would go on collecting entries from later tests.
        Vessaro.Engine.Diagnostics.EngineLog.AddSink(sink);
        try { Step(); }
        finally { Vessaro.Engine.Diagnostics.EngineLog.RemoveSink(sink); }
        // The zone's own recorder still reports the enter, so the fault stops neither the other
        // components on the same object nor the other object.
        Assert.Equal(["hero enter:zone", "zone enter:hero"], Events().OrderBy(s => s));
        Assert.Contains(logged, e => e.Text.Contains("OnTriggerEnter2D of Thrower on 'zone'") && e.Text.Contains("handler fault"));
    }

    [Fact]
    public void Capsule_reports_one_enter_and_one_exit_although_all_its_pieces_touch()
    {
        Fresh();
        var zone = At("zone", 0, 0);
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(4, 4);
        var actor = At("actor", 0, 0, "enemy");
        Body(actor, 120f);
        Shape<CapsuleCollider2D>(actor).size = new Vector2(1, 3);

        Step(3);
        Assert.Equal(["actor enter:zone", "zone enter:actor"], Events().OrderBy(s => s));

        Recorder.Log.Clear();
        // With a width of 1 the capsule now spans x from 1.3 to 2.3 and straddles the zone's edge
        // at 2, so the overlap as a whole goes on.
        actor.transform.position = new Vector3(1.8f, 0, 0); // only part of the capsule leaves
        Step(2);
        Assert.Empty(Events());
        actor.transform.position = new Vector3(9, 0, 0);
        Step(2);
        Assert.Equal(["actor exit:zone", "zone exit:actor"], Events().OrderBy(s => s));
    }

    [Fact]
    public void Moving_by_code_within_a_trigger_every_frame_keeps_a_single_overlap()
    {
        Fresh();
        var zone = At("zone", 0, 0);
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(4, 4);
        var hero = Hero(-1, 0);
        for (var i = 0; i < 10; i++)
        {
            // x runs from -1 to 0.8, inside the zone's -2 to 2 throughout. If setting the position
            // restarted the overlap, extra exit and enter lines would be logged.
            hero.transform.position = new Vector3(-1 + i * 0.2f, 0, 0);
            Step();
        }
        Assert.Equal(["hero enter:zone", "zone enter:hero"], Events().OrderBy(s => s));
    }

    /// <summary>
    /// Without a static body of its own the hit box depends on the trap's body, which is not
    /// simulated, and nothing is reported. With one, it meets the hero at x = 0.3, inside its half
    /// width of 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "hero enter:sword", "sword enter:hero" })]
    public void Trap_hit_box_on_a_never_simulated_object_reports_the_hero_when_it_has_its_own_static_body(bool ownStaticBody, string[] expected)
    {
        Fresh();
        var trap = At("trap", 0, 0);
        Body(trap).simulated = false;
        var sword = At("sword", 0, 0, "effect", trap.transform);
        var hitBox = Shape<BoxCollider2D>(sword, trigger: true);
        hitBox.ownStaticBody = ownStaticBody;
        hitBox.size = new Vector2(1, 1);
        Hero(0.3f, 0);

        Step(2);
        Assert.Equal(expected, Events().OrderBy(s => s));
    }

    [Fact]
    public void Flipping_a_solid_collider_to_trigger_mid_contact_turns_it_into_a_trigger_overlap()
    {
        Fresh();
        var wall = At("wall", 1, 0, "enemy");
        Body(wall, 120f, RigidbodyConstraints2D.FreezeAll);
        Shape<BoxCollider2D>(wall).size = new Vector2(1, 4);
        var hero = Hero(0, 0);
        var rb = hero.GetComponent<Rigidbody2D>()!;
        // The velocity is set again before each step because the contact with the wall takes it
        // away.
        for (var i = 0; i < 10; i++) { rb.velocity = new Vector2(3, 0); Step(); }
        Assert.Contains("hero hit:wall", Events());
        Assert.True(Pos(hero).X < 0.1f, "the solid wall blocks the hero");

        Recorder.Log.Clear();
        hero.GetComponent<CircleCollider2D>()!.isTrigger = true; // a dash passes through
        for (var i = 0; i < 10; i++) { rb.velocity = new Vector2(3, 0); Step(); }
        Assert.Contains("hero enter:wall", Events());
        // The flip also has to end the solid contact, so a part is logged beside the new trigger
        // enter.
        Assert.Contains("hero part:wall", Events());
        Assert.True(Pos(hero).X > 0.5f, "a trigger never blocks");
    }

    [Fact]
    public void A_pooled_shot_switched_off_and_on_again_flies_from_where_it_is_placed_and_meets_each_zone_once()
    {
        // Shots and their overlaps are reused from one use to the next: each use must start clean.
        Fresh();
        var zoneA = At("zoneA", 0, 0);
        Shape<BoxCollider2D>(zoneA, trigger: true).size = new Vector2(2, 2);
        var zoneB = At("zoneB", 10, 0);
        Shape<BoxCollider2D>(zoneB, trigger: true).size = new Vector2(2, 2);
        var shot = At("shot", -5, 0, "player");
        var rb = Body(shot, 0.1f);
        Shape<CircleCollider2D>(shot, trigger: true).radius = 0.2f;
        // Alternates between the zones: even uses start at x = -2 for zoneA, odd ones at 8 for
        // zoneB. With a radius of 0.2 the shot first touches zoneA near x = -1.2, leaves it near
        // 1.2 and ends at 2.
        for (var use = 0; use < 4; use++)
        {
            var zone = use % 2 == 0 ? "zoneA" : "zoneB";
            var x = use % 2 == 0 ? -2f : 8f;
            shot.transform.position = new Vector3(x, 0, 0);
            shot.SetActive(true);
            rb.velocity = new Vector2(4f, 0f);
            // Cleared after the shot is switched on, so anything left over from the last use that
            // shows up during the steps counts against this one.
            Recorder.Log.Clear();
            Step(45);
            // One second at 4 units a second from two units short of the zone's centre: in, then out.
            Assert.Equal(x + 4f, shot.transform.position.X, 1);
            Assert.Equal([$"shot enter:{zone}", $"shot exit:{zone}", $"{zone} enter:shot", $"{zone} exit:shot"], Events().OrderBy(e => e));
            shot.SetActive(false);
            Step();
        }
    }
}
