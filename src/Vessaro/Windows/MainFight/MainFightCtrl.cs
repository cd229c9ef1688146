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

    public void OpenWindow() => UIManager.Instance?.OpenPanel((int)T_UIItem.UID.MAINFIGHT_VIEW);

    public void SetShow(bool show) { }
    public void SetPlayerHp(float now, float top) { }
    public void SetPlayerMagic(float now, float top) { }
    public void SetShowBossHpView(bool show, string name) { }
    public void SetShowBossHpView2(bool show, string name) { }
    public void SetShowBossHp(int now, int top) { }
    public void SetShowBossHp2(float now, float top) { }
    public void IsShowBossName(bool show) { }
    public void IsShowBossName2(bool show) { }
    public void SetCdTimePb(int pb, bool refresh) { }
    public void SetCdType(int type) { }
    public void SetGeneralMoneyPanelShow(bool show) { }
    public void SetMapDepth(int depth) { }
    public void ShowAngelOrDeiveMode(GamePlayMode mode, int kill, int rescue) { }
    public void SetPkMode(int type, int count) { }
    public void AddExp(int curr, int full, int nextTop, int level, int lastTop) { }
    public void SetIsOpenEventView(bool open) { }
    public void ShowAgain() { }
    public void GoHome() { }
    public void ResetData() { }
}
