/*
 * Copies in two passes: CopyTree first builds blank counterparts for the whole tree and enters
 * each original with its copy in a CloneMap, and only then does CopyFields fill them, so a field
 * can point at an object anywhere in the tree. Instantiate goes on to parent, pose, track and
 * activate the copy in a world, while CloneTemplate ends after the OnCloned calls. The map and the
 * pair list belong to one call; the field cache is the only state shared between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Vessaro.Engine;

/// <summary>
/// Deep copy of an object tree with its components. Saved state is copied field by field: public
/// fields (unless [NonSerialized]) and fields marked [SerializeField]. References into the original
/// tree are pointed at the copies; lists and arrays are copied; [Serializable] plain classes are copied
/// deeply; delegates are never copied; other references (sprites, fonts, clips) are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by exact runtime type. Two threads may both compute an entry, which is harmless
    /// because the result depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, float? rotationZ = null) where T : SceneObject
    {
        // Given a component, its whole object is copied; the return statement looks up that
        // component's counterpart in the map.
        var sourceObject = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be instantiated"),
        };
        var world = parent?.gameObject.world ?? World.Current;
        var map = new CloneMap();
        var pairs = new List<(Component src, Component dst)>();
        var rootCopy = CopyTree(sourceObject, world, map, pairs);

        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);

        // Attach to the requested parent, then fix the pose.
        if (parent != null)
        {
            if (worldPositionStays)
            {
                // Read from the source and written back after parenting, because the position
                // setter works against the parent in place at that time.
                var worldPos = sourceObject.transform.position;
                rootCopy.transform.SetParentRawForClone(parent);
                rootCopy.transform.position = worldPos;
            }
            else rootCopy.transform.SetParentRawForClone(parent);
        }
        // Comes after parenting, so an explicit position wins over the one kept by
        // worldPositionStays.
        if (position.HasValue) rootCopy.transform.position = position.Value;
        if (rotationZ.HasValue) rootCopy.transform.rotationZ = rotationZ.Value;

        // Runs once all fields and the pose are set, so a hook may follow references to other
        // copies. Pairs go parent before child, transform first. A hook that throws is logged and
        // the rest still run.
        foreach (var (src, dst) in pairs)
        {
            try { dst.OnCloned(src, map); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"copy of {dst.GetType().Name} failed: {e}"); }
        }

        foreach (var (_, dst) in pairs)
            if (dst is not Transform) world.Track(dst);

        world.ActivateClone(rootCopy);

        return original is GameObject ? (T)(SceneObject)rootCopy : (T)(SceneObject)map.Remap((Component)(SceneObject)original)!;
    }

    /// <summary>
    /// A deep copy that stays outside every world, like the template it copies: a template that
    /// includes another gets its own copy of that tree. No lifecycle hook runs on it.
    /// </summary>
    public static GameObject CloneTemplate(GameObject source)
    {
        var map = new CloneMap();
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(source, null, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs)
        {
            try { dst.OnCloned(src, map); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"copy of {dst.GetType().Name} failed: {e}"); }
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, World? world, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.name, world, rect: src.transform is RectTransform)
        {
            tag = src.tag,
            layer = src.layer,
        };
        copy.SetActiveSilently(src.activeSelf);
        map.Add(src, copy);
        map.Add(src.transform, copy.transform);
        // The constructor chose only between a plain and a rect transform; another transform type
        // is swapped in here.
        if (src.transform.GetType() != copy.transform.GetType())
            copy.ReplaceTransform((Transform)Activator.CreateInstance(src.transform.GetType(), nonPublic: true)!);
        // Entered again because the swap may have replaced copy.transform; otherwise references
        // would lead to the discarded one.
        map.Add(src.transform, copy.transform);
        pairs.Add((src.transform, copy.transform));

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var dst = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(dst);
            map.Add(c, dst);
            pairs.Add((c, dst));
        }

        foreach (var child in src.transform.children)
        {
            var childCopy = CopyTree(child.gameObject, world, map, pairs);
            // Only the top copy may remain a root of the world, so a child is taken off the roots
            // before it is attached.
            world?.RemoveRoot(childCopy.transform);
            copy.transform.AttachChildRaw(childCopy.transform);
        }
        return copy;
    }

    internal static void CopyFields(object src, object dst, CloneMap map)
    {
        foreach (var field in SavedFields(src.GetType()))
        {
            var value = field.GetValue(src);
            field.SetValue(dst, CopyValue(value, map));
        }
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        if (value == null) return null;
        var type = value.GetType();
        // A struct is taken whole, so references inside it are not remapped.
        if (type.IsValueType || value is string) return value;
        if (value is Delegate) return null;
        // Must precede the cases below: scene objects are only looked up in the map, never copied
        // from here.
        if (value is SceneObject so) return map.Remap(so);
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            // Elements go through the same rules: of three components, two inside the tree and one
            // outside, the new array holds two copies and the outside original.
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        // Matches List<> itself; a class derived from it falls through to the checks below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in (IDictionary)value)
                dict[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return dict;
        }
        // The map records only scene objects, so a plain object held by two fields becomes two
        // copies, and such data must not refer back to itself. Without a parameterless constructor
        // the instance is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in AllInstanceFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    /// <summary>The saved-state fields of a component type, base classes included.</summary>
    public static FieldInfo[] SavedFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks level by level because reflection on a derived type omits private fields of its
        // bases. Stopping at SceneObject leaves that class's own state as construction set it.
        for (var level = t; level != null && level != typeof(SceneObject) && level != typeof(object); level = level.BaseType)
        {
            foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                // For SpriteRenderer this takes sortingLayerId, private but marked, and skips
                // registeredIn, so a copy starts unregistered.
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Wider than SavedFields: private fields need no mark and readonly ones are included.
    /// </summary>
    private static IEnumerable<FieldInfo> AllInstanceFields(Type t)
    {
        for (var level = t; level != null && level != typeof(object); level = level.BaseType)
            foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false)) yield return f;
    }
}
