namespace Vessaro;

/// <summary>The fight HUD's facade; every operation does nothing while the HUD view does not exist.</summary>
public sealed class MainFightCtrl : Singleton<MainFightCtrl>
{
    /// <summary>Shows the HUD's test button and debug panel.</summary>
    public void OpenDebug() { }

    public void SetBagRed(bool show) { }

    private static readonly IReadOnlyList<SkillBtnView> NoButtons = Array.Empty<SkillBtnView>();

    /// <summary>The HUD's skill buttons in screen order (none while the HUD view does not exist).</summary>
    public IReadOnlyList<SkillBtnView> GetSkillBtnView() => NoButtons;

    /// <summary>True while the HUD joystick is held.</summary>
    public bool drag { get; set; }

    // What the actors tell the HUD; each forwards to the HUD view once there is one.

    /// <summary>Shows or hides the whole HUD view.</summary>
    public void SetShow(bool show) { }

    /// <summary>The hero's health as heart icons.</summary>
    public void SetPlayerHp(float now, float top) { }

    /// <summary>The magic bar and the skill buttons' enabled-by-magic state.</summary>
    public void SetPlayerMagic(float now, float top) { }

    /// <summary>The first boss bar with the boss's name, and its value.</summary>
    public void SetShowBossHpView(bool show, string name) { }

    public void SetShowBossHp(int now, int top) { }

    /// <summary>The second boss bar (a boss called into the room), and its value.</summary>
    public void SetShowBossHpView2(bool show, string name) { }

    public void SetShowBossHp2(float now, float top) { }

    /// <summary>Shows or hides the name label of the first or second boss bar.</summary>
    public void IsShowBossName(bool show) { }

    public void IsShowBossName2(bool show) { }
}
