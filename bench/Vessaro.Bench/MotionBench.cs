/*
 * Fills one fresh world with looping tweens, clip players and spraying emitters, steps it ahead so
 * they are all in motion, then times a world step and a rebuild of the emitters' draw list. Both
 * timings share that live world, so the drawing line covers whatever particles the stepping line
 * left alive.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;

namespace Vessaro.Bench;

/// <summary>Per-frame cost of tweens, clip players and particle emitters at a busy fight's load.</summary>
public static class MotionBench
{
    public static Benchmark Motion() => new("motion", () =>
    {
        var world = World.Reset(new ManualRealClock());
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("t" + i);
            go.transform.TweenLocalMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
        }
        var clips = ClipFile.Parse("""
            { "clips": [ { "name": "run", "length": 0.6, "loop": true,
              "curves": [ { "path": "", "property": "localRotationZ", "keys": [[0, 0], [0.3, 20], [0.6, 0]] },
                          { "path": "", "property": "localScaleX", "keys": [[0, 1], [0.6, 2]] } ] } ] }
            """, "bench");
        for (var i = 0; i < 200; i++)
        {
            var p = new GameObject("m" + i).AddComponent<ClipPlayer>();
            p.clips = clips;
            p.Play("run");
        }
        var emitters = new List<ParticleEmitter>();
        for (var i = 0; i < 20; i++)
        {
            var e = new GameObject("e" + i).AddComponent<ParticleEmitter>();
            // At 400 particles a second living 0.5 s, a spray settles near 200, or about 4,000
            // over 20 sprays, unless something caps it.
            e.rate = 400f;
            e.lifetime = 0.5f;
            e.spreadAngle = 30f;
            e.collision = true;
            // Collision is on but the test answers null for every segment, so no physics query
            // enters the measured cost.
            e.segmentTest = (a, b, mask) => null;
            e.Play();
            emitters.Add(e);
        }
        world.Step(45);
        var list = new DrawList();
        Program.Report("500 tweens, 200 clip players, 20 sprays (1 frame)", Program.MedianMs(() => world.Step(), 31), perFrame: true);
        Program.Report($"draw {emitters.Sum(e => e.particleCount)} particles", Program.MedianMs(() =>
        {
            // Without clearing, each run would append to the previous run's list and the work
            // would grow.
            list.Clear();
            foreach (var e in emitters) e.Draw(list);
        }, 31), perFrame: true);
    });
}
