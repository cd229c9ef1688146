using System.Collections.Frozen;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Core;

public static partial class MyUtil
{
    private static int lineOfSightMask;
    private static int sceneryMask;

    /// <summary>Test-only: the cached masks follow a reset of the layer names; the editor content path is found again.</summary>
    internal static void ResetForTests()
    {
        lineOfSightMask = 0;
        sceneryMask = 0;
        sourceContent = null;
        shared = new Random(DefaultSeed);
        weightDraw.Clear();
        flashSprites.Clear();
    }

    /// <summary>Every layer except effects, projectiles, water and pits: what blocks a line of sight.</summary>
    public static int LineOfSightMask => lineOfSightMask != 0 ? lineOfSightMask
        : lineOfSightMask = ~LayerMask.GetMask("effect", "Bulleteff1", "Bulleteff2", "Water2", "Pitfall");

    /// <summary>Every layer except effects, projectiles, pits and the two actor layers: the scenery.</summary>
    public static int SceneryMask => sceneryMask != 0 ? sceneryMask
        : sceneryMask = ~LayerMask.GetMask("effect", "Bulleteff1", "Bulleteff2", "Pitfall", "player", "enemy");

    /// <summary>Distance in the x-y plane of the 2D game.</summary>
    public static float Get2DMagnitude(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Distance in the x-z plane.</summary>
    public static float GetMagnitude(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Whether a ray from <paramref name="myTrans"/> toward <paramref name="target"/> first hits the target's own object.</summary>
    public static bool Check2DRayTarget(Transform? target, Transform? myTrans, int colortype, float dis)
    {
        if (!SceneObject.IsAlive(target) || !SceneObject.IsAlive(myTrans)) return false;
        var origin = new Vector2(myTrans!.position.X, myTrans.position.Y);
        var to = new Vector2(target!.position.X, target.position.Y) - origin;
        if (to.LengthSquared() < 1e-12f) return false;
        var hit = Physics2D.Raycast(origin, Vector2.Normalize(to), dis, LineOfSightMask);
        return hit && hit.collider!.gameObject == target.gameObject;
    }

    /// <summary>
    /// The first hit of a ray from point <paramref name="myTrans"/> toward point <paramref name="target"/>:
    /// only the named layer when <paramref name="Layer"/> is longer than one character, else the scenery.
    /// </summary>
    public static RaycastHit2D Get2DRayTarget(Vector3 target, Vector3 myTrans, float dis, int colortype, string? Layer)
    {
        var mask = Layer != null && Layer.Length > 1 ? LayerMask.GetMask(Layer) : SceneryMask;
        var origin = new Vector2(myTrans.X, myTrans.Y);
        var to = new Vector2(target.X, target.Y) - origin;
        if (to.LengthSquared() < 1e-12f) return default;
        return Physics2D.Raycast(origin, Vector2.Normalize(to), dis, mask);
    }

    /// <summary>Sector 1..8 of the direction from <paramref name="to_"/> to <paramref name="from_"/>; 0 on a sector edge or for one point.</summary>
    public static int GetDirection(Vector3 from_, Vector3 to_)
    {
        var d = new Vector2(from_.X - to_.X, from_.Y - to_.Y);
        var len = d.Length();
        if (len < 1e-9f) return 0;
        var a = MathF.Acos(Math.Clamp(d.X / len, -1f, 1f)) * 180f / MathF.PI;
        if (d.Y < 0) a = -a;
        if (d.Y == 0 && d.X < 0) a = 180f;
        // Exact sector edges (and rounding just beside them) count as no sector.
        a = MathF.Round(a, 4);
        return a switch
        {
            > -50 and < 0 => 1,
            > 0 and < 50 => 2,
            > -90 and < -50 => 3,
            > -130 and < -90 => 4,
            > 50 and < 90 => 5,
            > 90 and < 130 => 6,
            > -180 and < -130 => 7,
            > 130 and < 180 => 8,
            _ => 0,
        };
    }

    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>Whether an entry of the list lies within <paramref name="distance"/> and half of <paramref name="angle"/> of the forward view; an inactive entry ends the walk.</summary>
    public static bool CheckAroundObject(Transform? currentTF, float distance, float angle, IReadOnlyList<GameObject?>? list)
    {
        if (!SceneObject.IsAlive(currentTF) || list == null) return false;
        foreach (var entry in list)
        {
            if (!SceneObject.IsAlive(entry) || !entry!.activeInHierarchy) return false;
            if (InCone(currentTF!, entry.transform, distance, angle, flat: true)) return true;
        }
        return false;
    }

    /// <summary>Every entry within 3D <paramref name="distance"/> and half of <paramref name="angle"/> of the forward view.</summary>
    public static GameObject[] CalculateAroundObject(Transform? currentTF, float distance, float angle, IReadOnlyList<GameObject?>? list)
    {
        if (!SceneObject.IsAlive(currentTF) || list == null) return [];
        return list.Where(e => SceneObject.IsAlive(e) && InCone(currentTF!, e!.transform, distance, angle, flat: false)).Select(e => e!).ToArray();
    }

    private static bool InCone(Transform from, Transform other, float distance, float angle, bool flat)
    {
        var far = flat ? GetMagnitude(from.position, other.position) : Vector3.Distance(from.position, other.position);
        if (far > distance) return false;
        var dir = other.position - from.position;
        if (dir.LengthSquared() < 1e-12f) return true;
        var cos = Math.Clamp(Vector3.Dot(Forward, Vector3.Normalize(dir)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI <= angle / 2f;
    }

    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    /// <summary>Puts the object and everything below it on the named layer.</summary>
    public static void SetLayerMask(GameObject? obj, string layerName)
    {
        if (!SceneObject.IsAlive(obj)) return;
        var layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) { Loger.Error("====layer not found: " + layerName); return; }
        obj!.SetLayerRecursively(layer);
    }

    /// <summary>Recolours every sprite on the active objects of the hierarchy, material colour included.</summary>
    public static void SetSpriteColor(GameObject? obj, Color color)
    {
        if (!SceneObject.IsAlive(obj)) return;
        foreach (var r in obj!.GetComponentsInChildren<SpriteRenderer>())
        {
            r.color = color;
            r.materialColor = color;
        }
    }

    public static void SetSpriteColor(GameObject? obj, byte r, byte g, byte b, byte a) => SetSpriteColor(obj, Color.FromBytes(r, g, b, a));

    /// <summary>Keeps the sprites' colours and sets their alpha.</summary>
    public static void SetSpriteAlpha(GameObject? obj, float value)
    {
        if (!SceneObject.IsAlive(obj)) return;
        foreach (var r in obj!.GetComponentsInChildren<SpriteRenderer>())
        {
            r.color = r.color.WithAlpha(value);
            r.materialColor = r.materialColor.WithAlpha(value);
        }
    }

    /// <summary>The white hit flash on or off for the object's sprites.</summary>
    public static void Set2DWhite(GameObject? go, bool isWhite)
    {
        if (!SceneObject.IsAlive(go)) return;
        var own = go!.GetComponent<SpriteRenderer>();
        if (own != null) own.whiteFlash = isWhite;
        // Every hit flashes: the list is reused (one thread runs the game).
        go.GetComponentsInChildren(flashSprites);
        foreach (var r in flashSprites) r.whiteFlash = isWhite;
        flashSprites.Clear();
    }

    private static readonly List<SpriteRenderer> flashSprites = new();

    /// <summary>A colour from an HTML colour text; transparent black when it does not parse.</summary>
    public static Color ConvertColor(string? colorString)
    {
        var text = colorString?.Trim() ?? string.Empty;
        if (text.Length is 4 or 5 && text.StartsWith('#'))
            text = "#" + string.Concat(text[1..].Select(c => new string(c, 2)));
        if (Color.TryParseHtml(text, out var c)) return c;
        return NamedColors.TryGetValue(text.ToLowerInvariant(), out var named) ? named : new Color(0, 0, 0, 0);
    }

    private static readonly FrozenDictionary<string, Color> NamedColors = new Dictionary<string, Color>
    {
        ["red"] = Color.red, ["green"] = Color.green, ["blue"] = Color.blue, ["white"] = Color.white,
        ["black"] = Color.black, ["yellow"] = Color.yellow, ["grey"] = Color.grey, ["gray"] = Color.grey,
        ["clear"] = Color.clear,
    }.ToFrozenDictionary();

    /// <summary>The object's component <typeparamref name="T"/>, added when missing.</summary>
    public static T GetGameObjMono<T>(GameObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T? FindInParents<T>(GameObject? go) where T : class => SceneObject.IsAlive(go) ? go!.GetComponentInParent<T>() : null;

    public static void RemoveAllChild(Transform? parentTrans)
    {
        if (!SceneObject.IsAlive(parentTrans)) return;
        for (var i = parentTrans!.childCount - 1; i >= 0; i--) SceneObject.Destroy(parentTrans.GetChild(i).gameObject);
    }

    public static void SetActiveAndChild(GameObject? go, bool isActive)
    {
        if (!SceneObject.IsAlive(go)) return;
        foreach (var child in go!.transform.Children.ToArray()) SetActiveAndChild(child.gameObject, isActive);
        go.SetActive(isActive);
    }

    /// <summary>The path of an object under the interface root ("" for "System" or "Canvas").</summary>
    public static string GetBtnName(GameObject? obj)
    {
        if (!SceneObject.IsAlive(obj) || obj!.name is "System" or "Canvas") return string.Empty;
        var parent = obj.transform.parent;
        if (parent != null && parent.name != "Canvas") return GetBtnName(parent.gameObject) + "/" + obj.name;
        return obj.name;
    }

    public static void Destroy(GameObject? go) => SceneObject.Destroy(go);

    public static string GetFileName(string? file_path) => Path.GetFileNameWithoutExtension(file_path ?? string.Empty);

    /// <summary>
    /// The MD5 of a file as 32 lower-case hex digits; "" (logged) when it cannot be read, is no regular file
    /// or is past <see cref="Engine.IO.StoredFile.MaxBytes"/>.
    /// </summary>
    public static string md5file(string file)
    {
        var read = Engine.IO.StoredFile.Read(file ?? string.Empty);
        if (read.IsRead) return MD5Hash.Get(read.Bytes);
        Loger.Error("md5file() fail, error:" + read.Problem);
        return string.Empty;
    }

    public static void Write(string filePath, string text) => UtilityFile.WriteFile(filePath, text);

    public static void WriteBytes(string filePath, byte[] buf) => UtilityFile.WriteFile(filePath, buf);

    /// <summary>Percent-encodes the text as URI data.</summary>
    public static string GetUrlDeCode(string? str) => Uri.EscapeDataString(str ?? string.Empty);
}
