using Vessaro.Engine;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// What the back key closes before it leaves the game: the window on top, when it is a popup or a home
/// screen the player opened (closed as its own close button would), or an open question, answered as
/// its "no" would be. The fight HUD, the title and the run screens are left to their own buttons. Each
/// window's view class says which (<see cref="BackKeyAttribute"/>).
/// </summary>
public static class BackKeyWindows
{
    /// <summary>The shown window drawn on top of the others (the higher layer, then the later sibling), or null; passive ones are looked through.</summary>
    public static UIBaseWindow? Top()
    {
        var manager = UIManager.Instance;
        if (manager == null) return null;
        UIBaseWindow? top = null;
        var best = (layer: -1, sibling: -1);
        foreach (var window in manager.UIList)
        {
            if (!SceneObject.IsAlive(window) || !window.isShow || !window.gameObject.activeInHierarchy) continue;
            if (window.UIData != null && BackKeyAttribute.Of(window.GetType()) == BackKeyRule.LookThrough) continue;
            var layer = window.transform.parent?.GetSiblingIndex() ?? 0;
            var at = (layer, window.transform.GetSiblingIndex());
            if (at.CompareTo(best) <= 0) continue;
            best = at;
            top = window;
        }
        return top;
    }

    /// <summary>Closes the top window if the back key may; true when the press was used.</summary>
    public static bool CloseTop()
    {
        var top = Top();
        if (top == null) return false;
        var rule = BackKeyAttribute.Of(top.GetType());
        if (rule == BackKeyRule.AnswerNo && top is MessageBoxWindow box) return AnswerNo(box);
        if (top.UIData == null || rule != BackKeyRule.Close) return false;
        if (top is EquipmentExtractView chests && chests.ExtractResultPanel is { } result && result.gameObject.activeInHierarchy)
        {
            // A chest being opened is watched to its end; an opened one closes as its own button does.
            if (result.DisactiveObject is { activeInHierarchy: true }) result.ClickESC(result.gameObject);
            return true;
        }
        // The options close as their background tap does: a passive's detail open over them goes first,
        // and closing them lets the time they paused run again.
        if (top is OptionView options) options.clickColse(options);
        else top.OnClose();
        return true;
    }

    /// <summary>
    /// The back key on an open question: the box closes as its "no" would, so the press never asks the
    /// question again. A "no" that has a name of its own ("Abandon" a saved run) is an act, not a step
    /// back: the box then stays for the player's choice, and the press is used all the same.
    /// </summary>
    private static bool AnswerNo(MessageBoxWindow box)
    {
        if (box.NotBtn is { activeInHierarchy: true } no && box.NotText?.text == box.normalNotText) box.OnClickBack(no);
        return true;
    }
}
