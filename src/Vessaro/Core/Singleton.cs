namespace Vessaro;

/// <summary>
/// A plain singleton: the one <typeparamref name="T"/> is made on the first use of the type and lives
/// for the whole process. Base of the window controllers.
/// </summary>
public class Singleton<T> : IClearData where T : class, new()
{
    protected static readonly T instance;

    static Singleton() => instance = new T();

    public static T Instance => instance;

    public virtual void ClearData() { }
}
