using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// The message box (registry row 4). Its buttons answer the controller's question; the box then
/// only hides itself, so the next question shows it again without the window manager.
/// </summary>
[BackKey(BackKeyRule.AnswerNo)]
public sealed class MessageBoxWindow : UIBaseWindow
{
    [NonSerialized] public GameObject? OkBtn;
    [NonSerialized] public GameObject? NotBtn;
    [NonSerialized] public Text? title;
    [NonSerialized] public Text? msgTxt;
    [NonSerialized] public GameObject? titleBg;
    [NonSerialized] public Text? OKText;
    [NonSerialized] public Text? NotText;
    [NonSerialized] public string normalOkText = string.Empty;
    [NonSerialized] public string normalNotText = string.Empty;

    public override void OnShow()
    {
        base.OnShow();
        OkBtn = SwapChild("Body/BtnList/OkBtn");
        NotBtn = SwapChild("Body/BtnList/NotBtn");
        title = SwapText("Body/Title");
        if (title != null) title.text = MessageBoxCtrl.DefaultTitle;
        msgTxt = SwapText("Body/Text");
        titleBg = SwapChild("Body/bgTitle");
        OKText = SwapText("Body/BtnList/OkBtn/Text");
        NotText = SwapText("Body/BtnList/NotBtn/Text");
        normalOkText = UIUtil.Tips(T_tips.UID.tips_general_btn1);
        normalNotText = UIUtil.Tips(T_tips.UID.tips_general_btn2);
        AddBtnClickListener(OkBtn, OnClickBack);
        AddBtnClickListener(NotBtn, OnClickBack);
    }

    public void ShowData(string titleText, string message)
    {
        gameObject.SetActive(true);
        // Shown again without the window manager: it must still come over the window that asks.
        transform.SetAsLastSibling();
        if (title != null) title.text = titleText;
        if (msgTxt != null) msgTxt.text = message;
        titleBg?.SetActive(titleText != string.Empty);
    }

    public void SetShowType(int type)
    {
        if (type != (int)MessageBoxCtrl.MsgBoxType.ALLBTN) NotBtn?.SetActive(false);
        else
        {
            NotBtn?.SetActive(true);
            OkBtn?.SetActive(true);
            if (NotText != null) NotText.text = normalNotText;
        }
        UIUtil.PlayConfigSound(ConfigIds.SoundMessageBox);
        if (OKText != null) OKText.text = normalOkText;
    }

    public void OnClickBack(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        bool answer;
        if (ReferenceEquals(go, OkBtn)) answer = true;
        else if (ReferenceEquals(go, NotBtn)) answer = false;
        else return;
        // The question is forgotten before its answer runs, so the answer may ask the next one.
        var ctrl = MessageBoxCtrl.Instance;
        var callback = ctrl.backSelFun;
        Close();
        if (callback == null) return;
        try { callback(answer); }
        catch (Exception e) { Loger.Error("====message box answer failed: " + e); }
    }

    /// <summary>Forgets the controller's question and hides the box (it stays listed by the window manager).</summary>
    public void Close()
    {
        MessageBoxCtrl.Instance.Close();
        gameObject.SetActive(false);
    }

    public void ChangeOkText(string text)
    {
        if (OKText != null) OKText.text = text;
    }

    public void ChangeNotText(string text)
    {
        if (NotText != null) NotText.text = text;
    }
}
