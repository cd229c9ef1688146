using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The fight HUD's controller (registry row 5) and the facade through which the run manager, the actors,
/// the passive skills, the profile and the tutorial change what the HUD shows. The HUD is opened once at
/// start-up and never closed; every operation below does nothing while its view does not exist.
/// </summary>
public sealed class MainFightCtrl : WindowCtrl<MainFightCtrl, MainFightView>, IFightHud
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.MAINFIGHT_VIEW;

    private bool _drag;

    /// <summary>True while the player steers with the joystick.</summary>
    public bool drag => _drag;

    public void SetDrag(bool isDrag) => _drag = isDrag;

    /// <summary>Hides the HUD (it stays listed and comes back through the window manager).</summary>
    public override void Close() => mainView?.SetShow(false);

    public override void Remove() => mainView?.OnClose();

    /// <summary>Shows or hides the HUD's object directly, without the window manager (the blurred background does).</summary>
    public void SetShow(bool isShow) => mainView?.gameObject.SetActive(isShow);

    /// <summary>Shows or hides the first-run help layer over the HUD.</summary>
    public void SetGuideShow(bool isShow) => GuideCtrl.Instance.SetShow(isShow);

    public void AddExp(int now, int top, int nextTop, int level, int lastTop) => mainView?.SetPlayerExp(now, top, nextTop, level, lastTop);

    public void SetPlayerHp(float now, float top) => mainView?.SetPlayerHp(now, top);

    public void SetPlayerMagic(float now, float top) => mainView?.SetPlayerMagic(now, top);

    public void SetCdType(int type) => mainView?.SetCdType(type);

    public void SetCdTimePb(int pb, bool isTemp) => mainView?.SetCdTimePb(pb, isTemp);

    public void SetShowBossHpView(bool isshow, string boosname) => mainView?.bossHPView?.SetIsShow(isshow, boosname);

    public void SetShowBossHp(int now, int top) => mainView?.bossHPView?.SetValue(now, top);

    public void SetShowBossHpView2(bool isShow, string boosname) => mainView?.bossHPView2?.SetIsShow(isShow, boosname);

    public void SetShowBossHp2(float now, float top) => mainView?.bossHPView2?.SetValue(now, top);

    public void IsShowBossName(bool isShow) => mainView?.bossHPView?.ShowBossName(isShow);

    public void IsShowBossName2(bool isShow) => mainView?.bossHPView2?.ShowBossName(isShow);

    /// <summary>Hides both boss bars and clears their names.</summary>
    public void ShowAgain()
    {
        var view = mainView;
        view?.bossHPView?.SetIsShow(false, string.Empty);
        view?.bossHPView2?.SetIsShow(false, string.Empty);
    }

    public void SetMapDepth(int index) => mainView?.SetMapDepth(index);

    public void SetPkMode(int type, int num) => mainView?.SetPkMode(type, num);

    public void ShowAngelOrDeiveMode(int mode, int killmode, int resuemode) => mainView?.ShowAngelOrDeiveMode(mode, killmode, resuemode);

    public void ShowAngelOrDeiveMode(GamePlayMode mode, int killmode, int resuemode) => ShowAngelOrDeiveMode((int)mode, killmode, resuemode);

    public void SetGeneralMoneyPanelShow(bool IsShow) => mainView?.SetGeneralMoneyPanelShow(IsShow);

    public void ResetData() => mainView?.ResetData();

    public void GoHome() => mainView?.GoHome();

    public void SetBagRed(bool isShow) => mainView?.SetBagRed(isShow);

    public void OpenDebug() => mainView?.OpenDebug();

    public void SetIsOpenEventView(bool istrue) => mainView?.SetIsOpenEventView(istrue);

    /// <summary>The three skill buttons in the order "Attack/Attack", "Attack/Skill1", "Attack/Skill2" (none without a view).</summary>
    public List<SkillBtnView> GetSkillBtnView() => mainView?.skillbtnList ?? new List<SkillBtnView>();

    IReadOnlyList<ISkillSlot> IFightHud.SkillSlots => GetSkillBtnView();

    public (float left, float right) ClearSpan(float bottom, float top) => mainView?.ClearSpan(bottom, top) ?? (0f, Engine.Screen.width);

    /// <summary>Points the tutorial at a home character.</summary>
    public void CheckIsGuide(int nPC_ROLE_ID) => mainView?.PointTutorialAt(nPC_ROLE_ID);

    /// <summary>Acts as a press of the action button.</summary>
    public void ModelClickNcpTouch() => mainView?.ModelClickNcpTouch();

    public override void ClearData()
    {
        base.ClearData();
        _drag = false;
    }
}
