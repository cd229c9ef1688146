/*
 * Checks how an actor reports and controls its animation: whether a clip is still playing, how
 * slow-downs and set speeds combine, and how extra animated parts are kept. Each test drives a
 * puppet through the actor's own methods and lets time pass with StepSeconds, since clip ends and
 * slow-downs run out only as the world steps.
 */
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class ClipAdapterTests
{
    [Fact]
    public void A_missing_clip_reads_finished_after_the_grace_a_looping_one_never_and_a_one_shot_at_its_end()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2001, 0, 0);

        m.Play("no_such_clip", -1, 1f);
        // A clip that does not exist still reads as playing at first, so code that waits for its
        // end waits briefly instead of hanging.
        Assert.True(m.IsPlay(-1));
        a.StepSeconds(0.25f);
        Assert.False(m.IsPlay(-1));

        m.Play("idle", -1, 1f);
        a.StepSeconds(3f);
        Assert.True(m.IsPlay(-1));

        m.Play("attack", -1, 1f);
        a.StepSeconds(0.3f);
        Assert.True(m.IsPlay(-1));
        a.StepSeconds(0.2f);
        Assert.False(m.IsPlay(-1));
        Assert.Equal("idle", m.oldAnima);
        // Asking by name is a different question: it still answers true for the attack after the
        // unnamed check reads finished.
        Assert.True(m.IsPlay("attack", -1));
    }

    [Fact]
    public void A_slow_down_gives_way_to_a_later_speed_which_comes_back_when_the_slow_down_ends()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2001, 0, 0);
        var player = m.mainAnima!.animator!;

        m.SlowAnima(0.2f, 1f);
        Assert.Equal(0.2f, player.speed);
        m.SetAnimaSpeed(0.5f);
        Assert.Equal(0.5f, player.speed);
        // This slow-down starts over a set speed of 0.5, so that is the speed to return to, not 1.
        m.SlowAnima(0.2f, 1f);
        a.StepSeconds(1.05f);

        Assert.Equal(0.5f, player.speed);
        Assert.Equal(0f, m.slowTime);
    }

    [Fact]
    public void A_stopped_actor_keeps_its_slow_down()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2001, 0, 0);
        m.SlowAnima(0.2f, 0.5f);
        m.IsStop = true;

        a.StepSeconds(1f);

        // The slow-down lasts 0.5 s and a full second has passed, so its countdown must stand
        // still while the actor is stopped.
        Assert.True(m.slowTime > 0f);
    }

    [Fact]
    public void Extra_parts_are_listed_found_and_removed_by_object_or_index()
    {
        using var a = new ActorRig();
        var m = a.Puppet(2001, 0, 0);
        var extra = new GameObject("extra");
        var bare = new GameObject("bare").AddComponent<AnimaAdapter>();

        m.AddAnima(extra);

        Assert.Same(extra, m.GetAnima(0));
        Assert.Null(m.GetAnima(1));
        Assert.False(m.RemoveAnima(new GameObject("other")));
        // Removing by index hands back the part, or null when there is none; removing by object
        // answers only true or false.
        Assert.Same(extra, m.RemoveAnima(0));
        Assert.Null(m.RemoveAnima(0));
        Assert.False(bare.IsPlay(-1));
        Assert.True(m.HasAnima("idle"));
        Assert.False(m.HasAnima("fly"));
    }
}
