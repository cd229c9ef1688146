/*
 * Enrols each data singleton in the shared clear list and passes event calls on to CoreMgr. The
 * Enum overloads use only the member's name as key, so equally named members of two enums meet on
 * one event.
 */
namespace Vessaro.Core;

/// <summary>A data singleton that registers itself for <see cref="ClearSingletonData.Clear"/>, with typed bus helpers.</summary>
public class SingletonDataBase<T> : Singleton<T> where T : class, new()
{
    /// <summary>
    /// The list keeps the instance referenced until SingletonRegistry.ResetAll empties it.
    /// </summary>
    public SingletonDataBase() => ClearSingletonData.list.Add(this);

    public void AddHandle(string key, EventMgr.EventFunc handle) => CoreMgr.Listen(key, handle);
    public void AddHandle(Enum key, EventMgr.EventFunc handle) => AddHandle(key.ToString(), handle);
    public void RemoveHandle(string key, EventMgr.EventFunc handle) => CoreMgr.Unlisten(key, handle);
    public void RemoveHandle(Enum key, EventMgr.EventFunc handle) => RemoveHandle(key.ToString(), handle);
    public void RaiseEvent(Enum key, object?[] args) => RaiseEvent(key.ToString(), args);
    public void RaiseEvent(string key, object?[] args) => CoreMgr.Send(key, args);
}
