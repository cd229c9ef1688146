using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Core;

public static partial class MyUtil
{
    /// <summary>
    /// A world position as a local point of an interface rectangle: projected by the world camera, then
    /// taken into <paramref name="uiParent"/>'s space (overlay canvases draw in screen pixels, so the
    /// interface camera is not needed). The origin when the conversion fails.
    /// </summary>
    public static Vector2 WorldToUIPoint(Camera? mainCamer, Vector3 wpos, RectTransform? uiParent, Camera? uiCamer = null)
    {
        if (!SceneObject.IsAlive(mainCamer) || !SceneObject.IsAlive(uiParent)) return Vector2.Zero;
        var screen = mainCamer!.WorldToScreenPoint(wpos);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(uiParent!, new Vector2(screen.X, screen.Y), out var local)
            ? local
            : Vector2.Zero;
    }

    /// <summary>Exactly one touch is down, it has just begun, and it is over an interface element.</summary>
    public static bool IsClickDownOverUI() => IsTouchOverUI(TouchPhase.Began);

    /// <summary>As <see cref="IsClickDownOverUI"/> for a touch that has just ended.</summary>
    public static bool IsClickUpOverUI() => IsTouchOverUI(TouchPhase.Ended);

    private static bool IsTouchOverUI(TouchPhase phase)
    {
        if (Input.touchCount != 1) return false;
        var touch = Input.GetTouch(0);
        return touch.phase == phase && EventSystem.current.IsPointOverInterface(touch.position);
    }

    /// <summary>Greys an image out or back.</summary>
    public static void Gray(Image? image, bool isGray)
    {
        if (SceneObject.IsAlive(image)) image!.grey = isGray;
    }

    public static void Gray(Button? button, bool isGray)
    {
        if (SceneObject.IsAlive(button)) Gray(button!.GetComponent<Image>(), isGray);
    }

    /// <summary>Greys the object's own image and every image on the active objects below it.</summary>
    public static void Gray(GameObject? go, bool isGray)
    {
        if (!SceneObject.IsAlive(go)) return;
        Gray(go!.GetComponent<Image>(), isGray);
        foreach (var image in go.GetComponentsInChildren<Image>()) Gray(image, isGray);
    }

    public static void GrayRaw(GameObject? go, bool isGray)
    {
        if (!SceneObject.IsAlive(go)) return;
        foreach (var raw in go!.GetComponentsInChildren<RawImage>()) raw.grey = isGray;
    }

    /// <summary>Whether any image of the hierarchy is greyed out.</summary>
    public static bool IsBtnBan(GameObject? go) =>
        SceneObject.IsAlive(go) && go!.GetComponentsInChildren<Image>(includeInactive: true).Any(i => i.grey);

    public static void SetColor(GameObject? go, bool isGray) { }

    /// <summary>Keeps the colours of every image and text of the hierarchy and sets their alpha.</summary>
    public static void SetImageAlpha(GameObject? obj, float value)
    {
        if (!SceneObject.IsAlive(obj)) return;
        foreach (var g in obj!.GetComponentsInChildren<Graphic>()) g.color = g.color.WithAlpha(value);
    }

    public static void SetImageColor(GameObject? obj, Color color)
    {
        if (!SceneObject.IsAlive(obj)) return;
        foreach (var g in obj!.GetComponentsInChildren<Graphic>()) g.color = color;
    }

    public static void SetImageColor(GameObject? obj, byte r, byte g, byte b, byte a) => SetImageColor(obj, Color.FromBytes(r, g, b, a));

    public static void SetImgColor(Image? img, Color color)
    {
        if (SceneObject.IsAlive(img)) img!.color = color;
    }

    /// <summary>Places an interface node by its top-left corner: both anchors there, scale 1, at <paramref name="pos"/>.</summary>
    public static GameObject? SetUiPos(GameObject? obj, Vector3 pos)
    {
        if (!SceneObject.IsAlive(obj)) return obj;
        var rt = obj!.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.localPosition = Vector3.Zero;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.localScale = Vector3.One;
        rt.anchoredPosition3D = pos;
        return obj;
    }
}
