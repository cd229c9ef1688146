/*
 * Checks effects over game time: when a pooled EffectPlay ends, when it plays its sound, how it
 * reacts to its owner's death and how an orb travels to the hero, along with a pulsing object and
 * the screen darkness. The constructor sets up a hero and an audio manager and steps the world
 * once before each test. Most effect tests build a row with Row, start it through Spawn and move
 * the world on with StepSeconds, checking just before and just after the expected moment.
 * LastSoundPlayed stays 0 as long as no sound has played.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

[Collection(WorldCollection.Name)]
public sealed class EffectTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;

    public EffectTests()
    {
        hero = arena.Hero(Vector2.Zero);
        new GameObject("AudioManager").AddComponent<AudioManager>().InitAudioPathDict();
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    private T_Effect Row(float duration, int sound = 0, float delay = 0f)
    {
        // The copy keeps the changes away from the shared table row, which other tests read too.
        var row = Config.Effect.GetData(5001)!.Clone();
        row.DurationTime = duration;
        row.Soundid = sound;
        row.Sound_delay = delay;
        return row;
    }

    private EffectPlay Spawn(T_Effect row, PlayerAction? owner)
    {
        // The pool may hand out an object that has been used before, so SetData has to follow to
        // give it its row and owner.
        var fx = SkillFx.Spawn(GameObjectPool.RESTYPE.EFFECT, "5001")!.GetComponent<EffectPlay>()!;
        fx.SetData(row, owner);
        return fx;
    }

    [Fact]
    public void An_effect_ends_a_fifth_of_a_second_after_its_duration_and_goes_back_to_the_pool()
    {
        var fx = Spawn(Row(1.5f), null);
        // The end is due at 1.5 + 0.2 = 1.7 seconds, between the checks at 1.65 and 1.75.
        arena.StepSeconds(1.65f);
        Assert.True(fx.gameObject.activeSelf);
        arena.StepSeconds(0.1f);
        Assert.False(fx.gameObject.activeSelf);
        // Going back to the pool means being inactive and parented under the pool's transform. The
        // next spawn of the same name then returns this very object.
        Assert.Same(arena.Pool.transform, fx.transform.parent);
        var again = Spawn(Row(1f), null);
        Assert.Same(fx, again);
    }

    [Fact]
    public void An_endless_effect_plays_no_sound_and_stays_until_cleared_and_then_runs_its_clear_callback()
    {
        // A duration of -1 makes the effect endless. The row does name a sound, so a
        // LastSoundPlayed of 0 shows that it was held back, not that there was none to play.
        var fx = Spawn(Row(-1f, sound: 102), null);
        var cleared = 0;
        fx.ClearCallBack = () => cleared++;
        arena.StepSeconds(5f);
        Assert.True(fx.gameObject.activeSelf);
        Assert.Equal(0, fx.LastSoundPlayed);
        fx.Clear();
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void A_delayed_sound_plays_after_its_delay_and_not_at_all_when_the_effect_is_cleared_first()
    {
        var fx = Spawn(Row(2f, sound: 102, delay: 0.5f), null);
        arena.StepSeconds(0.45f);
        Assert.Equal(0, fx.LastSoundPlayed);
        arena.StepSeconds(0.1f);
        Assert.Equal(102, fx.LastSoundPlayed);

        var early = Spawn(Row(2f, sound: 102, delay: 0.5f), null);
        // The first effect runs for 2 seconds and is still busy at 0.55, so the pool must give a
        // different object. On a shared one, the sound already played would spoil the last check.
        Assert.NotSame(fx, early);
        arena.StepSeconds(0.2f);
        early.Clear();
        // Brings the time since the spawn to 0.7 seconds, past the 0.5 delay, so a sound still
        // waiting after Clear would have played by now.
        arena.StepSeconds(0.5f);
        Assert.Equal(0, early.LastSoundPlayed);
    }

    [Fact]
    public void An_effect_ends_with_its_owners_death_and_not_with_another_actors()
    {
        var m = arena.Monster(2004, new Vector2(5f, 0f));
        var other = arena.Monster(2004, new Vector2(-5f, 0f));
        var fx = Spawn(Row(10f), m);
        other.SetHurt(100000, false, null);
        Assert.True(fx.gameObject.activeSelf);
        m.SetHurt(100000, false, null);
        Assert.False(fx.gameObject.activeSelf);
        // The owner is already dead here, so the new effect is inactive as soon as SetData
        // returns.
        Assert.False(Spawn(Row(10f), m).gameObject.activeSelf);
    }

    [Fact]
    public void An_orb_pops_out_near_its_point_waits_a_second_flies_to_the_hero_and_vanishes_on_arrival()
    {
        var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.EFFECT, "expeffect")!;
        var orb = obj.GetComponent<EffectPlay>()!;
        var spot = new GameObject("kill").transform;
        spot.position = new Vector3(6f, 0f, 0f);
        orb.SetShowEffect(spot);
        var p = orb.transform.position;
        // The orb may land from 0.3 below to 0.5 above its point on both axes, hence ranges
        // instead of exact values.
        Assert.InRange(p.X, 5.7f, 6.5f);
        Assert.InRange(p.Y, -0.3f, 0.5f);
        arena.StepSeconds(1f);
        orb.SetShowOut(hero.transform);
        // SetShowOut starts another second of waiting, so at 0.95 the orb is still near its point.
        // The 0.3 seconds that follow leave 0.25 of flight, about 2.5 units at ten a second, which
        // is why more than 2 is asked for.
        arena.StepSeconds(0.95f);
        var waited = orb.transform.position;
        Assert.InRange(waited.X, 5.6f, 6.6f);
        arena.StepSeconds(0.3f);
        Assert.True(orb.transform.position.X < waited.X - 2f);
        // About six units at ten a second, then a fifth of a second before it goes.
        arena.StepSeconds(0.4f);
        // By now the orb has had about 0.65 seconds of flight, enough for the six units, but not
        // the further 0.2 it stays after arriving. The next step takes it past that.
        Assert.True(orb.gameObject.activeSelf);
        arena.StepSeconds(0.3f);
        Assert.False(orb.gameObject.activeSelf);
    }

    [Fact]
    public void A_pulse_restarts_once_when_its_object_comes_back()
    {
        var go = new GameObject("flower");
        var pulse = go.AddComponent<BreathingAction>();
        pulse.small = 0.9f;
        arena.StepSeconds(0.5f);
        go.SetActive(false);
        Assert.False(pulse.IsPulsing);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(pulse.IsPulsing);
        // Kill returns how many tweens it stopped on this transform. One means that the two
        // returns above did not leave two pulses running side by side.
        Assert.Equal(1, Vessaro.Engine.Tweens.Tweener.Of(arena.World).Kill(go.transform));
    }

    [Fact]
    public void The_darkness_keeps_its_first_lit_target_and_lights_it_on_screen()
    {
        var cam = new GameObject("cam");
        cam.tag = Vessaro.Engine.Rendering.Camera.MainCameraTag;
        cam.AddComponent<Vessaro.Engine.Rendering.Camera>();
        var dark = cam.AddComponent<DarkEffect>();
        dark.SetTraget(hero.transform);
        // The second target is ignored: the list keeps one entry, and it is the hero's.
        dark.SetTraget(new GameObject("other").transform);
        arena.Step();
        Assert.Single(dark._items);
        Assert.Same(hero.transform, dark._items[0].target);
        var lit = Vessaro.Engine.Rendering.ScreenEffects.Of(arena.World).Get(DarkEffect.ScreenKey);
        Assert.NotNull(lit);
        Assert.Equal(200f, lit!.Holes![0].Radius);
        dark.enabled = false;
        Assert.False(Vessaro.Engine.Rendering.ScreenEffects.Of(arena.World).IsOn(DarkEffect.ScreenKey));
    }
}
