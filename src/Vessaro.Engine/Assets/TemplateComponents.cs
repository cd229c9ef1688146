using System.Reflection;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Assets;

/// <summary>
/// The component types that templates may name: those marked [TemplateComponent] in the engine
/// assembly and in assemblies registered here (the game registers its own at start-up). Names are
/// the class name and the attribute's alias, compared ignoring case. No other type can ever be made
/// from a template file.
/// </summary>
public static class TemplateComponents
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Registered = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds the marked component types of an assembly. Registering twice changes nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) RegisterLocked(assembly);
    }

    /// <summary>The component type registered under a name, or null.</summary>
    public static Type? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            RegisterLocked(typeof(TemplateComponents).Assembly);
            return ByName.GetValueOrDefault(name.Trim());
        }
    }

    private static void RegisterLocked(Assembly assembly)
    {
        if (!Registered.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type == null) continue;
            var mark = type.GetCustomAttribute<TemplateComponentAttribute>(inherit: false);
            if (mark == null) continue;
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            {
                EngineLog.Warning($"{type.FullName} is marked as a template component but is not a concrete component");
                continue;
            }
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            {
                EngineLog.Warning($"template component {type.FullName} has no parameterless constructor");
                continue;
            }
            Add(type.Name, type);
            if (!string.IsNullOrWhiteSpace(mark.Alias) && !string.Equals(mark.Alias, type.Name, StringComparison.OrdinalIgnoreCase))
                Add(mark.Alias.Trim(), type);
        }
    }

    private static void Add(string name, Type type)
    {
        if (ByName.TryGetValue(name, out var existing))
        {
            if (existing != type)
                EngineLog.Warning($"template component name \"{name}\" is taken by {existing.FullName}; {type.FullName} is not registered under it");
            return;
        }
        ByName[name] = type;
    }
}
