/*
 * Looks up a type's step methods by reflection when first asked, then serves the cached,
 * unchanging answer to all components of that type through Component.Hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vessaro.Engine;

/// <summary>Which per-frame steps a component type overrides, so the loop skips the rest.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentHooks
    {
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
    });

    private static bool Overrides(Type t, string method)
    {
        // The empty parameter list matters: an overload such as Update(int) neither matches nor
        // makes the lookup ambiguous.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is that base, not Component.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
