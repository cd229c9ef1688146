using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// The questions of the game (continue the saved run, leave for home, cancel an assignment): a box with
/// a title, a message and an OK and a cancel button. The box is opened through the window manager once
/// and afterwards refilled and shown again directly; the answer goes to <see cref="backSelFun"/>.
/// </summary>
public sealed class MessageBoxCtrl : Singleton<MessageBoxCtrl>
{
    public enum MsgBoxType { ALLBTN = 0, ONLY = 1 }

    public delegate void BackSel(bool isTrue);

    public const string DefaultTitle = "Warn";

    /// <summary>The answer callback, set by the asking code: true for OK, false for cancel.</summary>
    public BackSel? backSelFun;

    private MessageBoxWindow? window;

    public MessageBoxWindow? msgWindow
    {
        get => window != null && SceneObject.IsAlive(window) ? window : null;
        set => window = value;
    }

    public string msg = string.Empty;
    public string tilte = DefaultTitle;
    public MsgBoxType msgType = MsgBoxType.ALLBTN;

    /// <summary>Button layout of the next <see cref="ShowBox"/>.</summary>
    public void ShowBtnType(int type) => msgType = (MsgBoxType)type;

    public void ShowBox(string bodymsg, string title)
    {
        msg = bodymsg ?? string.Empty;
        tilte = title ?? string.Empty;
        var box = msgWindow;
        if (box != null)
        {
            box.ShowData(tilte, msg);
            box.SetShowType((int)msgType);
            return;
        }
        var manager = UIManager.Instance;
        if (manager == null)
        {
            Loger.Error("====MessageBoxCtrl: no window manager for the question \"" + msg + "\"====");
            return;
        }
        manager.OpenPanel((int)T_UIItem.UID.MESSAGE_BOX_WINDOW, BackView);
    }

    public void BackView(object view)
    {
        msgWindow = view as MessageBoxWindow;
        msgWindow?.ShowData(tilte, msg);
        msgWindow?.SetShowType((int)msgType);
    }

    public void ChangeOkText(string text) => msgWindow?.ChangeOkText(text);

    public void ChangeNotText(string text) => msgWindow?.ChangeNotText(text);

    /// <summary>Forgets the question (callback, texts, layout) without touching the box.</summary>
    public void Close()
    {
        backSelFun = null;
        msg = string.Empty;
        tilte = DefaultTitle;
        msgType = MsgBoxType.ALLBTN;
    }

    public override void ClearData()
    {
        base.ClearData();
        Close();
        window = null;
    }
}
