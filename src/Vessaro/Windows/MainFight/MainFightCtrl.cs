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
}
