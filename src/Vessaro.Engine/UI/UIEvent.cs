using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.UI;

/// <summary>
/// A list of listeners added in code. Components keep these in [NonSerialized] fields so a copied
/// template starts with none of the template's listeners. A throwing listener is logged; the rest still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action call) => listeners.Add(call);
    public void RemoveListener(Action call) => listeners.Remove(call);
    public int GetListenerCount() => listeners.Count;

    public void Invoke()
    {
        foreach (var call in listeners.ToArray())
        {
            try { call(); }
            catch (Exception e) { EngineLog.Error($"interface event listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> call) => listeners.Add(call);
    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void Invoke(T value)
    {
        foreach (var call in listeners.ToArray())
        {
            try { call(value); }
            catch (Exception e) { EngineLog.Error($"interface event listener failed: {e}"); }
        }
    }
}
