/*
 * Drives a boss health bar made of two stacked fills and a name line. MainFightCtrl holds two of
 * these through the HUD and calls SetIsShow to start or end a bar, then SetValue for each change.
 * Showing refills the bar, so a value must be sent after it, not before.
 */
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A boss bar of the fight HUD: the red fill jumps to the new value, the white fill trails it over 0.5 s.</summary>
public sealed class BossHPView : UIViewBase
{
    public const float TrailSeconds = 0.5f;

    [NonSerialized] public Image? Scrollbar_white;
    [NonSerialized] public Image? Scrollbar_red;
    /// <summary>
    /// The running trail of the white fill, or null when none runs.
    /// </summary>
    [NonSerialized] public Tween? bossHp;
    [NonSerialized] public Text? boss_name;

    public override void OnShow()
    {
        Scrollbar_white = SwapImage("Scrollbar_white");
        Scrollbar_red = SwapImage("Scrollbar_red");
        boss_name = SwapText("Boss_name");
        if (Scrollbar_white != null) Scrollbar_white.fillAmount = 1f;
        if (Scrollbar_red != null) Scrollbar_red.fillAmount = 1f;
        if (boss_name != null) boss_name.text = string.Empty;
    }

    /// <summary>Shows the bar refilled with the name line hidden, or hides it.</summary>
    public void SetIsShow(bool isShow, string name)
    {
        gameObject.SetActive(isShow);
        if (isShow)
        {
            // A trail left running would go on moving the white fill after it is refilled below.
            StopTrail();
            if (Scrollbar_white != null) Scrollbar_white.fillAmount = 1f;
            if (Scrollbar_red != null) Scrollbar_red.fillAmount = 1f;
        }
        if (boss_name != null)
        {
            boss_name.text = name ?? string.Empty;
            // The name is set but stays hidden, whether the bar shows or not, until
            // ShowBossName(true).
            boss_name.gameObject.SetActive(false);
        }
    }

    public void ShowBossName(bool isShow) => boss_name?.gameObject.SetActive(isShow);

    public void SetValue(float nowvalue, float topvalue)
    {
        // 30 of 120 gives 0.25; a top of zero or less gives an empty bar instead of a division by
        // zero.
        var value = topvalue > 0f ? Math.Clamp(nowvalue / topvalue, 0f, 1f) : 0f;
        StopTrail();
        if (Scrollbar_white != null) bossHp = Scrollbar_white.TweenFill(value, TrailSeconds).OnComplete(() => bossHp = null);
        if (Scrollbar_red != null) Scrollbar_red.fillAmount = value;
    }

    private void StopTrail()
    {
        bossHp?.Kill();
        bossHp = null;
    }

    public override void OnRelease() => StopTrail();
}
