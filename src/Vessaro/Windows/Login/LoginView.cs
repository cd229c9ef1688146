using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The title: tap to start. On the very first launch the tap enters chapter 1 at once, without paying
/// stamina; later it opens the tutorial checklist while the tutorial is unfinished, or just closes.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class LoginView : UIBaseWindow
{
    public const int FirstChapterKey = 1;

    [NonSerialized] public GameObject? StartButton;
    [NonSerialized] public Text? TapText;
    [NonSerialized] private bool started;
    [NonSerialized] private bool armed;

    public override void OnShow()
    {
        base.OnShow();
        StartButton = SwapChild("StartButton");
        TapText = SwapText("Text");
        if (TapText != null) TapText.text = UIUtil.Tips(T_tips.UID.tips_game_start);
        // Opened after the load already finished (a later opening): arm at once.
        if (LoginCtrl.Instance.isArmed) BindStart();
    }

    /// <summary>Arms the start button, once.</summary>
    public void BindStart()
    {
        if (armed || StartButton == null) return;
        armed = true;
        AddBtnClickListener(StartButton, StartOn);
    }

    public void StartOn(object go) => StartCallback();

    public void StartCallback()
    {
        if (started) return;
        started = true;
        var profile = PlayerSaveData.Instance;
        if (profile.isFirst == 1)
        {
            MainGameMgr.Current?.CheckShowGuide();
        }
        else
        {
            var chapter = Config.Chapter.GetData(FirstChapterKey);
            if (chapter != null) GameMapCtrl.Instance.SelChapter(chapter.Chapter);
            CoreMgr.Send(EventMsg.UPDATE_STAMINA);
        }
        UIUtil.PlayConfigSound(ConfigIds.SoundTitleStart);
        OnClose();
    }

    public void Remove() => OnClose();
}
