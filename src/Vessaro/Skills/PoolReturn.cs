using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Skills;

/// <summary>Keeps pooled skill objects where the pool expects its free copies: inactive, under the pool.</summary>
public static class PoolReturn
{
    /// <summary>Parks <paramref name="obj"/> under the pool's object unless it is there already.</summary>
    public static void ToPool(GameObject obj)
    {
        var pool = GameObjectPool.Current;
        if (pool == null || !SceneObject.IsAlive(obj)) return;
        if (obj.transform.parent != pool.transform) pool.SetObjectParent(obj);
    }

    /// <summary>
    /// An effect put away by an ancestor (a spray on a hidden actor) is still active itself, which the
    /// pool reads as in use: make it inactive so the pool can hand it out again (the next spawn moves it
    /// back under the pool; moving it now could pull it out of a tree being destroyed).
    /// </summary>
    public static void IfOrphaned(Component c)
    {
        if (!SceneObject.IsAlive(c)) return;
        var go = c.gameObject;
        if (go.activeSelf && !go.activeInHierarchy) go.SetActive(false);
    }
}
