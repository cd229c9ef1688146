using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// A window the window manager opens by its registry row: the optional close button, showing and
/// hiding, and the release of the blurred background when a blurring window goes away.
/// </summary>
public class UIBaseWindow : UIViewBase
{
    /// <summary>The window's registry row; null for sub-panels that the manager does not open.</summary>
    [NonSerialized] public T_UIItem? UIData;

    /// <summary>The root's child that closes any window that has it.</summary>
    public const string CloseButtonName = "CloseBtn";

    [NonSerialized] public GameObject? closeBtn;

    [NonSerialized] public Dictionary<string, GameObject> copyGameObj = new();

    [NonSerialized] private bool shown;

    /// <summary>The shown flag, changed only by <see cref="SetShow"/>.</summary>
    public bool isShow => shown;

    /// <summary>Binds "CloseBtn" when the template has one; window views call this first from their own OnShow.</summary>
    public override void OnShow()
    {
        if (!HasChild(CloseButtonName)) return;
        closeBtn = SwapChild(CloseButtonName);
        AddBtnClickListener(closeBtn, BackClose);
    }

    public void BackClose(object go) => OnClose();

    /// <summary>Closes through the window manager; views that ask first replace it and call the manager themselves.</summary>
    public virtual void OnClose()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.Close(this);
        else Loger.Error("====" + GetType().Name + ": no window manager to close it====");
    }

    /// <summary>Puts a stretched window over its whole layer, whatever pose the template was saved in.</summary>
    public virtual void InitPosition()
    {
        transform.localPosition = Vector3.Zero;
        if (transform is RectTransform rt)
        {
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = Vector2.Zero;
        }
        transform.localScale = Vector3.One;
    }

    public virtual void SetIndex(int index) { }

    public virtual void Hide() { }

    public void SetShow(bool show)
    {
        shown = show;
        if (show)
        {
            gameObject.SetActive(true);
            Show();
            return;
        }
        Hide();
        if (UIData is { IsShowBlue: true }) UIManager.ReleaseBlur();
        gameObject.SetActive(false);
    }

    /// <summary>The window manager destroys the window: its blur is given back now, not at the end of the frame.</summary>
    internal void Discard()
    {
        var wasBlurring = shown && UIData is { IsShowBlue: true };
        shown = false;
        Hide();
        Destroy();
        if (wasBlurring) UIManager.ReleaseBlur();
    }

    protected override void OnDestroy()
    {
        // A blurring window that is destroyed while shown gives the blur back like a hidden one.
        var wasBlurring = shown && UIData is { IsShowBlue: true };
        shown = false;
        base.OnDestroy();
        if (wasBlurring) UIManager.ReleaseBlur();
    }
}
