using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The depth banner: the chapter's name and the depth reached out of the chapter's depths. It fades in
/// for a second, holds, fades out for a second and closes, on screen <c>T_config</c> 26 seconds in all.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class LevelStartView : UIBaseWindow
{
    public const float FadeSeconds = 1f;

    [NonSerialized] public Text? ChapterName;
    [NonSerialized] public Text? ChapterdeepthText;
    [NonSerialized] public Text? Chapterdeepth_MAX;
    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private Sequence? sequence;
    [NonSerialized] private bool closeNextFrame;

    public override void OnShow()
    {
        base.OnShow();
        ChapterName = SwapText("ChapterName");
        ChapterdeepthText = SwapText("Chapterdeepth");
        Chapterdeepth_MAX = SwapText("Chapterdeepth/Chapterdeepth_MAX");
        var caption = SwapText("ChapterNameLayer");
        if (caption != null) caption.text = UIUtil.Tips(T_tips.UID.tips_game_level_start_hint);
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        gameObject.SetActive(false);
    }

    public override void Show()
    {
        KillSequence();
        if (group != null) group.alpha = 0f;
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        if (chapter == null)
        {
            Loger.Error("====LevelStartView: no chapter is selected, the depth banner closes====");
            // Closing while the window manager is still showing the window would pull it out from under it.
            closeNextFrame = true;
            return;
        }
        if (Chapterdeepth_MAX != null) Chapterdeepth_MAX.text = chapter.Deepth_max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ChapterdeepthText != null) ChapterdeepthText.text = (MainGameMgr.Current?.currDepth ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ChapterName != null) ChapterName.text = chapter.ChapterName;
        if (group == null) return;
        // A value below 2 leaves no hold between the fades rather than a negative one.
        var hold = Math.Max(0, Config.GetConfigValue(ConfigIds.BannerSeconds, 3) - 2);
        sequence = Tween.Sequence()
            .Append(group.TweenAlpha(1f, FadeSeconds))
            .AppendInterval(hold)
            .Append(group.TweenAlpha(0f, FadeSeconds));
        sequence.SetTarget(this).OnComplete(OnClose);
    }

    protected override void Update()
    {
        if (!closeNextFrame) return;
        closeNextFrame = false;
        OnClose();
    }

    protected override void OnDisable()
    {
        closeNextFrame = false;
        KillSequence();
    }

    private void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    public override void OnRelease()
    {
        KillSequence();
        if (LevelStartCtrl.Instance.mainView == this) LevelStartCtrl.Instance.mainView = null;
    }
}
