using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Tables;

/// <summary>
/// Keeps a room's doorways open: no solid object the hero walks against (a pillar, an urn, a tombstone, a
/// pool, a turret, an event object, a crate) may stand closer than one hero's width to a door's opening, its
/// inner trigger, along both axes at once, or the hero cannot step up to the door past it. A crate is pushed
/// along by the hero, so it counts where a push straight at the door would leave it: anywhere in the
/// doorway's lane, it ends up in the doorway.
/// </summary>
public static class DoorwayClearance
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly string[] Colliders = { "BoxCollider2D", "CircleCollider2D", "CapsuleCollider2D" };

    /// <summary>A solid shape of the room, as its world box on its layer; a pushable one moves when the hero walks into it.</summary>
    public readonly record struct Solid(string Name, string Layer, Vector2 Min, Vector2 Max, bool Pushable);

    /// <summary>The findings for one room template; <paramref name="load"/> reads a template of the bundles by folder and name.</summary>
    public static void Check(List<string> e, string at, TemplateTree room, T_mapbox? furniture, Func<string, string, TemplateTree?> load)
    {
        var hero = Config.Role_Info.GetData(PlayerActor.HeroRoleId) is { } row ? load(ActorContentCheck.RoleFolder, row.Icon.ToString(Inv)) : null;
        var width = hero == null ? 0f : HeroWidth(hero);
        if (hero == null || !(width > 0f))
        {
            e.Add($"{at}: the hero's template gives no body width to keep the doorways clear by");
            return;
        }
        var heroLayer = LayerMask.NameToLayer(hero.Layer);
        var solids = Solids(room, furniture, load).Where(s => LayerMatrix.Current.Collides(heroLayer, LayerMask.NameToLayer(s.Layer))).ToList();
        var doors = room.Find("door");
        foreach (var door in doors?.Children ?? new List<TemplateTree>())
        {
            if (door.Children.Count < 2) continue; // reported by the room check
            var place = Pose(door) * Pose(doors!);
            var outer = Boxes(door.Children[0], Pose(door.Children[0]) * place, solid: false).FirstOrDefault();
            var opening = Boxes(door.Children[1], Pose(door.Children[1]) * place, solid: false).FirstOrDefault();
            if (outer == default || opening == default) continue;
            var inward = (opening.min + opening.max - outer.min - outer.max) * 0.5f;
            foreach (var s in solids)
            {
                var (min, max) = s.Pushable ? Pushed(s, opening, inward) : (s.Min, s.Max);
                if (Gap(min, max, opening.min, opening.max) >= width) continue;
                e.Add(s.Pushable
                    ? $"{at}: {s.Name}, pushed straight at door {door.Name}, would stand within a hero's width ({width.ToString("0.##", Inv)}) of its opening"
                    : $"{at}: {s.Name} stands within a hero's width ({width.ToString("0.##", Inv)}) of door {door.Name}'s opening");
            }
        }
    }

    /// <summary>The hero's width: its capsule (or box) across, times the template's scale.</summary>
    public static float HeroWidth(TemplateTree hero)
    {
        foreach (var (type, fallback) in new[] { ("CapsuleCollider2D", new Vector2(0.5f, 1f)), ("BoxCollider2D", Vector2.One) })
        {
            if (!hero.Has(type)) continue;
            var props = hero.Props(type);
            var size = props.ValueKind == JsonValueKind.Object && props.TryGetProperty("size", out var v) ? TemplateTree.Vector(v, fallback) : fallback;
            return MathF.Abs(size.X * hero.Scale.X);
        }
        return 0f;
    }

    /// <summary>The gap between two boxes: the larger of the gaps along x and along y (0 when they overlap).</summary>
    public static float Gap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        MathF.Max(MathF.Max(MathF.Max(bMin.X - aMax.X, aMin.X - bMax.X), MathF.Max(bMin.Y - aMax.Y, aMin.Y - bMax.Y)), 0f);

    /// <summary>A pushable box stretched to the door's wall, the way a push straight at the door takes it.</summary>
    private static (Vector2 min, Vector2 max) Pushed(Solid s, (Vector2 min, Vector2 max) opening, Vector2 inward)
    {
        var (min, max) = (s.Min, s.Max);
        if (MathF.Abs(inward.Y) >= MathF.Abs(inward.X))
        {
            if (inward.Y < 0f) max.Y = MathF.Max(max.Y, opening.max.Y);
            else min.Y = MathF.Min(min.Y, opening.min.Y);
        }
        else if (inward.X < 0f) max.X = MathF.Max(max.X, opening.max.X);
        else min.X = MathF.Min(min.X, opening.min.X);
        return (min, max);
    }

    /// <summary>Every solid shape of the room but its walls and doors, with the crates its furniture row places and the event objects.</summary>
    public static IEnumerable<Solid> Solids(TemplateTree room, T_mapbox? furniture, Func<string, string, TemplateTree?> load)
    {
        foreach (var child in room.Children)
        {
            if (child.Name is "Walls" or "door") continue;
            foreach (var s in Walk(child, child.Name, Pose(child), load, named: false)) yield return s;
        }
        if (furniture != null && furniture.Box_group > 0 && room.Find("Box") is { } boxes && Config.Role_Info.GetData(furniture.Box_id) is { } crate
            && load(ActorContentCheck.RoleFolder, crate.Icon.ToString(Inv)) is { } crateTemplate)
            for (var k = 0; k < Math.Min(furniture.Box_group, boxes.Children.Count); k++)
            {
                var anchor = boxes.Children[k];
                var name = $"Box/{anchor.Name} (a crate, role {furniture.Box_id})";
                foreach (var s in Walk(crateTemplate, name, Pose(anchor) * Pose(boxes), load, named: true)) yield return s;
            }
        if (room.Find("Event") is not { } ev) yield break;
        var bodies = RoomContentCheck.EventTemplates.Select(n => load(ActorContentCheck.PrefabFolder, n)).OfType<TemplateTree>()
            .SelectMany(t => Walk(t, t.Name, Matrix3x2.Identity, load, named: true)).ToList();
        if (bodies.Count == 0) yield break;
        // Any event object may stand on a spot: the largest body stands for them all.
        var min = new Vector2(bodies.Min(b => b.Min.X), bodies.Min(b => b.Min.Y));
        var max = new Vector2(bodies.Max(b => b.Max.X), bodies.Max(b => b.Max.Y));
        var spots = new List<(string name, Vector2 at)> { ("Event", ev.Position) };
        spots.AddRange(ev.Children.Select(c => ("Event/" + c.Name, ev.Position + c.Position)));
        foreach (var (name, p) in spots) yield return new Solid(name + " (an event object)", bodies[0].Layer, min + p, max + p, false);
    }

    /// <summary>
    /// The solid shapes at and below a node, named by their path from the room (or all by <paramref name="path"/>
    /// when <paramref name="named"/>), an included template's shapes and children in its place.
    /// </summary>
    private static IEnumerable<Solid> Walk(TemplateTree node, string path, Matrix3x2 world, Func<string, string, TemplateTree?> load, bool named)
    {
        var cut = node.Include.IndexOf(':');
        var included = cut > 0 ? load(node.Include[..cut], node.Include[(cut + 1)..]) : null;
        // The including node's own layer, where it names one, is the copy's.
        var layer = node.Layer.Length > 0 ? node.Layer : included is { Layer.Length: > 0 } ? included.Layer : "Default";
        var pushable = Pushable(node) || (included != null && Pushable(included));
        var sources = included == null ? new[] { node } : new[] { included, node };
        foreach (var source in sources)
            foreach (var (min, max) in Boxes(source, world, solid: true))
                yield return new Solid(path, layer, min, max, pushable);
        foreach (var source in sources)
            foreach (var child in source.Children)
                foreach (var s in Walk(child, named ? path : path + "/" + child.Name, Pose(child) * world, load, named))
                    yield return s;
    }

    /// <summary>A body a push moves: one that is not frozen in place.</summary>
    private static bool Pushable(TemplateTree node)
    {
        if (!node.Has("Rigidbody2D")) return false;
        var props = node.Props("Rigidbody2D");
        if (props.ValueKind != JsonValueKind.Object || !props.TryGetProperty("constraints", out var c)) return true;
        return c.ValueKind == JsonValueKind.String
            ? !string.Equals(c.GetString(), nameof(RigidbodyConstraints2D.FreezeAll), StringComparison.OrdinalIgnoreCase)
            : !(TemplateTree.Number(c, out var n) && (int)n == (int)RigidbodyConstraints2D.FreezeAll);
    }

    /// <summary>The world boxes of a node's own colliders of the kind asked (solid or trigger).</summary>
    private static IEnumerable<(Vector2 min, Vector2 max)> Boxes(TemplateTree node, Matrix3x2 world, bool solid)
    {
        foreach (var (type, props) in node.Components)
        {
            if (!Colliders.Contains(type, StringComparer.OrdinalIgnoreCase)) continue;
            var isObject = props.ValueKind == JsonValueKind.Object;
            var trigger = isObject && props.TryGetProperty("isTrigger", out var t) && t.ValueKind == JsonValueKind.True;
            if (trigger == solid) continue;
            var offset = isObject && props.TryGetProperty("offset", out var o) ? TemplateTree.Vector(o, Vector2.Zero) : Vector2.Zero;
            Vector2 half;
            if (string.Equals(type, "CircleCollider2D", StringComparison.OrdinalIgnoreCase))
                half = new Vector2(isObject && props.TryGetProperty("radius", out var r) && TemplateTree.Number(r, out var radius) ? MathF.Abs(radius) : 0.5f);
            else
            {
                var fallback = string.Equals(type, "BoxCollider2D", StringComparison.OrdinalIgnoreCase) ? Vector2.One : new Vector2(0.5f, 1f);
                half = Vector2.Abs(isObject && props.TryGetProperty("size", out var sv) ? TemplateTree.Vector(sv, fallback) : fallback) * 0.5f;
            }
            Vector2 a = Vector2.Transform(offset - half, world), b = Vector2.Transform(offset + half, world);
            Vector2 c = Vector2.Transform(new Vector2(offset.X - half.X, offset.Y + half.Y), world), d = Vector2.Transform(new Vector2(offset.X + half.X, offset.Y - half.Y), world);
            yield return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>A node's pose in its parent, as a matrix: scale, then turn, then move.</summary>
    private static Matrix3x2 Pose(TemplateTree node) =>
        Matrix3x2.CreateScale(node.Scale) * Matrix3x2.CreateRotation(node.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(node.Position);
}
