using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// Keeps a long scrolled list cheap: a cell whose rectangle is more than a margin outside the visible
/// area puts its content away (the cell itself stays, so the grid keeps its places), and takes it out
/// again as it scrolls near. A bag of hundreds of pieces then lays out and draws about what it shows.
/// </summary>
public static class ListCulling
{
    /// <summary>How far outside the viewport, in viewport heights, cells keep their content.</summary>
    public const float Margin = 0.5f;

    public static void Apply<T>(RectTransform? viewport, List<T> cells) where T : UIViewBase, ICullableCell
    {
        if (viewport == null || !SceneObject.IsAlive(viewport)) return;
        var view = viewport.WorldBounds();
        var pad = view.Height * Margin;
        float lo = view.Y - pad, hi = view.YMax + pad;
        foreach (var cell in cells)
        {
            if (!SceneObject.IsAlive(cell) || cell.transform is not RectTransform rt) continue;
            var b = rt.WorldBounds();
            cell.SetCulled(b.YMax < lo || b.Y > hi);
        }
    }
}
