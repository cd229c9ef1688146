using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.Autoplay;

/// <summary>Taps an interface element with the synthetic touch: press over its centre, release on the next frame.</summary>
public static class UiTap
{
    public static void Tap(AutoplaySession session, GameObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect == null) return;
        var b = rect.WorldBounds();
        var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        session.Input.Press(centre);
        session.Step();
        session.Input.Release();
    }
}
