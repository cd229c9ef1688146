namespace Vessaro.Engine;

/// <summary>
/// Base of everything that lives in the object tree: a name, an identity, and a lifetime that
/// ends with a deferred destroy. Stale references stay safe to hold: ask <see cref="IsAlive(SceneObject?)"/>.
/// </summary>
public abstract class SceneObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string name { get; set; }

    /// <summary>True until the object was destroyed (at the end of the frame that asked for it).</summary>
    public bool alive => !destroyed;

    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.destroyed;

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        var world = obj switch
        {
            GameObject go => go.world,
            Component c => c.gameObject.world,
            _ => null,
        };
        if (world == null)
        {
            obj.DestroyNow();
            return;
        }
        world.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running disable and destroy handlers now. For tools and tests.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Deep copy with components; the copy's callbacks run as if it was just created.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : SceneObject
    {
        return Cloner.Instantiate(original, parent, worldPositionStays);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float rotationZ, Transform? parent = null) where T : SceneObject
    {
        var copy = Cloner.Instantiate(original, parent, worldPositionStays: false, position, rotationZ);
        return copy;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
