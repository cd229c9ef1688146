namespace Vessaro.Core;

/// <summary>
/// A plain singleton: the one <typeparamref name="T"/> is made on first use and lives for the whole
/// process (a process reset in tests drops it). Base of the window controllers.
/// </summary>
public class Singleton<T> : IClearData where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = new T();
            SingletonRegistry.Track(static () => instance = null);
            return instance;
        }
    }

    /// <summary>Whether the one instance has been made.</summary>
    public static bool IsMade => instance != null;

    public virtual void ClearData() { }
}
