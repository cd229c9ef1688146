using System.Globalization;
using System.Numerics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// Where a hub character that something covered could stand instead. Each framing looked at notes every
/// character's screen box and the boxes it must stay clear of there; a covered character is then given the
/// nearest places, in the hub's units as <see cref="HomeInteractions"/> writes them, at which its box would be
/// clear in every framing noted, the view where it was. A framing whose view follows the character (the hero
/// sent to it) moves with it, so it is not noted for that character. <see cref="HubPlaceFinder"/> notes every
/// case's framings in one and tries the places they leave on the game.
/// </summary>
internal sealed class HubPlaces
{
    /// <summary>The places of <see cref="HomeInteractions"/> are written to a tenth of a unit.</summary>
    public const float Step = 0.1f;

    /// <summary>How far from its place, along each axis, another is looked for (steps).</summary>
    public const int Reach = 80;

    /// <summary>A figure keeps this far inside the hub's walls (units).</summary>
    private const float WallMargin = 0.5f;

    // Per character: the moves (units) at which its box would meet something, one rectangle of moves per box.
    private readonly Dictionary<string, List<RectF>> blocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> framings = new(StringComparer.Ordinal);
    private readonly SortedSet<string> covered = new(StringComparer.Ordinal);

    /// <summary>One framing of <paramref name="character"/>: its box and what it must stay clear of, in screen pixels.</summary>
    public void Note(string character, RectF box, IEnumerable<RectF> clearOf, float pixelsPerUnit)
    {
        if (!blocked.TryGetValue(character, out var moves)) blocked[character] = moves = new List<RectF>();
        framings[character] = framings.GetValueOrDefault(character) + 1;
        foreach (var o in clearOf)
            moves.Add(new RectF((o.X - box.XMax) / pixelsPerUnit, (o.Y - box.YMax) / pixelsPerUnit,
                (o.Width + box.Width) / pixelsPerUnit, (o.Height + box.Height) / pixelsPerUnit));
    }

    public void Covered(string character) => covered.Add(character);

    /// <summary>The characters something covered, in name order.</summary>
    public IReadOnlyCollection<string> CoveredCharacters => covered;

    /// <summary>Whether <paramref name="character"/>'s box, moved by <paramref name="move"/> (units), meets nothing it was noted to stay clear of.</summary>
    public bool ClearAt(string character, Vector2 move) =>
        !blocked.TryGetValue(character, out var moves) || !moves.Any(m => move.X > m.X && move.X < m.XMax && move.Y > m.Y && move.Y < m.YMax);

    /// <summary>Whether a figure standing at <paramref name="at"/> (the world's units) keeps inside the hub's walls.</summary>
    public static bool InsideWalls(RectF walkable, Vector2 at) =>
        at.X >= walkable.X + WallMargin && at.X <= walkable.XMax - WallMargin && at.Y >= walkable.Y + WallMargin && at.Y <= walkable.YMax - WallMargin;

    /// <summary>One line per covered character: where it stands, the nearest clear place, and the nearest straight left, right, up and down.</summary>
    public IEnumerable<string> Advice(RectF walkable, Func<string, Vector2> worldPlace)
    {
        foreach (var name in covered)
        {
            var interaction = HomeInteractions.All.FirstOrDefault(i => i.Role == name);
            if (interaction == null || !blocked.ContainsKey(name)) continue;
            var world = worldPlace(name);
            bool Clear(int i, int j)
            {
                var move = new Vector2(i * Step, j * Step);
                return InsideWalls(walkable, world + move) && ClearAt(name, move);
            }
            string Place(int i, int j) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}f, {1:0.0}f)", interaction.X + i * Step, interaction.Y + j * Step);
            string Along(string way, int di, int dj)
            {
                for (var s = 1; s <= Reach; s++)
                    if (Clear(s * di, s * dj)) return string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0} to {2}", way, s * Step, Place(s * di, s * dj));
                return way + " none within " + (Reach * Step).ToString("0", CultureInfo.InvariantCulture);
            }
            var best = (i: 0, j: 0, d: int.MaxValue);
            for (var i = -Reach; i <= Reach; i++)
                for (var j = -Reach; j <= Reach; j++)
                    if (i * i + j * j < best.d && Clear(i, j)) best = (i, j, i * i + j * j);
            var nearest = best.d == int.MaxValue
                ? "no place within " + (Reach * Step).ToString("0", CultureInfo.InvariantCulture) + " units is clear in all of them"
                : "the nearest place clear in all of them is " + Place(best.i, best.j);
            yield return $"{name} stands at {Place(0, 0)} in HomeInteractions.{FieldOf(interaction)}; over the {framings[name]} framing(s) looked at, the view where it was, "
                + $"{nearest}; straight: {Along("left", -1, 0)}, {Along("right", 1, 0)}, {Along("up", 0, 1)}, {Along("down", 0, -1)} (then write the hub again)";
        }
    }

    /// <summary>The name of <paramref name="interaction"/>'s field in <see cref="HomeInteractions"/>, where its place is written.</summary>
    public static string FieldOf(HomeInteraction interaction) =>
        typeof(HomeInteractions).GetFields().FirstOrDefault(f => f.FieldType == typeof(HomeInteraction) && ReferenceEquals(f.GetValue(null), interaction))?.Name ?? interaction.Name;
}
