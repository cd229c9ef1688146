using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.UI;

/// <summary>
/// Where a world position appears on the interface: projected by the main camera and taken into the
/// interface root's space (origin at the centre), which the overlay layers share.
/// </summary>
public static class OverlayPlacement
{
    /// <summary>The interface point of a world position; the origin when there is no camera or root yet.</summary>
    public static Vector2 ToUI(Vector3 world)
    {
        var root = UIManager.Instance?.canvas?.rectTransform;
        return MyUtil.WorldToUIPoint(Camera.main, world, root);
    }

    public static Vector2 ToUI(Transform? follow) =>
        follow != null && SceneObject.IsAlive(follow) ? ToUI(follow.position) : Vector2.Zero;
}
