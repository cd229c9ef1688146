/*
 * Plays a timed fade on the banner and closes the window when the fade ends. Show builds one tween
 * sequence on the canvas group, with Callback as its first step. The sequence is killed on a new
 * Show, on disable and on release, so an old one cannot go on fading or closing a banner shown
 * again.
 */
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The room-cleared banner: fades in for half a second, holds one, fades out and closes, two seconds in all.</summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class MonsterClearView : UIBaseWindow
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 1f;

    /// <summary>Run when the banner starts, when set.</summary>
    [NonSerialized] public Action? Callback;
    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private Sequence? sequence;

    public override void OnShow()
    {
        base.OnShow();
        // The whole banner fades through this one alpha; without a group Show plays nothing.
        group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        if (HasChild("Text") && SwapText("Text") is { } caption) caption.text = UIUtil.Tips(T_tips.UID.tips_game_check);
    }

    public override void Show()
    {
        KillSequence();
        if (group == null) return;
        group.alpha = 0f;
        sequence = Tween.Sequence();
        // Callback is read when this step runs, so one set after the sequence is built but before
        // it starts still counts.
        sequence.AppendCallback(() => Callback?.Invoke())
            .Append(group.TweenAlpha(1f, FadeSeconds))
            .AppendInterval(HoldSeconds)
            .Append(group.TweenAlpha(0f, FadeSeconds));
        sequence.SetTarget(this).OnComplete(OnClose);
    }

    protected override void OnDisable() => KillSequence();

    private void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    public override void OnRelease()
    {
        KillSequence();
        if (MonsterClearCtrl.Instance.mainView == this) MonsterClearCtrl.Instance.mainView = null;
    }
}
