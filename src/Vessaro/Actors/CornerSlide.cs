using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Actors;

/// <summary>
/// Slides the hero round a corner it only clips. The hero's capsule already glances off a corner that meets
/// one of its round ends, but a corner meeting the straight part of its side stops it dead, and so does the
/// solid wall beside a doorway it is just off. So when a move held (nearly) straight is blocked by a solid
/// edge that ends within half the hero's body of it, measured across the move, the hero is nudged along the
/// edge toward the free side; and when the blocking wall holds an open doorway whose inner trigger starts
/// within that much beside the hero, toward the doorway. Half the body is the rule the round ends keep moving up and
/// down: the hero goes round what it is more beside than in front of. A flat wall met square still stops it.
/// </summary>
public sealed class CornerSlide
{
    /// <summary>Gap kept to surfaces: a shape the hero touches along its side does not count as ahead of it.</summary>
    public const float Skin = 0.02f;

    /// <summary>A sideways lean of the move beyond this share of its forward part says which way to go round.</summary>
    public const float Lean = 0.1f;

    /// <summary>A move leaning more than this (about 27 degrees) already slides along what it meets, and is left alone.</summary>
    public const float MaxLean = 0.5f;

    private readonly PlayerAction actor;
    private readonly List<Collider2D> found = new();

    public CornerSlide(PlayerAction actor) => this.actor = actor;

    /// <summary>The velocity to set this frame: <paramref name="v"/>, turned round a corner it is blocked by.</summary>
    public Vector2 Steer(Vector2 v, float deltaTime)
    {
        var body = actor.collide;
        var rigid = actor.Rigid;
        if (body == null || rigid == null || !rigid.simulated || !(deltaTime > 0f)) return v;
        var speed = v.Length();
        if (!(speed > 1e-4f)) return v;
        var (min, max) = body.bounds;
        if (min == max) return v;
        // Axis 0 is x, 1 is y; the move runs along its larger part.
        var along = MathF.Abs(v.X) >= MathF.Abs(v.Y) ? 0 : 1;
        var across = 1 - along;
        var forward = Part(v, along);
        var side = Part(v, across);
        if (MathF.Abs(side) > MaxLean * MathF.Abs(forward)) return v;
        var ahead = MathF.Sign(forward);
        var lean = MathF.Abs(side) > Lean * MathF.Abs(forward) ? MathF.Sign(side) : 0f;
        var front = ahead > 0 ? Part(max, along) : Part(min, along);
        var lo = Part(min, across);
        var hi = Part(max, across);
        var reach = MathF.Abs(forward) * deltaTime + Skin;
        var threshold = (hi - lo) * 0.5f;

        var mask = SolidMask();
        // What stands straight ahead, within this frame's step.
        var near = ahead > 0 ? front : front - reach;
        Query(along, near, near + reach, lo + Skin, hi - Skin, mask, solid: true);
        if (found.Count == 0) return v;
        var gap = reach;
        var blockLo = float.MaxValue;
        var blockHi = float.MinValue;
        foreach (var c in found)
        {
            var (cMin, cMax) = c.bounds;
            gap = MathF.Min(gap, MathF.Max(0f, ahead > 0 ? Part(cMin, along) - front : front - Part(cMax, along)));
            blockLo = MathF.Min(blockLo, Part(cMin, across));
            blockHi = MathF.Max(blockHi, Part(cMax, across));
        }
        var wall = ahead > 0 ? front + gap : front - gap;
        // Neighbours ahead closer to the blockers than the hero is wide close the way round them.
        var width = hi - lo;
        Query(along, near, near + reach, lo - threshold - width, hi + threshold + width, mask, solid: true);
        Merge(across, width, ref blockLo, ref blockHi);

        var shift = Choose(hi - blockLo, blockHi - lo, threshold, lean);
        if (shift == 0f) shift = TowardDoorway(along, across, min, max, wall, threshold, lean);
        if (shift == 0f || !Free(along, across, min, max, shift, mask)) return v;
        var step = MathF.Min(speed, (MathF.Abs(shift) + Skin) / deltaTime) * MathF.Sign(shift);
        var keep = MathF.Min(MathF.Abs(forward), gap / deltaTime) * ahead;
        return along == 0 ? new Vector2(keep, step) : new Vector2(step, keep);
    }

    /// <summary>Widens the blocked stretch by every shape found that lies less than the hero's width from it.</summary>
    private void Merge(int across, float width, ref float blockLo, ref float blockHi)
    {
        var grown = true;
        while (grown)
        {
            grown = false;
            foreach (var c in found)
            {
                var (cMin, cMax) = c.bounds;
                float l = Part(cMin, across), h = Part(cMax, across);
                if (h < blockLo - width || l > blockHi + width || (l >= blockLo && h <= blockHi)) continue;
                blockLo = MathF.Min(blockLo, l);
                blockHi = MathF.Max(blockHi, h);
                grown = true;
            }
        }
    }

    /// <summary>
    /// The sideways shift that clears the blocked stretch: toward the lean when the move leans, else the
    /// shorter way; 0 when the way asked for is longer than <paramref name="threshold"/>.
    /// </summary>
    private static float Choose(float down, float up, float threshold, float lean)
    {
        var canDown = down <= threshold && lean <= 0f;
        var canUp = up <= threshold && lean >= 0f;
        if (canDown && (!canUp || down <= up)) return -down;
        return canUp ? up : 0f;
    }

    /// <summary>The shift that brings the hero onto a doorway's inner trigger in the wall it presses, or 0.</summary>
    private float TowardDoorway(int along, int across, Vector2 min, Vector2 max, float wall, float threshold, float lean)
    {
        float lo = Part(min, across), hi = Part(max, across);
        Query(along, Part(min, along), Part(max, along), lo - threshold, hi + threshold, 1 << LayerMask.NameToLayer("door"), solid: false);
        var best = 0f;
        foreach (var c in found)
        {
            var (cMin, cMax) = c.bounds;
            // An inner trigger lies against the inside of the wall the hero is pressed to. A shut door is left
            // alone: a hero slid onto it would be carried out the moment its room is won.
            if (MathF.Abs(Part(cMin, along) - wall) > 2 * Skin && MathF.Abs(Part(cMax, along) - wall) > 2 * Skin) continue;
            if (!ActorContact.Crossable(c.gameObject)) continue;
            float l = Part(cMin, across), h = Part(cMax, across);
            if (h > lo && l < hi) return 0f;
            var shift = l >= hi ? l - hi + Skin : h - lo - Skin;
            if (MathF.Abs(shift) > threshold || (lean != 0f && MathF.Sign(shift) != lean)) continue;
            if (best == 0f || MathF.Abs(shift) < MathF.Abs(best)) best = shift;
        }
        return best;
    }

    /// <summary>Whether the stretch the hero's body sweeps sideways by <paramref name="shift"/> holds no solid shape.</summary>
    private bool Free(int along, int across, Vector2 min, Vector2 max, float shift, int mask)
    {
        // From just inside the body's side, so a shape touching that side counts.
        float from = shift > 0 ? Part(max, across) - Skin / 2 : Part(min, across) + shift - Skin;
        float to = shift > 0 ? Part(max, across) + shift + Skin : Part(min, across) + Skin / 2;
        Query(along, Part(min, along) + Skin, Part(max, along) - Skin, from, to, mask, solid: true);
        return found.Count == 0;
    }

    /// <summary>Fills <see cref="found"/> with the shapes of the other bodies in a box given along and across the move.</summary>
    private void Query(int along, float a0, float a1, float b0, float b1, int mask, bool solid)
    {
        found.Clear();
        var min = along == 0 ? new Vector2(a0, b0) : new Vector2(b0, a0);
        var max = along == 0 ? new Vector2(a1, b1) : new Vector2(b1, a1);
        Physics2D.OverlapBoxAll(min, max, found, mask);
        var own = actor.Rigid;
        var kept = 0;
        for (var i = 0; i < found.Count; i++)
            if (found[i].isTrigger != solid && found[i].attachedRigidbody != own) found[kept++] = found[i];
        found.RemoveRange(kept, found.Count - kept);
    }

    /// <summary>The fixed shapes the hero walks against: what its layer meets, but for actors and the trigger-only layers.</summary>
    private int SolidMask()
    {
        var mask = LayerMatrix.Current.MaskFor(actor.gameObject.layer);
        foreach (var name in NotFixed) mask &= ~(1 << LayerMask.NameToLayer(name));
        return mask;
    }

    // Actors go round each other by their round bodies; doors and spikes are triggers only.
    private static readonly string[] NotFixed = { "player", "enemy", "door", "Pitfall" };

    private static float Part(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
