/*
 * Checks Damping.SmoothDamp, a function that moves a point toward a target and keeps its velocity
 * in a ref argument between calls. It touches no world state, so these tests stay outside the
 * world collection.
 */
using System.Numerics;
using Vessaro.Engine.Physics;

namespace Vessaro.Tests.Engine.Physics;

public sealed class DampingTests
{
    private const float Dt = 1f / 45f;

    [Fact]
    public void First_step_from_rest_matches_the_critically_damped_formula()
    {
        var v = Vector2.Zero;
        var output = Damping.SmoothDamp(Vector2.Zero, new Vector2(1, 0), ref v, 0.1f, float.PositiveInfinity, Dt);
        // ω = 20, x = 0.444…, e = 0.641070; out = 1 + (−1 − 0.444…)·e, v = 8.888…·e
        Assert.Equal(0.074010f, output.X, 4);
        // The speed uses the same terms: 20 · 0.444… = 8.888…, times 0.641070, gives 5.6984.
        Assert.Equal(5.69840f, v.X, 3);
        Assert.Equal(0f, output.Y);
    }

    [Theory]
    [InlineData(0.1f, 30f)]
    [InlineData(0.1f, 60f)]
    [InlineData(0.5f, 5f)]
    public void Approaches_without_overshoot_and_within_the_speed_cap(float smoothTime, float maxSpeed)
    {
        var current = new Vector2(0, 0);
        var target = new Vector2(10, -4);
        var v = Vector2.Zero;
        var previousGap = Vector2.Distance(current, target);
        // 400 frames are almost nine seconds, enough for the slowest case: about 10.8 units at 5 a
        // second, then the settling. The velocity is carried from call to call, as a real caller
        // would do.
        for (var i = 0; i < 400; i++)
        {
            var next = Damping.SmoothDamp(current, target, ref v, smoothTime, maxSpeed, Dt);
            Assert.True(Vector2.Distance(next, current) <= maxSpeed * Dt * 1.0001f + 1e-5f, "moved faster than the cap");
            var gap = Vector2.Distance(next, target);
            Assert.True(gap <= previousGap + 1e-5f, "moved away from the target");
            // The product turns positive when the new point lies beyond the target as seen from
            // the old one.
            Assert.True(Vector2.Dot(target - current, next - target) <= 1e-5f, "overshot the target");
            previousGap = gap;
            current = next;
        }
        Assert.Equal(0f, previousGap, 3);
    }

    [Fact]
    public void Overshoot_lands_on_the_target_and_stops()
    {
        // At 100 units a second a frame covers about 2.2 units, while the target is only 0.01
        // away.
        var v = new Vector2(100, 0);
        var output = Damping.SmoothDamp(new Vector2(0.99f, 0), new Vector2(1, 0), ref v, 0.1f, 1000f, Dt);
        Assert.Equal(new Vector2(1, 0), output);
        Assert.Equal(Vector2.Zero, v);
    }

    [Fact]
    public void No_time_passing_changes_nothing()
    {
        var v = new Vector2(3, 3);
        Assert.Equal(new Vector2(2, 2), Damping.SmoothDamp(new Vector2(2, 2), Vector2.Zero, ref v, 0.1f, 30f, 0f));
        // The velocity must survive a zero-length step, so a paused frame does not lose the
        // motion.
        Assert.Equal(new Vector2(3, 3), v);
    }
}
