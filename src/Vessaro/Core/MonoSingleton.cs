using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>
/// A singleton component: the first live one in the scene, else one made on a new object named
/// "Singleton of " and the type's full name. Subclasses that override Awake call the base first.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    protected static T? m_Instance;

    public static T instance
    {
        get
        {
            if (IsLive(m_Instance)) return m_Instance!;
            var found = GameObject.FindObjectOfType<T>();
            if (found != null)
            {
                Remember(found);
                return found;
            }
            var go = new GameObject("Singleton of " + typeof(T).FullName);
            var made = (T)go.AddComponent(typeof(T));
            Remember(made);
            made.Init();
            return made;
        }
    }

    /// <summary>The instance when one is live, without finding or making one.</summary>
    public static T? Current => IsLive(m_Instance) ? m_Instance : null;

    // A destroyed component, or one left behind in a world that is no longer current, counts as none.
    private static bool IsLive(T? c) => c != null && SceneObject.IsAlive(c) && c.gameObject.world == World.Current;

    /// <summary>Called once on an instance that <see cref="instance"/> had to make.</summary>
    public virtual void Init() { }

    protected override void Awake()
    {
        if (!IsLive(m_Instance)) Remember((T)this);
    }

    private static bool tracked;

    private static void Remember(T c)
    {
        if (!tracked)
        {
            tracked = true;
            SingletonRegistry.Track(static () => { m_Instance = null; tracked = false; });
        }
        m_Instance = c;
    }

    protected override void OnDestroy()
    {
        if (m_Instance == this) m_Instance = null;
    }
}
