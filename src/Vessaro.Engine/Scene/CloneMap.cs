namespace Vessaro.Engine;

/// <summary>Maps the objects and components of an original tree to their copies during Instantiate.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject original, SceneObject copy) => map[original] = copy;

    /// <summary>The copy of a reference inside the original tree, or the reference itself when it points outside.</summary>
    public T? Remap<T>(T? original) where T : class
    {
        if (original is SceneObject so && map.TryGetValue(so, out var copy)) return copy as T;
        return original;
    }
}
