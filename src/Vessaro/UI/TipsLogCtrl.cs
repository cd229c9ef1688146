using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// Short messages that rise over the screen and fade: a queue of plain texts and a queue of texts with
/// an icon, shown one at a time in the toast window (registry row 3), each next toast starting when the
/// one before ends its 1.5 s showing phase. A plain text already waiting is not queued twice.
/// </summary>
public sealed class TipsLogCtrl : MonoSingleton<TipsLogCtrl>
{
    [NonSerialized] private TipsLogView? view;

    public TipsLogView? tipsView
    {
        get => view != null && SceneObject.IsAlive(view) ? view : null;
        set => view = value;
    }

    [NonSerialized] public readonly List<string> showstr = new();
    [NonSerialized] public readonly List<string[]> showiconStr = new();
    [NonSerialized] public bool isShowTrue;
    [NonSerialized] public bool isShowOneTrue;

    // The toast in its showing phase: if the window goes away with it, the queues must not stall.
    [NonSerialized] private TipsLogItem? showing;

    public const string LogPrefix = "====toast: ";

    public void ShowMsg(string desc)
    {
        if (desc == null || showstr.Contains(desc)) return;
        Loger.Info(LogPrefix + desc);
        showstr.Add(desc);
        var v = tipsView;
        if (v == null) { OpenView(); return; }
        v.transform.SetAsLastSibling();
        CheckRunNext();
    }

    /// <summary>A toast with an icon: <paramref name="type"/> "1" an item icon, "2" an equipment icon, else the template's.</summary>
    public void ShowMsg(string desc, string icon, string type)
    {
        Loger.Info(LogPrefix + desc);
        showiconStr.Add([desc ?? string.Empty, icon ?? string.Empty, type ?? string.Empty]);
        var v = tipsView;
        if (v == null) { OpenView(); return; }
        v.transform.SetAsLastSibling();
        CheckRunIconNext();
    }

    private void OpenView()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.OpenPanel((int)T_UIItem.UID.TIPS_LOG_VIEW, BackView);
        else Loger.Error("====toast without a window manager: " + (showstr.Count > 0 ? showstr[^1] : "(icon toast)") + "====");
    }

    public void BackView(object v)
    {
        tipsView = v as TipsLogView;
        CheckRunNext();
        CheckRunIconNext();
    }

    /// <summary>Does nothing: the controller lives for the whole process.</summary>
    public void Destroy() { }

    public void CheckRunNext()
    {
        var v = tipsView;
        if (showstr.Count > 0 && !isShowTrue && v != null)
        {
            isShowOneTrue = true;
            var item = v.GetShowTips();
            if (item == null) return;
            item.showData(showstr[0]);
            showstr.RemoveAt(0);
            Play(item, () => { CheckRunNext(); CheckRunIconNext(); });
        }
        else isShowOneTrue = false;
    }

    public void CheckRunIconNext()
    {
        var v = tipsView;
        if (showiconStr.Count > 0 && !isShowTrue && v != null)
        {
            isShowOneTrue = true;
            var item = v.GetShowIconTips();
            if (item == null) return;
            var entry = showiconStr[0];
            item.showData(entry[0], entry[1], int.TryParse(entry[2], out var t) ? t : 0);
            showiconStr.RemoveAt(0);
            Play(item, () => { CheckRunIconNext(); CheckRunNext(); });
        }
        else if (isShowOneTrue)
        {
            isShowOneTrue = false;
            CheckRunNext();
        }
    }

    // When a showing phase ends, its own queue goes first and then the other kind gets its turn,
    // so a toast of the other kind queued meanwhile is never left waiting.
    private void Play(TipsLogItem item, Action next)
    {
        isShowTrue = true;
        showing = item;
        item.Show(() =>
        {
            if (showing == item) showing = null;
            isShowTrue = false;
            next();
        });
    }

    protected override void Update()
    {
        if (!isShowTrue || (showing != null && SceneObject.IsAlive(showing))) return;
        // The window (and with it the showing toast) was destroyed: carry on with a new window.
        isShowTrue = false;
        showing = null;
        if (showstr.Count == 0 && showiconStr.Count == 0) return;
        if (tipsView == null) OpenView();
        else { CheckRunNext(); CheckRunIconNext(); }
    }
}
