using System.Numerics;

namespace Vessaro.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the target with <see cref="Camera.backgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Draw over what the target already holds (a second camera on the same target).</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its
/// position, as wide as the target's aspect allows. Cameras draw in order of <see cref="depth"/>, each
/// only the objects whose layer is in <see cref="cullingMask"/>. With a <see cref="targetTexture"/> it
/// draws into that texture (for a preview shown by an interface image) instead of the screen.
/// Screen points are in pixels with the origin at the bottom-left.
/// </summary>
[TemplateComponent]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private sealed class CameraList : List<Camera> { }

    private static CameraList CamerasOf(World world) => world.Service(_ => new CameraList());

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.063f, 0.055f, 0.086f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = -1;
    public float depth;
    public Texture? targetTexture;

    private World? registeredIn;
    internal long enableOrder;
    private static long enableCounter;

    /// <summary>
    /// The camera that shows the game: the first enabled camera tagged "MainCamera" in the current world,
    /// else the enabled screen camera of lowest depth; null when there is none.
    /// </summary>
    public static Camera? main => MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        var list = CamerasOf(world);
        Camera? tagged = null, fallback = null;
        foreach (var c in list)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.CompareTag(MainCameraTag) && (tagged == null || c.enableOrder < tagged.enableOrder)) tagged = c;
            if (c.targetTexture == null && (fallback == null || c.depth < fallback.depth)) fallback = c;
        }
        return tagged ?? fallback;
    }

    /// <summary>The enabled cameras of a world in drawing order (depth, then the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllOf(World world)
    {
        var active = new List<Camera>();
        CollectActive(world, active);
        return active;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled cameras in drawing order, allocating nothing once it has grown.</summary>
    public static void CollectActive(World world, List<Camera> into)
    {
        into.Clear();
        foreach (var c in CamerasOf(world))
            if (c.isActiveAndEnabled) into.Add(c);
        into.Sort(DrawingOrder);
    }

    private static int DrawingOrder(Camera a, Camera b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.enableOrder.CompareTo(b.enableOrder);

    /// <summary>Width of what the camera draws into, in pixels.</summary>
    public int pixelWidth => targetTexture?.Width ?? Screen.width;

    /// <summary>Height of what the camera draws into, in pixels.</summary>
    public int pixelHeight => targetTexture?.Height ?? Screen.height;

    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * MathF.Max(orthographicSize, 1e-6f));

    /// <summary>The world rectangle in view (ignoring the camera's rotation).</summary>
    public RectF ViewRect()
    {
        var p = transform.position;
        var halfH = orthographicSize;
        var halfW = halfH * aspect;
        return new RectF(p.X - halfW, p.Y - halfH, 2 * halfW, 2 * halfH);
    }

    /// <summary>World x, y to target pixels (origin bottom-left).</summary>
    public Matrix3x2 worldToScreenMatrix => WorldToTargetMatrix(pixelWidth, pixelHeight);

    /// <summary>World x, y to the pixels of a target of the given size.</summary>
    public Matrix3x2 WorldToTargetMatrix(int width, int height)
    {
        var p = transform.position;
        var k = height / (2f * MathF.Max(orthographicSize, 1e-6f));
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
            * Matrix3x2.CreateRotation(-transform.rotationZ * MathF.PI / 180f)
            * Matrix3x2.CreateScale(k)
            * Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f);
    }

    /// <summary>A world point in target pixels; z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), worldToScreenMatrix);
        return new Vector3(s.X, s.Y, world.Z - transform.position.Z);
    }

    /// <summary>A point in target pixels back to the world; z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix3x2.Invert(worldToScreenMatrix, out var inv);
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), inv);
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }

    /// <summary>Whether this camera draws objects of the given layer.</summary>
    public bool Sees(int objectLayer) => objectLayer is >= 0 and < 32 && (cullingMask & (1 << objectLayer)) != 0;

    protected internal override void OnEnable()
    {
        registeredIn = gameObject.world;
        if (registeredIn == null) return;
        enableOrder = Interlocked.Increment(ref enableCounter);
        var list = CamerasOf(registeredIn);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) CamerasOf(registeredIn).Remove(this);
        registeredIn = null;
    }
}
