/*
 * Checks the particle emitter by stepping a world a known number of frames and comparing particle
 * counts, positions, hits and draw commands with values worked out by hand. MakeEmitter builds an
 * emitter with fixed defaults that a test overrides before calling Play, and nothing is emitted
 * until then. Wall stands in for physics: the emitter calls it as a segment test and it records
 * the segments it was asked about. Each test that needs an emitter resets the world first, because
 * new objects join the current one.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Particles;

[Collection(WorldCollection.Name)]
public sealed class ParticleEmitterTests
{
    /// <summary>
    /// One frame is 1/45 s, so speeds and lifetimes below are chosen to fall on whole frames: 4.5
    /// units a second is 0.1 unit a frame.
    /// </summary>
    private const float Frame = World.FixedStep;

    /// <summary>
    /// The setup callback runs last, so it overrides the defaults. Rate is zero here, which leaves
    /// the burst as the only source of particles unless a test asks for more, and the fixed seed
    /// makes runs repeatable.
    /// </summary>
    private static ParticleEmitter MakeEmitter(Action<ParticleEmitter>? setup = null)
    {
        var go = new GameObject("spray");
        var e = go.AddComponent<ParticleEmitter>();
        e.rate = 0f;
        e.burstCount = 12;
        e.lifetime = 0.5f;
        e.duration = 2f;
        e.loop = false;
        e.randomSeed = 7;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void Burst_emits_at_once_and_particles_die_at_the_end_of_their_life()
    {
        var world = World.Reset();
        var e = MakeEmitter();
        e.Play();
        Assert.Equal(12, e.particleCount);
        Assert.True(e.isPlaying);
        world.Step(22); // 0.489 s
        Assert.Equal(12, e.particleCount);
        world.Step(); // 0.511 s
        Assert.Equal(0, e.particleCount);
        Assert.True(e.isPlaying); // the two-second cycle is still running
        // 93 frames have now passed, 2.07 s, which is beyond the two-second duration. With no loop
        // and no live particles left, both flags must be off.
        world.Step(70);
        Assert.False(e.isPlaying);
        Assert.False(e.isRunning);
    }

    /// <summary>
    /// The count is burst plus rate. Without looping, emission ends after 1 s: 5 + 45 = 50. With
    /// looping, 80 frames give 80 particles and two bursts of 5, so 90. The ten-second lifetime
    /// keeps deaths out of the sum, and one particle of slack allows for rounding at a frame edge.
    /// </summary>
    [Theory]
    [InlineData(false, 5 + 45)]
    [InlineData(true, 5 + 5 + 80)]
    public void Rate_emits_per_second_and_a_looping_cycle_bursts_again(bool loop, int expected)
    {
        var world = World.Reset();
        var e = MakeEmitter(x => { x.burstCount = 5; x.rate = 45f; x.duration = 1f; x.loop = loop; x.lifetime = 10f; });
        e.Play();
        world.Step(80); // 1.78 s: one particle a frame, the second cycle's burst included when looping
        Assert.InRange(e.particleCount, expected - 1, expected);
        Assert.Equal(loop, e.isPlaying);
    }

    [Fact]
    public void Play_re_arms_a_reused_emitter_from_scratch()
    {
        var world = World.Reset();
        var e = MakeEmitter(x => { x.rate = 20f; x.lifetime = 5f; x.spreadAngle = 60f; });
        e.Play();
        world.Step(10);
        var first = e.ParticlePositions().ToList();
        // Running on past the snapshot moves the emitter's state further along, so the later
        // comparison passes only if Play restarts the random sequence, the clock and the emission
        // from the beginning.
        world.Step(20);
        e.gameObject.SetActive(false); // back to the pool
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        e.gameObject.SetActive(true);
        e.Play();
        Assert.Equal(12, e.particleCount);
        Assert.Equal(0f, e.time);
        world.Step(10);
        // Exact equality is intended: the same seed and the same ten frames have to reproduce the
        // same positions, in the same order.
        Assert.Equal(first, e.ParticlePositions().ToList());
    }

    [Fact]
    public void Particles_leave_within_the_spread_around_the_up_axis_of_a_turned_object()
    {
        var world = World.Reset();
        // The cap is raised well above 200 so that it cannot thin the burst, and the large burst
        // makes it practically certain that both the edge and the middle of the cone get
        // particles.
        var e = MakeEmitter(x => { x.burstCount = 200; x.spreadAngle = 40f; x.startSpeed = 3f; x.maxParticles = 1000; });
        e.transform.position = new Vector3(2, 1, 0);
        e.transform.localRotationZ = 90f; // up is now -x
        e.Play();
        world.Step();
        var angles = e.ParticlePositions()
            .Select(p => p - new Vector2(2, 1))
            .Select(d => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI)
            .ToList();
        foreach (var p in e.ParticlePositions()) Assert.Equal(3f * Frame, Vector2.Distance(p, new Vector2(2, 1)), 4);
        // Up points at 180 degrees, and a spread of 40 allows 20 to either side. Atan2 jumps from
        // 180 to -180 there, so taking the absolute value folds both halves into 160 to 180.
        Assert.All(angles, a => Assert.InRange(MathF.Abs(a), 160f - 0.01f, 180f));
        // These two checks show that the cone is filled: some particles leave near its edge and
        // some close to its axis, not all in one direction.
        Assert.Contains(angles, a => MathF.Abs(a) < 165f);
        Assert.Contains(angles, a => MathF.Abs(a) > 175f);
    }

    [Fact]
    public void Burst_respects_the_particle_cap()
    {
        World.Reset();
        var e = MakeEmitter(x => { x.burstCount = 20; x.maxParticles = 5; });
        e.Play();
        Assert.Equal(5, e.particleCount);
    }

    /// <summary>
    /// The particle has no speed of its own, so any shift comes from the emitter moving 5 units
    /// after the burst. In world space the particle stays at 0; in local space it is carried to 5.
    /// </summary>
    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_and_local_ones_follow_the_emitter(SimulationSpace space, float expectedShift)
    {
        var world = World.Reset();
        var e = MakeEmitter(x => { x.burstCount = 1; x.startSpeed = 0f; x.simulationSpace = space; });
        e.Play();
        world.Step();
        e.transform.position = new Vector3(5, 0, 0);
        world.Step();
        Assert.Equal(new Vector2(expectedShift, 0), Assert.Single(e.ParticlePositions()));
    }

    private sealed class Wall
    {
        public readonly GameObject Object;
        public readonly List<(Vector2 from, Vector2 to, int mask)> Calls = new();

        public Wall(int layer)
        {
            Object = new GameObject("wall") { layer = layer };
        }

        /// <summary>A horizontal wall at y = 1 seen by masks that include its layer.</summary>
        public GameObject? Test(Vector2 from, Vector2 to, int mask)
        {
            Calls.Add((from, to, mask));
            if ((mask & (1 << Object.layer)) == 0) return null;
            // Only an upward crossing counts. A particle that survives has its next segment
            // starting at or above 1, so it is not reported twice.
            return from.Y < 1f && to.Y >= 1f ? Object : null;
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Colliding_particles_report_the_object_they_hit(bool maskSeesWall, bool kill)
    {
        var world = World.Reset();
        var wall = new Wall(10);
        var hits = new List<GameObject>();
        var e = MakeEmitter(x =>
        {
            x.burstCount = 3;
            x.lifetime = 2f;
            x.startSpeed = 4.5f; // reaches y = 1 on the tenth frame
            x.collision = true;
            x.killOnCollision = kill;
            // Layer 10 is the wall's and layer 11 is not, so the third case still runs the segment
            // test but gets null back.
            x.collisionMask = maskSeesWall ? 1 << 10 : 1 << 11;
            x.segmentTest = wall.Test;
        });
        e.ParticleHit += hits.Add;
        e.Play();
        world.Step(9);
        Assert.Empty(hits);
        world.Step();
        Assert.Equal(maskSeesWall ? 3 : 0, hits.Count);
        Assert.All(hits, h => Assert.Same(wall.Object, h));
        Assert.Equal(maskSeesWall && kill ? 0 : 3, e.particleCount);
        Assert.All(wall.Calls, c => Assert.Equal(e.collisionMask, c.mask));
        // The tested segment spans just the last frame's travel, 0.1 unit, and not the whole path
        // since birth.
        var last = wall.Calls[^1];
        Assert.Equal(4.5f * Frame, last.to.Y - last.from.Y, 4);
    }

    [Fact]
    public void The_default_segment_test_serves_emitters_without_their_own()
    {
        var world = World.Reset();
        var wall = new Wall(9);
        // The default test is static and outlives this test, so the old value is kept and put back
        // in the finally block even when an assertion fails.
        var previous = ParticleEmitter.DefaultSegmentTest;
        ParticleEmitter.DefaultSegmentTest = wall.Test;
        try
        {
            var hit = 0;
            var e = MakeEmitter(x => { x.burstCount = 1; x.startSpeed = 4.5f; x.lifetime = 2f; x.collision = true; });
            e.ParticleHit += _ => hit++;
            e.Play();
            world.Step(12);
            // The emitter sets no mask, so this also relies on its default mask including layer 9.
            // Twelve frames carry the particle to 1.2, past the wall.
            Assert.Equal(1, hit);
        }
        finally { ParticleEmitter.DefaultSegmentTest = previous; }
    }

    [Fact]
    public void Draws_one_quad_per_particle_with_size_and_colour_over_life_while_enabled()
    {
        var world = World.Reset();
        var e = MakeEmitter(x =>
        {
            x.burstCount = 2;
            x.startSpeed = 0f;
            x.lifetime = 20 * Frame;
            x.startSize = 1f;
            x.endSize = 3f;
            x.colorOverLife = new ColorGradient(Color.white, 0.5f, Color.red, new Color(0, 0, 1, 0));
        });
        var registry = DrawRegistry.Of(world);
        Assert.Contains(e, registry.World);
        e.Play();
        // Ten of twenty frames is exactly half of life: size is midway between 1 and 3, so 2, and
        // colour sits on the middle key, red.
        world.Step(10);
        var list = new DrawList();
        Assert.True(e.IsVisible);
        e.Draw(list);
        Assert.Equal(2, list.Count);
        var q = list.Commands[0];
        Assert.Equal(2f, q.Corners.BR.X - q.Corners.BL.X, 3);
        Assert.Equal(2f, q.Corners.TL.Y - q.Corners.BL.Y, 3);
        Assert.Equal(Color.red.r, q.Color.r, 3);
        Assert.Equal(0f, q.Color.g, 3);
        Assert.Same(Texture.White, q.Texture);

        e.gameObject.SetActive(false);
        Assert.DoesNotContain(e, registry.World);
        e.gameObject.SetActive(true);
        Assert.Contains(e, registry.World);
    }

    /// <summary>
    /// The middle key is at 0.5, so 0.25 is halfway from white to red and 0.75 halfway from red to
    /// transparent blue, where alpha blends to 0.5 along with the colour.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(0.25f, 1f, 0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    public void Three_key_gradient_blends_between_neighbouring_keys(float t, float r, float g, float b, float a)
    {
        var grad = new ColorGradient(Color.white, 0.5f, Color.red, new Color(0, 0, 1, 0));
        var c = grad.Evaluate(t);
        Assert.Equal(new[] { r, g, b, a }, new[] { c.r, c.g, c.b, c.a }.Select(v => MathF.Round(v, 4)));
    }
}
