/*
 * Stages a walled room of actors, shots and trigger zones, then times it in layers: the whole
 * frame, the step alone, the rays alone, and rays that each follow a move by code. The local
 * function Frame drives the bodies, steps the world and casts the rays, and every measurement
 * reuses the same bodies, so each starts from the positions the one before left. Trigger callbacks
 * and ray hits are totalled over the whole run and printed at the end.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Bench;

/// <summary>A busy room: 300 bodies (200 actors, 100 shots carrying triggers), 400 trigger zones, walls, 1,000 rays a frame.</summary>
public static class PhysicsBench
{
    /// <summary>
    /// Sits on shots and zones alike and only adds to one shared total, so the timed callbacks cost
    /// their dispatch rather than any work of their own.
    /// </summary>
    private sealed class Counter : Component, ITriggerEnter2D, ITriggerExit2D
    {
        public static int Events;
        public void OnTriggerEnter2D(Collider2D other) => Events++;
        public void OnTriggerExit2D(Collider2D other) => Events++;
    }

    public static Benchmark Room() => new("physics", Run);

    private static void Run()
    {
        var world = World.Reset();
        // The fixed seed gives the same layout and the same sequence of random points on every
        // run, which keeps results comparable.
        var random = new Random(7);
        const float half = 20f;
        Wall(new Vector2(0, half), new Vector2(2 * half, 1));
        Wall(new Vector2(0, -half), new Vector2(2 * half, 1));
        Wall(new Vector2(half, 0), new Vector2(1, 2 * half));
        Wall(new Vector2(-half, 0), new Vector2(1, 2 * half));
        // Inner walls are 1 to 4 units wide and centred at most 17 units from the middle on each
        // axis.
        for (var i = 0; i < 12; i++) Wall(RandomPoint(random, half - 3), new Vector2(1 + random.NextSingle() * 3, 1));

        var actors = new List<Rigidbody2D>();
        for (var i = 0; i < 200; i++)
        {
            // Only actor 0 is on the player layer, with half the mass of the 199 enemies.
            var go = new GameObject("actor" + i) { layer = LayerMask.NameToLayer(i == 0 ? "player" : "enemy") };
            go.transform.position = new Vector3(RandomPoint(random, half - 2), 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.mass = i == 0 ? 60 : 120;
            rb.constraints = RigidbodyConstraints2D.FreezeRotation;
            var capsule = go.AddComponent<CapsuleCollider2D>();
            capsule.size = new Vector2(0.6f, 1.2f);
            actors.Add(rb);
        }
        var shots = new List<Rigidbody2D>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("shot" + i) { layer = LayerMask.NameToLayer(i % 2 == 0 ? "Bulleteff1" : "Bulleteff2") };
            go.transform.position = new Vector3(RandomPoint(random, half - 2), 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.constraints = RigidbodyConstraints2D.FreezeRotation;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = 0.2f;
            circle.isTrigger = true;
            go.AddComponent<Counter>();
            shots.Add(rb);
        }
        for (var i = 0; i < 400; i++)
        {
            var go = new GameObject("zone" + i) { layer = LayerMask.NameToLayer("effect") };
            go.transform.position = new Vector3(RandomPoint(random, half - 1), 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(1.5f, 1.5f);
            box.isTrigger = true;
            go.AddComponent<Counter>();
        }

        // The mask is inverted: rays skip the layers named here, which hold the zones and shots,
        // and can still meet walls and actors.
        var sight = ~LayerMask.GetMask("effect", "Bulleteff1", "Bulleteff2", "Water2", "Pitfall");
        var frame = 0;
        var rayHits = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < actors.Count; i++)
            {
                // Each actor's heading turns 0.05 radians a frame, a full circle in about 126
                // frames, and neighbours are 0.37 apart. Actor 10 in frame 20 gets 3.7 + 1.0 = 4.7
                // radians, almost straight down.
                var a = (i * 0.37f + frame * 0.05f) % MathF.Tau;
                actors[i].velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
            }
            for (var i = 0; i < shots.Count; i++)
            {
                var p = shots[i].position;
                // Shots are triggers that keep one heading, so nothing else would hold them in the
                // room. One past 18 on either axis goes back to a random point within 17, before
                // it reaches the outer wall's inner face at 19.5.
                if (MathF.Abs(p.X) > half - 2 || MathF.Abs(p.Y) > half - 2) shots[i].position = RandomPoint(random, half - 3);
                var a = i * 1.7f;
                shots[i].velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12f;
            }
            world.Step();
            for (var r = 0; r < 1000; r++)
            {
                var from = actors[r % actors.Count].position;
                // Steps of 0.618 of a turn spread the directions evenly: ray 1 points at about 222
                // degrees, ray 2 at about 85. With 200 actors, each casts five of the 1,000 rays.
                var a = r * 0.618f * MathF.Tau;
                if (Physics2D.Raycast(from, new Vector2(MathF.Cos(a), MathF.Sin(a)), 10f, sight)) rayHits++;
            }
        }

        const int frames = 45;
        for (var i = 0; i < 400; i++) Frame(); // settle the room and let the JIT finish
        // One timed run is 45 frames, so the median is divided by that count to give a single
        // frame.
        var ms = Program.MedianMs(() =>
        {
            for (var i = 0; i < frames; i++) Frame();
        }) / frames;
        Program.Report("room frame: step + callbacks + 1,000 rays", ms, perFrame: true);

        var stepOnly = Program.MedianMs(() =>
        {
            // Frame is not called here, so no velocity is set again and no shot is put back while
            // this is timed.
            for (var i = 0; i < frames; i++) world.Step();
        }) / frames;
        Program.Report("room frame: step + callbacks only", stepOnly, perFrame: true);

        var raysOnly = Program.MedianMs(() =>
        {
            for (var r = 0; r < 1000; r++)
            {
                var from = actors[r % actors.Count].position;
                var a = r * 0.618f * MathF.Tau;
                if (Physics2D.Raycast(from, new Vector2(MathF.Cos(a), MathF.Sin(a)), 10f, sight)) rayHits++;
            }
        });
        Program.Report("1,000 rays alone", raysOnly, perFrame: true);

        // Game code often moves something by hand between casts; each cast then catches up on what moved.
        var interleaved = Program.MedianMs(() =>
        {
            for (var r = 0; r < 1000; r++)
            {
                var mover = actors[r % actors.Count];
                // The move is tiny, 0.005 units per actor in a run, so the room stays much the
                // same while every cast still follows a changed position.
                mover.position += new Vector2(0.001f, 0);
                var a = r * 0.618f * MathF.Tau;
                if (Physics2D.Raycast(mover.position, new Vector2(MathF.Cos(a), MathF.Sin(a)), 10f, sight)) rayHits++;
            }
        });
        Program.Report("1,000 rays, each after a move by code", interleaved, perFrame: true);

        // Steady-state garbage of a settled room per frame (the solver library's own share included); measured
        // last so the timed lines above see the same room as before.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame();
        // The division is between whole numbers, so fewer than 45 bytes over the 45 frames prints
        // as 0.
        Console.WriteLine($"  {"room frame: bytes allocated per frame",-48} {(GC.GetAllocatedBytesForCurrentThread() - before) / frames,10}");
        Console.WriteLine($"  ({Counter.Events} trigger callbacks, {rayHits} ray hits)");
        World.Reset();
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall") { layer = LayerMask.NameToLayer("wall") };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>
    /// Maps two values from 0 to 1 onto a square from -extent to extent around the origin.
    /// </summary>
    private static Vector2 RandomPoint(Random random, float extent) =>
        new((random.NextSingle() * 2 - 1) * extent, (random.NextSingle() * 2 - 1) * extent);
}
