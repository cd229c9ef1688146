namespace Vessaro.Engine.UI;

/// <summary>
/// Group settings for a node and everything below it: alpha multiplies into every graphic, a
/// non-interactable group disables the selectables below, and with <see cref="blocksRaycasts"/>
/// false nothing below receives the pointer. Alpha 0 alone still blocks.
/// </summary>
[TemplateComponent]
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>False when a group on or above <paramref name="node"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (var t = node; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
