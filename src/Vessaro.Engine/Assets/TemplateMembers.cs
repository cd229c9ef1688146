using System.Collections.Concurrent;
using System.Reflection;

namespace Vessaro.Engine.Assets;

/// <summary>A field or property that a template may set by name, with the bound its numbers keep (<see cref="TemplateRangeAttribute"/>; none when null).</summary>
internal sealed record TemplateMember(string Name, Type Type, Action<object, object?> Set, double? Most = null);

/// <summary>
/// The settable members of a type: saved-state fields (public, or marked [SerializeField], including
/// the backing fields of auto-properties under the property's name) and public settable instance
/// properties. Names match exactly first, then ignoring case.
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> Exact = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> Loose = new();

    public static TemplateMember? Find(Type type, string name)
    {
        var exact = Exact.GetOrAdd(type, Build);
        if (exact.TryGetValue(name, out var member)) return member;
        var loose = Loose.GetOrAdd(type, t => new Dictionary<string, TemplateMember>(Exact.GetOrAdd(t, Build), StringComparer.OrdinalIgnoreCase));
        return loose.GetValueOrDefault(name);
    }

    private static Dictionary<string, TemplateMember> Build(Type type)
    {
        var map = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        IEnumerable<FieldInfo> fields = typeof(Component).IsAssignableFrom(type)
            ? Cloner.SavedFields(type)
            : PlainSavedFields(type);
        foreach (var f in fields)
        {
            var name = f.Name;
            if (name.StartsWith('<'))
            {
                var end = name.IndexOf('>');
                if (end <= 1) continue;
                name = name[1..end];
            }
            map.TryAdd(name, new TemplateMember(name, f.FieldType, f.SetValue, f.GetCustomAttribute<TemplateRangeAttribute>()?.Most));
        }
        for (var level = type; level != null && level != typeof(SceneObject) && level != typeof(object); level = level.BaseType)
        {
            foreach (var p in level.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true }) continue;
                if (p.Name is "name" or "tag") continue; // the node's own keys set these
                var property = p;
                map.TryAdd(p.Name, new TemplateMember(p.Name, p.PropertyType, (target, value) => property.SetValue(target, value), p.GetCustomAttribute<TemplateRangeAttribute>()?.Most));
            }
        }
        return map;
    }

    private static IEnumerable<FieldInfo> PlainSavedFields(Type type)
    {
        for (var level = type; level != null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) yield return f;
            }
        }
    }
}
