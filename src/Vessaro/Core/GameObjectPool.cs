using System.Collections;
using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.Core;

/// <summary>
/// Keeps world objects for reuse by resource type and template name. An object is free exactly when it
/// is inactive itself, so giving one back means deactivating it. Free objects idle past their type's
/// limit are destroyed when the pool is trimmed.
/// </summary>
public sealed class GameObjectPool : MonoSingleton<GameObjectPool>
{
    public enum RESTYPE
    {
        ROLE = 0,
        BULLET = 1,
        MAGIC = 2,
        EFFECT = 3,
        MAP = 4,
        Prefab = 5,
    }

    public readonly Dictionary<RESTYPE, Dictionary<string, List<GameObjCache>>> cache = new();
    public GameObject? go;
    public GameObject? copyobj;

    // Delayed give-backs still waiting; one is called off when its object is handed out again first.
    private readonly Dictionary<GameObject, Routine> pendingCollects = new();

    protected override void Awake()
    {
        base.Awake();
        cache.Clear();
        pendingCollects.Clear();
    }

    /// <summary>The bundle a type loads from when no template is given.</summary>
    public static string BundleFor(RESTYPE key, string? urlName) => key switch
    {
        RESTYPE.ROLE => "Role",
        RESTYPE.BULLET => "Effect",
        RESTYPE.MAGIC => "Effect",
        RESTYPE.EFFECT => string.IsNullOrEmpty(urlName) ? "Effect" : urlName,
        RESTYPE.MAP => urlName ?? string.Empty,
        RESTYPE.Prefab => string.IsNullOrEmpty(urlName) ? "Prefab" : urlName,
        _ => urlName ?? string.Empty,
    };

    public static string PrefixFor(RESTYPE key) => key switch
    {
        RESTYPE.ROLE => "role_",
        RESTYPE.BULLET => "bullet_",
        RESTYPE.MAGIC => "magic_",
        RESTYPE.EFFECT => "effect_",
        RESTYPE.MAP => "map_",
        RESTYPE.Prefab => "prefab_",
        _ => string.Empty,
    };

    /// <summary>Seconds a free object of the type may idle before a trim destroys it.</summary>
    public static int IdleLimit(RESTYPE key) => key switch
    {
        RESTYPE.BULLET => 30,
        RESTYPE.EFFECT => 30,
        RESTYPE.Prefab => 30,
        _ => 60,
    };

    /// <summary>
    /// A ready, active object: a free one of that name, else a copy of <paramref name="template"/>, else one
    /// loaded from the type's bundle; reset to the local origin with scale 1. Null when nothing loads.
    /// </summary>
    public GameObject? CreateObject(RESTYPE key, string prename, GameObject? template = null, string urlName = "")
    {
        prename ??= string.Empty;
        GameObject? result = null;
        if (cache.TryGetValue(key, out var byName) && byName.TryGetValue(prename, out var list))
        {
            foreach (var entry in list)
            {
                if (!SceneObject.IsAlive(entry.obj) || entry.obj.activeSelf) continue;
                entry.lastTime = TimeTool.GetTimeStamp();
                result = entry.obj;
                CancelPendingCollect(result);
                break;
            }
        }

        if (result == null && template != null)
        {
            result = SceneObject.Instantiate(template);
            result.name = template.name;
            Add(key, prename, result);
        }
        else if (result == null)
        {
            var loaded = CoreMgr.assetBundle.LoadGameObject(BundleFor(key, urlName), prename);
            if (loaded == null) return null;
            copyobj = loaded;
            result = SceneObject.Instantiate(loaded, transform);
            result.name = PrefixFor(key) + result.name;
            if (key == RESTYPE.EFFECT) result.SetLayerRecursively(LayerMask.NameToLayer("effect"));
            Add(key, prename, result);
        }

        var t = result.transform;
        t.localPosition = Vector3.Zero;
        t.localEulerAngles = Vector3.Zero;
        t.localScale = Vector3.One;
        result.SetActive(true);
        go = result;
        return result;
    }

    private void Add(RESTYPE key, string prename, GameObject obj)
    {
        if (!cache.TryGetValue(key, out var byName)) cache[key] = byName = new Dictionary<string, List<GameObjCache>>();
        if (!byName.TryGetValue(prename, out var list)) byName[prename] = list = new List<GameObjCache>();
        list.Add(new GameObjCache(obj, TimeTool.GetTimeStamp()));
    }

    /// <summary>Gives an object back: deactivates it, and with <paramref name="isPrent"/> parks it under the pool.</summary>
    public void CollectObject(GameObject? obj, bool isPrent = false)
    {
        if (!SceneObject.IsAlive(obj)) return;
        obj!.SetActive(false);
        if (isPrent) obj.transform.SetParent(transform, false);
    }

    /// <summary>Gives an object back after <paramref name="delay"/> scaled seconds, parked under the pool.</summary>
    public void CollectObject(GameObject? obj, float delay)
    {
        if (!SceneObject.IsAlive(obj)) return;
        // A later give-back of the same object replaces an earlier one still waiting.
        CancelPendingCollect(obj!);
        var later = delay > 0f ? StartCoroutine(CollectLater(obj!, delay)) : null;
        if (later == null || later.IsDone) CollectObject(obj, true);
        else pendingCollects[obj!] = later;
    }

    private IEnumerator CollectLater(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        pendingCollects.Remove(obj);
        CollectObject(obj, true);
    }

    private void CancelPendingCollect(GameObject obj)
    {
        if (pendingCollects.Remove(obj, out var routine)) StopCoroutine(routine);
    }

    public void SetObjectParent(GameObject? obj)
    {
        if (SceneObject.IsAlive(obj)) obj!.transform.SetParent(transform, false);
    }

    /// <summary>
    /// Destroys free objects that idled longer than their type's limit, staggered 1 ms apart per name,
    /// and drops entries whose object was destroyed elsewhere. Active objects always stay.
    /// </summary>
    public void ClearAllMaxCount(int top)
    {
        var now = TimeTool.GetTimeStamp();
        foreach (var (key, byName) in cache)
        {
            var limit = IdleLimit(key);
            foreach (var list in byName.Values)
            {
                var n = 0;
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    var entry = list[i];
                    if (!SceneObject.IsAlive(entry.obj))
                    {
                        list.RemoveAt(i);
                        n++;
                    }
                    else if (!entry.obj.activeSelf && now - entry.lastTime > limit)
                    {
                        SceneObject.Destroy(entry.obj, n * 0.001f);
                        list.RemoveAt(i);
                        n++;
                    }
                }
            }
        }
    }

    /// <summary>How many entries the pool holds for a type and name.</summary>
    public int CountOf(RESTYPE key, string prename) =>
        cache.TryGetValue(key, out var byName) && byName.TryGetValue(prename, out var list) ? list.Count : 0;
}
