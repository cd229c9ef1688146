using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Vessaro.Tests.Core;

/// <summary>
/// The game's layers as namespaces, bottom first, with the upward uses that are allowed by name; turned into
/// one architecture rule per layer: a type of a layer depends on no type of a layer above it, apart from
/// the named ones and the composition root.
/// </summary>
internal sealed class LayerRule
{
    /// <summary>Each layer's namespaces; a namespace's types may use those of its own and lower layers.</summary>
    public required IReadOnlyList<string[]> Layers { get; init; }

    /// <summary>Source namespace -> the types of higher layers it may still use (outermost type names).</summary>
    public required IReadOnlyDictionary<string, string[]> Allowed { get; init; }

    /// <summary>Types (full names of outermost types) that may use every layer.</summary>
    public required IReadOnlyCollection<string> Roots { get; init; }

    public int LayerOf(string? ns)
    {
        for (var i = 0; i < Layers.Count; i++)
            if (Layers[i].Contains(ns)) return i;
        return -1;
    }

    /// <summary>The full name of the type that holds <paramref name="t"/> (itself when it is not nested).</summary>
    public static string Outermost(IType t)
    {
        var name = t.FullName;
        var plus = name.IndexOf('+');
        return plus < 0 ? name : name[..plus];
    }

    public static string ShortName(string fullName)
    {
        var dot = fullName.LastIndexOf('.');
        var name = dot < 0 ? fullName : fullName[(dot + 1)..];
        var tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>One rule per layer that has one above it; null when there is nothing to check.</summary>
    public IArchRule? Rule(Architecture architecture)
    {
        var types = architecture.Types.ToList();
        IArchRule? all = null;
        foreach (var ns in Layers.Take(Layers.Count - 1).SelectMany(l => l))
        {
            var level = LayerOf(ns);
            var allowed = Allowed.TryGetValue(ns, out var a) ? a : Array.Empty<string>();
            var sources = types.Where(t => t.Namespace.FullName == ns && !Roots.Contains(Outermost(t))).ToList();
            var above = types.Where(t => LayerOf(t.Namespace.FullName) > level && !allowed.Contains(ShortName(Outermost(t)))).ToList();
            if (sources.Count == 0 || above.Count == 0) continue;
            var rule = Types().That().Are(sources).Should().NotDependOnAny(above)
                .Because($"{ns} may use only its own layer and those below it (src/Vessaro/README.md, \"Layers\")");
            all = all == null ? rule : all.And(rule);
        }
        return all;
    }

    /// <summary>The named upward uses that no type makes any more: each would let a new use through unseen.</summary>
    public IEnumerable<string> Unused(Architecture architecture)
    {
        var used = new HashSet<(string, string)>();
        foreach (var t in architecture.Types)
            foreach (var d in t.Dependencies)
                used.Add((t.Namespace.FullName, ShortName(Outermost(d.Target))));
        foreach (var (ns, names) in Allowed)
            foreach (var name in names)
                if (!used.Contains((ns, name)))
                    yield return ns + " -> " + name;
    }
}
