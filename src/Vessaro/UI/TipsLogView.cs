/*
 * Makes toasts on demand for the queue controller: OnShow binds and hides the two template
 * children, and each request clones one of them under this window for the caller to fill and play.
 */
using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.UI;

/// <summary>The toast window: each toast is a copy of its "Copy" (plain) or "CopyIcon" (with icon) child.</summary>
[BackKey(BackKeyRule.LookThrough)]
public sealed class TipsLogView : UIBaseWindow
{
    [NonSerialized] public GameObject? Copy;
    [NonSerialized] public GameObject? CopyIcon;

    public override void OnShow()
    {
        base.OnShow();
        Copy = SwapChild("Copy");
        CopyIcon = SwapChild("CopyIcon");
        Copy?.SetActive(false);
        CopyIcon?.SetActive(false);
    }

    public override void Show() { }

    public TipsLogItem? GetShowTips() => Make<TipsLogItem>(Copy);

    public TipsIconLogItem? GetShowIconTips() => Make<TipsIconLogItem>(CopyIcon);

    private T? Make<T>(GameObject? source) where T : TipsLogItem, new()
    {
        if (source == null || !SceneObject.IsAlive(source)) return null;
        var copy = SceneObject.Instantiate(source, transform);
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = Vector3.Zero;
        var item = copy.AddComponent<T>();
        // Binds the item's text before the caller fills it, because showData skips the text while
        // tipdesc is null.
        item.OnShow();
        return item;
    }
}
