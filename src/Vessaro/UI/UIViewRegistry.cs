using System.Reflection;

namespace Vessaro.UI;

/// <summary>
/// The view classes of the game by class name, for the window registry's <c>Clazz</c> column: every
/// concrete view of the game's own assembly, and nothing else, so a table can never name another type.
/// </summary>
public static class UIViewRegistry
{
    private static readonly Lazy<Dictionary<string, Type>> Views = new(Scan);

    private static Dictionary<string, Type> Scan()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        Type?[] types;
        try { types = typeof(UIViewBase).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(UIViewBase).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            map.TryAdd(t.Name, t);
        }
        return map;
    }

    /// <summary>The view class of that exact name, or null.</summary>
    public static Type? Find(string? clazz) => clazz != null && Views.Value.TryGetValue(clazz, out var t) ? t : null;

    /// <summary>The window class of that exact name (a <see cref="UIBaseWindow"/>), or null.</summary>
    public static Type? FindWindow(string? clazz)
    {
        var t = Find(clazz);
        return t != null && typeof(UIBaseWindow).IsAssignableFrom(t) ? t : null;
    }

    public static IReadOnlyCollection<string> Names => Views.Value.Keys;
}
