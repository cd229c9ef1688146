/*
 * Plays tweens and sequences in a world stepped by hand, and checks the values they set and the
 * frames on which their callbacks fire. World.Step(n) runs n frames of 1/45 s, so a test works out
 * the expected value from the number of steps taken so far. Where a world is needed, the Rig is
 * built before any GameObject, because it resets the world. Tweens come from Tweener.Of(world) or
 * from extension methods on transforms and components; both end up in the same tweener, which the
 * tests ask for counts and kills.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;

namespace Vessaro.Tests.Engine.Tweens;

/// <summary>
/// World.Reset is static, so these tests share a collection with others that use the world and do
/// not run alongside them.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// One step's length, 1/45 s. Durations given as multiples of it end on a frame, while those in
    /// plain seconds may end between two.
    /// </summary>
    private const float Frame = World.FixedStep;

    /// <summary>A settable float with a log of what happened on which frame.</summary>
    private sealed class Rig
    {
        public readonly World World;
        public readonly List<string> Log = new();
        public float X, Y, Z;

        /// <summary>
        /// A clock is passed only where a test has to drive real time itself.
        /// </summary>
        public Rig(ManualRealClock? clock = null) => World = World.Reset(clock);

        /// <summary>
        /// The first step after the reset is frame 1, so a callback at time zero is logged as
        /// "start@1".
        /// </summary>
        public void Note(string what) => Log.Add($"{what}@{World.Time.frameCount}");
    }

    /// <summary>
    /// Lays out X over 0 to 0.3, a gap until 0.5 and then the second callback, with Y over 0.1 to
    /// 0.2 and Z over 0.1 to 0.3 beside them. Insert and Join end before 0.5, so they add nothing
    /// to the duration.
    /// </summary>
    private static Sequence BuildTimeline(Rig r)
    {
        var tw = Tweener.Of(r.World);
        var seq = tw.Sequence();
        seq.AppendCallback(() => r.Note("start"));
        seq.Append(tw.To(() => r.X, v => r.X = v, 1f, 0.3f).SetEase(Ease.Linear));
        seq.AppendInterval(0.2f);
        seq.AppendCallback(() => r.Note("after-interval"));
        seq.Insert(0.1f, tw.To(() => r.Y, v => r.Y = v, 1f, 0.1f).SetEase(Ease.Linear));
        // Join starts with the entry placed just before it, the inserted Y at 0.1, and not at the
        // end of the sequence.
        seq.Join(tw.To(() => r.Z, v => r.Z = v, 2f, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => r.Note("done"));
        return seq;
    }

    [Fact]
    public void Sequence_places_entries_in_time_and_fires_callbacks_on_the_frame_that_reaches_them()
    {
        var r = new Rig();
        var seq = BuildTimeline(r);
        // 0.3 for X plus the 0.2 interval; callbacks take no time.
        Assert.Equal(0.5f, seq.Duration, 5);

        r.World.Step(4); // t = 0.089: the inserted pair has not begun
        Assert.Equal(["start@1"], r.Log);
        Assert.Equal(4 * Frame / 0.3f, r.X, 3);
        Assert.Equal(0f, r.Y);
        Assert.Equal(0f, r.Z);

        r.World.Step(5); // t = 0.2: Insert(0.1) is half way, the joined tween a quarter
        Assert.Equal(9 * Frame / 0.3f, r.X, 3);
        Assert.Equal((9 * Frame - 0.1f) / 0.1f, r.Y, 3);
        Assert.Equal(2f * (9 * Frame - 0.1f) / 0.2f, r.Z, 3);

        r.World.Step(13); // t = 0.489: inside the interval
        // Compared without tolerance: a finished tween must land on its end value itself, not on a
        // sum of steps.
        Assert.Equal(1f, r.X);
        Assert.Equal(1f, r.Y);
        Assert.Equal(2f, r.Z);
        Assert.Single(r.Log);
        Assert.True(seq.IsActive);

        // 23 / 45 = 0.511 is the first frame at or past 0.5. The last callback and OnComplete
        // share that frame, in this order.
        r.World.Step(); // frame 23 reaches 0.5
        Assert.Equal(["start@1", "after-interval@23", "done@23"], r.Log);
        Assert.False(seq.IsActive);
        Assert.True(seq.IsComplete);

        r.World.Step(10);
        Assert.Equal(3, r.Log.Count);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_tweens_while_unscaled_ones_run()
    {
        var clock = new ManualRealClock();
        var r = new Rig(clock);
        BuildTimeline(r);
        var paused = 0f;
        // SetUpdate(true) makes this tween follow the real clock, so timeScale does not touch it.
        Tweener.Of(r.World).To(() => paused, v => paused = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);

        void StepReal(int n)
        {
            // The clock moves before the step, so that each frame sees exactly one frame of real
            // time pass.
            for (var i = 0; i < n; i++) { clock.Advance(Frame); r.World.Step(); }
        }

        StepReal(5);
        var x = r.X;
        var y = r.Y;
        r.World.Time.timeScale = 0f;
        StepReal(12);
        Assert.Equal(x, r.X);
        Assert.Equal(y, r.Y);
        Assert.Equal(["start@1"], r.Log);
        // Real time covers 5 + 12 = 17 frames, or 0.378 s of 0.5, although the scaled tweens stood
        // still for twelve of them.
        Assert.Equal(17 * Frame / 0.5f, paused, 2);

        r.World.Time.timeScale = 1f;
        StepReal(17); // 22 running frames: still short of 0.5
        Assert.Single(r.Log);
        // This is the 23rd running frame but the 35th in all (5 + 12 + 18), since frameCount goes
        // on while the world is paused.
        StepReal(1);
        Assert.Equal(["start@1", "after-interval@35", "done@35"], r.Log);
        Assert.Equal(1f, paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete)
    {
        var r = new Rig();
        var go = new GameObject("mover");
        var completions = 0;
        var called = false;
        go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // With the transform as its target, the sequence is found by the same Kill as the move,
        // hence the count of 2 below.
        var seq = Tweener.Of(r.World).Sequence().SetTarget(go.transform);
        seq.AppendInterval(2f).AppendCallback(() => called = true);

        r.World.Step(9);
        var mid = go.transform.localPosition.X;
        Assert.Equal(10f * 9 * Frame, mid, 3);

        Assert.Equal(2, Tweener.Of(r.World).Kill(go.transform, complete));
        Assert.False(Tweener.Of(r.World).IsTweening(go.transform));
        Assert.Equal(complete ? 10f : mid, go.transform.localPosition.X, 4);
        Assert.Equal(complete ? 1 : 0, completions);
        // Completing a sequence also fires callbacks it had not reached: this one lay at 2 s, and
        // only 0.2 s had run.
        Assert.Equal(complete, called);

        // Longer than the rest of the one-second move, so a tween still alive would show in the
        // position or the count.
        r.World.Step(60);
        Assert.Equal(complete ? 10f : mid, go.transform.localPosition.X, 4);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    /// <summary>
    /// A cycle of 0.21 s is 9.45 frames, so turns fall between frames and the time left over must
    /// carry into the next cycle. An even number of yoyo cycles ends back at the start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void Loops_alternate_or_restart_and_complete_once_after_all_cycles(LoopType type, int loops, float final)
    {
        var r = new Rig();
        var x = 0f;
        var done = new List<int>();
        Tweener.Of(r.World).To(() => x, v => x = v, 1f, 0.21f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => done.Add(r.World.Time.frameCount));

        for (var f = 1; f <= loops * 9; f++)
        {
            r.World.Step();
            var t = f * Frame;
            // Finds the cycle and the progress within it. Frame 10 is t = 0.222, so cycle 1 and p
            // = 0.058; a yoyo runs backwards there and expects 0.942.
            var cycle = (int)(t / 0.21f);
            var p = (t - cycle * 0.21f) / 0.21f;
            var expected = type == LoopType.Yoyo && cycle % 2 == 1 ? 1f - p : p;
            Assert.Equal(expected, x, 3);
        }
        r.World.Step(2);
        Assert.Equal(final, x);
        Assert.Single(done);
        // The first frame at or past the end: three cycles take 28.35 frames and complete on frame
        // 29, two take 18.9 and complete on 19.
        Assert.Equal((int)MathF.Ceiling(loops * 0.21f * 45f), done[0]);
    }

    [Fact]
    public void Endless_yoyo_keeps_bouncing_until_killed()
    {
        var r = new Rig();
        var go = new GameObject("pulse");
        // A loop count of -1 never runs out. With 0.2 s, or nine frames, each way, the turns fall
        // on frames 9, 18, 27 and so on, which lets the samples come close to both ends.
        var tween = go.transform.TweenScale(0.5f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var seen = new List<float>();
        for (var i = 0; i < 90; i++) { r.World.Step(); seen.Add(go.transform.localScale.X); }
        Assert.True(tween.IsActive);
        Assert.InRange(seen.Min(), 0.5f, 0.53f);
        Assert.InRange(seen.Max(), 0.97f, 1f);
        Assert.Equal(seen[8], seen[26], 3); // same phase two cycles apart
        go.transform.KillTweens();
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// FastBeyond360 runs straight to the given number: 30 to -400 is at -185 half way. Fast takes
    /// the shorter way round, so 270 from 0 becomes -90 and 10 from 350 becomes 370. The angle read
    /// back is not wrapped into 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f, RotateMode.FastBeyond360, 360f, 720f)]
    [InlineData(30f, -400f, RotateMode.FastBeyond360, -185f, -400f)]
    [InlineData(0f, 270f, RotateMode.Fast, -45f, -90f)]
    [InlineData(350f, 10f, RotateMode.Fast, 360f, 370f)]
    public void Z_rotation_goes_the_long_way_only_when_asked(float start, float end, RotateMode mode, float mid, float final)
    {
        var r = new Rig();
        var go = new GameObject("spinner");
        go.transform.localRotationZ = start;
        go.transform.TweenLocalRotateZ(end, 20 * Frame, mode).SetEase(Ease.Linear);
        r.World.Step(10);
        Assert.Equal(mid, go.transform.localRotationZ, 2);
        r.World.Step(10);
        Assert.Equal(final, go.transform.localRotationZ, 3);
    }

    /// <summary>
    /// OutQuad at one half is 1 - 0.5 * 0.5 = 0.75, and OutQuint is 1 - 0.5^5 = 0.96875. InBack
    /// dips below zero first, so eased values must not be clamped to 0..1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    public void Easing_at_the_midpoint(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Default_ease_is_out_quad_so_a_tween_is_three_quarters_there_half_way()
    {
        var r = new Rig();
        var v = 0f;
        Tweener.Of(r.World).Value(0f, 8f, 20 * Frame, x => v = x);
        r.World.Step(10);
        // Three quarters of 8; a linear ease would give 4.
        Assert.Equal(6f, v, 3);
    }

    [Fact]
    public void Delay_waits_and_takes_the_start_value_when_it_ends()
    {
        var r = new Rig();
        var go = new GameObject("late");
        // The half frame makes the delay end between two frames: after 10 steps it still waits,
        // and the 11th already moves the object by half a frame's worth.
        go.transform.TweenLocalMoveY(10f, 10 * Frame).SetDelay(10.5f * Frame).SetEase(Ease.Linear);
        r.World.Step(5);
        go.transform.localPosition = new Vector3(0, 4, 0); // moved by the game during the delay
        r.World.Step(5);
        Assert.Equal(4f, go.transform.localPosition.Y);
        r.World.Step(6);
        // 16 steps less the 10.5 of delay leave 5.5 of the 10 frames. The move starts from 4, not
        // from the 0 that held when the tween was made, and so reaches 7.3.
        Assert.Equal(4f + 6f * 5.5f / 10f, go.transform.localPosition.Y, 2);
        r.World.Step(5);
        Assert.Equal(10f, go.transform.localPosition.Y);
    }

    [Fact]
    public void Tweens_stop_silently_when_the_target_is_destroyed_and_keep_running_on_inactive_objects()
    {
        var r = new Rig();
        var doomed = new GameObject("doomed");
        var hidden = new GameObject("hidden");
        var completions = new List<string>();
        doomed.transform.TweenLocalMoveX(5f, 10 * Frame).OnComplete(() => completions.Add("doomed"));
        hidden.transform.TweenLocalMoveX(5f, 10 * Frame).OnComplete(() => completions.Add("hidden"));
        r.World.Step(2);
        SceneObject.Destroy(doomed);
        hidden.SetActive(false);
        r.World.Step(10);
        Assert.Equal(["hidden"], completions);
        Assert.Equal(5f, hidden.transform.localPosition.X);
        // The doomed tween has to leave the tweener too, not merely stop moving its object.
        Assert.Equal(0, Tweener.Of(r.World).ActiveCount);
    }

    public static TheoryData<string> FadingComponents => new() { "canvas group", "image", "text", "sprite renderer" };

    [Theory]
    [MemberData(nameof(FadingComponents))]
    public void Engine_components_fade_themselves_and_a_fade_ends_with_its_component(string kind)
    {
        var r = new Rig();
        // Each component gets an object of its own, so destroying one leaves the other's fade
        // running.
        IAlphaTarget Make(string name)
        {
            var go = GameObject.CreateRect(name);
            return kind switch
            {
                "canvas group" => go.AddComponent<Vessaro.Engine.UI.CanvasGroup>(),
                "image" => go.AddComponent<Vessaro.Engine.UI.Image>(),
                "text" => go.AddComponent<Vessaro.Engine.UI.Text>(),
                _ => go.AddComponent<Vessaro.Engine.Rendering.SpriteRenderer>(),
            };
        }
        var kept = Make("kept");
        var doomed = Make("doomed");
        kept.TweenAlpha(0f, 10 * Frame).SetEase(Ease.Linear);
        var doomedDone = false;
        doomed.TweenAlpha(0f, 10 * Frame).SetEase(Ease.Linear).OnComplete(() => doomedDone = true);
        r.World.Step(5);
        Assert.Equal(0.5f, kept.alpha, 3);

        // Destroys the whole object, not just the component; the fade has to notice that its
        // component went with it.
        SceneObject.Destroy(((Component)doomed).gameObject);
        // Completing sets the alpha to its end at once, without another step.
        Assert.Equal(1, Tween.Kill(kept, complete: true));
        Assert.Equal(0f, kept.alpha);
        r.World.Step(10);
        Assert.False(doomedDone);
        // The component's alpha can still be read after the destroy and must stay where frame 5
        // left it.
        Assert.Equal(0.5f, doomed.alpha, 3);
        Assert.Equal(0, Tweener.Of(r.World).ActiveCount);
    }

    [Fact]
    public void Images_fill_and_rect_transforms_move_by_anchored_position_through_their_own_tweens()
    {
        var r = new Rig();
        var image = GameObject.CreateRect("bar").AddComponent<Vessaro.Engine.UI.Image>();
        image.type = Vessaro.Engine.UI.Image.Type.Filled;
        image.fillAmount = 0f;
        var rect = image.rectTransform;
        image.TweenFill(1f, 10 * Frame).SetEase(Ease.Linear);
        // Both tweens run over the same ten frames on one object, each changing its own property,
        // and neither may stop or replace the other.
        rect.TweenAnchorPos(new Vector2(100f, -40f), 10 * Frame).SetEase(Ease.Linear);
        r.World.Step(5);
        Assert.Equal(0.5f, image.fillAmount, 3);
        Assert.Equal(50f, rect.anchoredPosition.X, 2);
        r.World.Step(5);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(new Vector2(100f, -40f), rect.anchoredPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_of_the_sequence_goes_on()
    {
        var r = new Rig();
        var reached = false;
        var seq = Tweener.Of(r.World).Sequence();
        // Throws at time zero. The exception must not escape World.Step, or the test would fail
        // there, and the callback 0.1 s later must still run.
        seq.AppendCallback(() => throw new InvalidOperationException("boom"));
        seq.AppendInterval(0.1f).AppendCallback(() => reached = true);
        r.World.Step(10);
        Assert.True(reached);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Sequence_of_moves_on_one_object_chains_from_each_end_even_in_one_long_frame()
    {
        var r = new Rig();
        var go = new GameObject("door");
        // Each move has to take its start value when its turn comes, not when it is built, or all
        // three would start from 0.
        var seq = Tweener.Of(r.World).Sequence();
        seq.Append(go.transform.TweenLocalMoveX(3f, 0.05f).SetEase(Ease.Linear));
        seq.Append(go.transform.TweenLocalMoveX(-1f, 0.05f).SetEase(Ease.Linear));
        seq.Append(go.transform.TweenLocalMoveX(2f, 0.2f).SetEase(Ease.Linear));
        r.World.Time.timeScale = 6f; // one frame covers 0.133 s: both short moves pass
        r.World.Step();
        // The frame passes both short moves, 0 to 3 and 3 to -1, and is 0.033 s into the third.
        // From -1 to 2 over 0.2 s that gives -0.5.
        Assert.Equal(-1f + 3f * (6 * Frame - 0.1f) / 0.2f, go.transform.localPosition.X, 3);
        r.World.Step();
        Assert.Equal(-1f + 3f * (12 * Frame - 0.1f) / 0.2f, go.transform.localPosition.X, 3);
        r.World.Step();
        Assert.Equal(2f, go.transform.localPosition.X);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_restores_start_values()
    {
        var r = new Rig();
        var x = 0f;
        var marks = new List<string>();
        var tw = Tweener.Of(r.World);
        var seq = tw.Sequence();
        seq.Append(tw.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear));
        // The callback fires in both directions: at 0.1 s going out, on frame 5, and at 0.3 s
        // coming back, on frame 14.
        seq.InsertCallback(0.1f, () => marks.Add($"mid@{r.World.Time.frameCount}"));
        seq.SetLoops(2, LoopType.Yoyo);
        r.World.Step(9);
        Assert.Equal(1f, x, 2);
        r.World.Step(9);
        Assert.Equal(0f, x);
        Assert.Equal(["mid@5", "mid@14"], marks);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Nested_sequence_plays_inside_its_parent_with_restart_loops()
    {
        var r = new Rig();
        var tw = Tweener.Of(r.World);
        var inner = tw.Sequence();
        inner.Append(tw.To(() => r.X, v => r.X = v, 1f, 0.1f).SetEase(Ease.Linear));
        inner.AppendCallback(() => r.Note("inner"));
        var outer = tw.Sequence();
        outer.AppendInterval(0.05f).Append(inner).SetLoops(2);
        outer.OnComplete(() => r.Note("outer"));
        Assert.Equal(0.15f, outer.Duration, 5);
        // Once appended, the inner sequence and its move are run by their parent and no longer
        // counted on their own.
        Assert.Equal(1, tw.ActiveCount);

        r.World.Step(4); // 0.089: inner a third in
        Assert.Equal((4 * Frame - 0.05f) / 0.1f, r.X, 3);
        // The second cycle begins with the 0.05 s interval again, so X has to be put back to 0
        // before its move starts.
        r.World.Step(3); // 0.156: second cycle started, the inner move back at its start
        Assert.Equal(["inner@7"], r.Log);
        Assert.Equal(0f, r.X);
        r.World.Step(7); // 0.311: done
        Assert.Equal(["inner@7", "inner@14", "outer@14"], r.Log);
        Assert.Equal(1f, r.X);
    }

    [Fact]
    public void An_ended_recyclable_tween_is_handed_out_again_from_scratch_and_no_other_tween_is()
    {
        var r = new Rig();
        var t = new GameObject("mover").transform;
        var other = new GameObject("other").transform;
        var completions = 0;
        // Sets a delay, loops, an ease and a callback so that anything left over in the reused
        // tween would show. It lasts 2 + 2 * 4 = 10 frames and has ended by step 12.
        var first = t.TweenLocalMoveX(1f, 4 * Frame).SetDelay(2 * Frame).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear)
            .OnComplete(() => completions++).SetRecyclable();
        var kept = other.TweenLocalMoveX(1f, 4 * Frame);
        r.World.Step(12);
        Assert.True(kept.IsComplete);
        Assert.Equal(1, completions);

        // From here on, first and second are the same object, so a reference kept to an ended
        // recyclable tween may come to control someone else's.
        var second = other.TweenLocalMoveX(3f, 10 * Frame);
        Assert.Same(first, second);
        Assert.True(second.IsActive && !second.IsComplete);
        Assert.Same(other, second.Target);
        Assert.Equal((0f, 1, Tweener.DefaultEase), (second.Delay, second.Loops, second.Ease));
        r.World.Step(5);
        // The kept tween left the object at 1, so half way to 3 with the default ease is 1 + 2 *
        // 0.75 = 2.5.
        Assert.Equal(1f + 2f * Easing.Evaluate(Tweener.DefaultEase, 0.5f), other.localPosition.X, 3);   // from where the other tween left it
        r.World.Step(6);
        Assert.Equal(3f, other.localPosition.X, 3);
        Assert.Equal(0f, t.localPosition.X);       // the first tween's object no longer moves its old target
        Assert.Equal(1, completions);              // nor calls its old callback

        // The tween that was not recyclable never comes back.
        Assert.NotSame(kept, t.TweenLocalMoveX(2f, Frame));
    }

    [Fact]
    public void A_recyclable_tween_is_reused_only_after_its_end_callbacks_and_never_from_a_sequence()
    {
        var r = new Rig();
        var t = new GameObject("mover").transform;
        var notes = new List<string>();
        var killed = t.TweenScale(2f, 10 * Frame).OnKill(() => notes.Add("killed")).SetRecyclable();
        r.World.Step(2);
        // OnKill runs inside Kill, but the tween goes to the pool only in a later step. A tween
        // made right away must therefore be a different object.
        killed.Kill();
        Assert.Equal(["killed"], notes);
        Assert.NotSame(killed, t.TweenScale(1f, Frame));     // the pass after the kill pools it
        r.World.Step(2);
        var again = t.TweenScale(3f, Frame);
        Assert.Same(killed, again);

        var tw = Tweener.Of(r.World);
        // Marked recyclable, but then owned by a sequence. Even after it completes it must not be
        // handed out again.
        var placed = t.TweenLocalMoveX(1f, 2 * Frame).SetRecyclable();
        tw.Sequence().Append(placed);
        r.World.Step(5);
        Assert.True(placed.IsComplete);
        Assert.NotSame(placed, t.TweenLocalMoveY(1f, Frame));
    }
}
