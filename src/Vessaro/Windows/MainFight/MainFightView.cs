using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The fight HUD: joystick, skill buttons, hearts, magic and experience, mini-map, boss bars, the action
/// button with the character dialogue, badges, the home buttons, the currency bar and the developer panel.
/// It stays open for the whole process, at home and in a run. Its features live in the files of this class
/// beside this one (Input, Contact, Bars, Skills, Debug, Guide, GiveWay).
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed partial class MainFightView : UIBaseWindow
{
    public const string HudBundle = "UI/Prefab/MainFight";

    /// <summary>Starts the run manager's first load once the HUD has bound its children; wired to the run manager.</summary>
    public static Action? firstLoad;

    // ----- sub-views and widgets bound once in OnShow -----
    [NonSerialized] public readonly List<SkillBtnView> skillbtnList = new();
    [NonSerialized] public T_skilldata? attSkill, attSkillCfg2, attSkillCfg3;
    [NonSerialized] public BossHPView? bossHPView, bossHPView2;
    [NonSerialized] public SmallMapViewPanel? smallMapView;
    [NonSerialized] public HpShowPanel? HpShowPanel;
    [NonSerialized] public GeneralMoneypanel? generalMoneypanel;

    [NonSerialized] public GameObject? attackGroup, npcTouch, npcTouchBtn;
    [NonSerialized] public GameObject? hpBG, addHpPos, helpBtn, optionBtn, optionBtn2, showHome, equipmentCheckButton, bagRed;
    [NonSerialized] public Text? hpDoubText, mgNow, mgMax, levelTxt, mapDepth, devilText, angelText, pkModeTxt, powerModeTxt, expModeTxt;
    [NonSerialized] public Image? magicFill, levelFill;
    [NonSerialized] public GameObject? devilMode, angelMode, testBtn, playerState, guideMeng, smallMapHost, guideLayerHost;
    [NonSerialized] public GameObject? dialogBox;
    [NonSerialized] public RectTransform? dialogRect, dialogBg;
    [NonSerialized] public CanvasGroup? dialogGroup;
    [NonSerialized] public Text? dialogText;
    [NonSerialized] public readonly List<Image> hpMaxBgList = new();
    [NonSerialized] public readonly List<Image> hpCurIconList = new();
    [NonSerialized] public readonly List<InputField?> testInputs = new();

    /// <summary>The tutorial's state at home: the current step is armed (the hero talked to its character).</summary>
    public bool isGuideNext => GuideFlow.Instance.isGuideNext;

    public override void OnShow()
    {
        base.OnShow();
        BindJoystick();
        BindSkills();
        npcTouch = SwapChild("NpcTouch");
        npcTouchBtn = SwapChild("NpcTouch/BtnTouch");
        BindHearts();
        magicFill = SwapImage("FightAttPanel/magicPanel");
        mgNow = SwapText("FightAttPanel/magicPanel/mgTxt/mg_now");
        mgMax = SwapText("FightAttPanel/magicPanel/mgTxt/mg_max");
        addHpPos = SwapChild("FightAttPanel/addHpPos");
        HpShowPanel = SwapView<HpShowPanel>("HpShowPanel");
        HpShowPanel?.SetTran(addHpPos?.transform);
        BindDeveloperButtons();
        levelFill = SwapImage("FightAttPanel/LevelPanel/Level");
        levelTxt = SwapText("FightAttPanel/LevelPanel/LevelTxt");
        helpBtn = SwapChild("HelpBtn");
        bossHPView = SwapView<BossHPView>("BossHPObject");
        bossHPView2 = SwapView<BossHPView>("BossHPObject_2");
        bossHPView?.gameObject.SetActive(false);
        bossHPView2?.gameObject.SetActive(false);
        devilMode = SwapChild("DevilMode");
        angelMode = SwapChild("AngelMode");
        devilText = SwapText("DevilMode/Image/Text");
        angelText = SwapText("AngelMode/Image/Text");
        optionBtn = SwapChild("OptionBtn");
        optionBtn2 = SwapChild("OptionBtn2");
        showHome = SwapChild("ShowHome");
        mapDepth = SwapText("MapDepth");
        if (mapDepth != null) mapDepth.text = string.Empty;
        playerState = SwapChild("PlayerState");
        pkModeTxt = SwapText("PlayerState/PkModeTxt");
        powerModeTxt = SwapText("PlayerState/PowerModeTxt");
        expModeTxt = SwapText("PlayerState/ExpModeTxt");
        if (pkModeTxt != null) pkModeTxt.text = string.Empty;
        if (expModeTxt != null) expModeTxt.text = string.Empty;
        equipmentCheckButton = SwapChild("EquipmentCheckButton");
        bagRed = SwapChild("EquipmentCheckButton/bagRed");
        guideMeng = SwapChild("GuideMeng");
        dialogBox = SwapChild("DialogBox");
        dialogRect = dialogBox?.GetComponent<RectTransform>();
        dialogGroup = dialogBox == null ? null : dialogBox.GetComponent<CanvasGroup>() ?? dialogBox.AddComponent<CanvasGroup>();
        dialogBg = SwapRectTransform("DialogBox/content/DialogNPCBG");
        dialogText = SwapText("DialogBox/content/DialogNPCBG/DialogNPCText");
        smallMapHost = SwapChild("SmallMapViewPanel");
        guideLayerHost = SwapChild("GuideLayer");

        equipmentCheckButton?.SetActive(true);
        BindHomePieces();
        SetSkill();
        generalMoneypanel = SwapView<GeneralMoneypanel>("GeneralMoneypanel");
        // On the HUD the bar's close button would close nothing, so it is not shown.
        generalMoneypanel?.HideCloseBtn();
        if (firstLoad != null) firstLoad();
        else Loger.Warn("====fight HUD: no run manager to start the first load====");
        GoHome();

        AddBtnClickListener(equipmentCheckButton, _ => EquipmentCheckCtrl.Instance.OpenWindow());
        AddBtnClickListener(optionBtn, ClickOption);
        AddBtnClickListener(optionBtn2, ClickOption);
        AddBtnClickListener(helpBtn, _ => GuideMainCtrl.Instance.OpenWindow());
        AddBtnClickListener(npcTouchBtn, ClickNcpTouch);

        uiRrect = UIManager.Instance?.canvas?.rectTransform;

        AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, CallPlayerRoomChange);
        AddEventListener(EventMsg.EXIT_NPC_EVENT, ExitCollideNpc);
        AddEventListener(EventMsg.ENTER_NPC_EVENT, EnterCollideNpc);
        AddEventListener(EventMsg.ENTER_MAP_EVENT, EnterCollideMapEvent);
        AddEventListener(EventMsg.ENTER_MAP_EVENT_OUT, MapEventOut);
        AddEventListener(EventMsg.UPDATE_STAMINA, ShowPower);
        AddEventListener(EventMsg.UPDATE_EQUIPINFO, UpEquipSkill);
        AddEventListener(EventMsg.RESET_TOUCH, RestTouch);

        ShowPower(EventMsg.UPDATE_STAMINA, null);
        var developer = AppConst.WorkMode is AppConst.WorkModeDef.Editor or AppConst.WorkModeDef.Debug;
        testBtn?.SetActive(developer);
        playerState?.SetActive(developer);
        CheckShowGuideLayer();
    }

    private void ClickOption(object go)
    {
        OptionCtrl.Instance.OpenWindow();
        ReSetTouch();
    }

    public override void Show() { }

    /// <summary>Closes the HUD through the window manager.</summary>
    public void Remove() => OnClose();

    public override void OnRelease()
    {
        StopDialogTimers();
        var ctrl = MainFightCtrl.Instance;
        if (ctrl.mainView == this) ctrl.mainView = null;
    }

    protected override void Update()
    {
        if (ReadsInput)
        {
            CheckKeyDown();
            CheckSkillKeys();
            MiouseDown();
            PlaceDialog();
            KnobStep();
        }
        else DropSkillKeys();
    }

    // After every other per-frame step (the camera's too), also while input is ignored.
    protected override void LateUpdate()
    {
        FreeFollowStep();
        GiveWayStep();
    }

    public void SetIsOpenEventView(bool istrue) => isOpenEvent = istrue;

    // ----- the tutorial at home (MainFightView.Guide.cs implements these) -----

    /// <summary>Points the tutorial at a home character by its role id.</summary>
    public void PointTutorialAt(int roleId) => CheckIsGuideAt(roleId);

    partial void CheckIsGuideAt(int roleId);

    /// <summary>A contact ended: the tutorial may point at its current character again.</summary>
    partial void CheckShowNpcGuide();

    /// <summary>The action button at a character: the tutorial completes an armed step.</summary>
    partial void CheckShowGuidePrefab();

    /// <summary>The tutorial's line for a character of that kind, when it has one.</summary>
    partial void GuideTextFor(int kind, ref string line);
}
