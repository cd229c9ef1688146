using System.Collections;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The run manager on "MainMgr": owns the hero, the rooms of the current depth, the experience state and
/// the per-run counters, and is the hub through which rooms, actors, the fight HUD and the run screens
/// talk. It has no per-frame step: it works from its creation hooks, timers, stepwise routines and calls.
/// </summary>
public sealed partial class MainGameMgr : MonoSingleton<MainGameMgr>, IFightTargets
{
    public const int HeroRole = 1000;
    /// <summary>The hero's height in world units, for a body without its sprite.</summary>
    public const float HeroHeightFallback = 1.3f;

    [NonSerialized] public GameObject? targetEff;
    [NonSerialized] public PlayerActor? Player;
    [NonSerialized] public List<Monster> targetList = new();
    [NonSerialized] public List<MapDtls> MapDtlsList = new();
    [NonSerialized] public GameObject? playerArea;
    [NonSerialized] public long cdTarget;
    [NonSerialized] public bool isGameReady;
    [NonSerialized] public MapDtls? currMapRoom;
    [NonSerialized] public List<EffectPlay> expeffect = new();
    [NonSerialized] public int addExp;
    [NonSerialized] public int addMagic;
    [NonSerialized] public int currExp;
    [NonSerialized] public int nextLevelFullExp;
    [NonSerialized] public int currExpLevel;
    [NonSerialized] public int resurrectTime;
    [NonSerialized] public int currDepth = 1;
    [NonSerialized] public int selSpecialId;
    [NonSerialized] public MainGameData maindata = new();
    [NonSerialized] public GameHome? homeMap;
    [NonSerialized] public bool _runGameFlieIngEffectStop;
    [NonSerialized] public long playTimetoo;
    [NonSerialized] public bool isHome = true;
    [NonSerialized] public int maxLevel;
    [NonSerialized] public RectTransform? uiRrect;
    [NonSerialized] public Dictionary<int, T_event_circle> circleEvenCfg = new();
    [NonSerialized] public List<(int id, int age)> loadMapRoomId = new();

    /// <summary>The monsters of a fight staged outside the dungeon (an arena); the rooms' own lists take over in a run.</summary>
    [NonSerialized] public List<Monster>? currRoomMonsters;

    private bool firstLoadStarted;
    private bool listening;
    // From the run's result until the next run is built: the record stays closed.
    private bool runOver;
    private Routine? depthLoad, levelUp, homeLoad;
    private long deathTimer, nextDepthTimer, outTimer, poolTrimTimer, fullExpTimer, toiletTimer;

    protected override void Awake()
    {
        base.Awake();
        maindata = new MainGameData { main = this };
        uiRrect = UIManager.Instance?.canvas?.GetComponent<RectTransform>();
    }



    protected override void Start()
    {
        targetList = new List<Monster>();
        playerArea = GameObject.Find("Player");
        currDepth = 1;
        // A fight staged without the interface (tests, benchmarks) has no windows to open.
        if (UIManager.Instance != null)
        {
            MainFightCtrl.Instance.OpenWindow();
            LoginCtrl.Instance.OpenWindow();
            // The fight screen starts the first load when it binds; without it the start-up must still reach home.
            if (!firstLoadStarted)
            {
                Loger.Warn("====fight screen did not start the first load; starting it====");
                InitFirstLoad();
            }
        }
        CoreMgr.Send(EventMsg.LOADING, 40);
        Application.pauseChanged += OnApplicationPause;
    }

    /// <summary>The one-time first load; the fight HUD starts it when it binds its children.</summary>
    public void InitFirstLoad()
    {
        if (firstLoadStarted) return;
        firstLoadStarted = true;
        StartCoroutine(StartLogic.Step(StartStep.FirstLoad, FirstLoad(), FirstLoadFailed));
    }

    // The loading screen ends all the same, so the game goes on from what the load made: never a bar that stops for good.
    private void FirstLoadFailed() => StartCoroutine(EndFailedFirstLoad());

    private IEnumerator EndFailedFirstLoad()
    {
        // After the frame's own reports (the run manager's 40 may follow a load that failed at once).
        yield return null;
        CoreMgr.Send(EventMsg.LOADING, 100);
        if (Player != null && homeMap != null) PlaceAtHome();
    }

    public void SetInitGame() => InitFirstLoad();

    private IEnumerator FirstLoad()
    {
        LoadHome();
        yield return new WaitForSeconds(0.5f);

        var roleRow = Config.Role_Info.GetData(HeroRole);
        var template = roleRow == null ? null : CoreMgr.assetBundle.LoadGameObject("Role", roleRow.Icon.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (template != null)
        {
            var hero = Instantiate(template, playerArea?.transform);
            hero.SetActive(true);
            Player = MyUtil.GetGameObjMono<PlayerActor>(hero);
            Player.checkHurt += GetCheckPlayerHp;
            Player.checkSkillUp = BackCheckSkillUp;
            Player.CreateRoleId(HeroRole);
            Player.SetBodySize(Hundredths(ConfigIds.HomeHeroScaleHundredths));
            Player.SetTempSpeed(Hundredths(ConfigIds.HomeHeroSpeedHundredths));
        }
        else Loger.Error("====主角模型加载失败 role:" + HeroRole);
        CoreMgr.Send(EventMsg.LOADING, 50);
        var mark = CoreMgr.assetBundle.LoadGameObject("Effect", "targetEff");
        if (mark != null)
        {
            targetEff = Instantiate(mark, playerArea?.transform);
            targetEff.transform.localPosition = Vector3.Zero;
            targetEff.SetActive(false);
        }
        maxLevel = Config.GetConfigValue(ConfigIds.MaxRunLevel, 0);
        ShopCtrl.Instance.SelectToggle(0, true);
        yield return new WaitForSeconds(0.5f);

        CoreMgr.Send(EventMsg.LOADING, 60);
        SetFullExp();
        maindata.SetExp(currExpLevel);
        Player?.SetExp(maindata.currExpCfg);
        SetDefalePanel();
        CameraController.instance.SetCamerSize(Hundredths(ConfigIds.HomeCameraSizeHundredths));
        if (!listening)
        {
            listening = true;
            CoreMgr.Listen(EventMsg.PLAYER_MOVE, SetMove);
            CoreMgr.Listen(EventMsg.PLAYER_STOP, SetStop);
            CoreMgr.Listen(EventMsg.PLAYER_MOVE_DIST, SetMoveDis);
            CoreMgr.Listen(EventMsg.PLAYER_ATT_CHANGE, BuffChange);
        }
        ShopCtrl.Instance.SelectToggle(1, true);
        CoreMgr.Send(EventMsg.LOADING, 70);
        yield return new WaitForSeconds(0.5f);

        StartLogic.Instance?.SetInIt();
        ShopCtrl.Instance.SelectToggle(2, true);
        CoreMgr.Send(EventMsg.LOADING, 80);
        yield return new WaitForSeconds(0.5f);

        ShopCtrl.Instance.Remove();
        CoreMgr.Send(EventMsg.LOADING, 100);
        yield return new WaitForSeconds(1f);

        if (PlayerSaveData.Instance.isFirst != 0) CheckAbnormalExit();
    }

    /// <summary>The run manager when the interface is up to carry world overlays; none in a fight staged without it.</summary>
    internal static MainGameMgr? Overlays => UIManager.Instance?.GetTipsLayer != null ? Current : null;

    internal static float Hundredths(int uid) => Config.GetConfigValue(uid, 0) * 0.01f;

    /// <summary>Makes the home hub once, from template "home" of the "map" bundle.</summary>
    public void LoadHome()
    {
        if (homeMap != null && SceneObject.IsAlive(homeMap)) return;
        var template = CoreMgr.assetBundle.LoadGameObject("map", "home");
        if (template == null)
        {
            Loger.Error("====家园场景加载失败 map/home");
            return;
        }
        var home = Instantiate(template);
        home.name = "home";
        homeMap = MyUtil.GetGameObjMono<GameHome>(home);
        homeMap.SetReady();
    }

    /// <summary>The continue prompt when a saved run is open; otherwise the hero goes home.</summary>
    public void CheckAbnormalExit()
    {
        if (PlayerSaveData.Instance.continueInfo.IsContinue != 0)
        {
            Ask(Tip(T_tips.UID.tips_continue_game), string.Empty, SelAbnormalCallBack,
                Tip(T_tips.UID.tips_continue_game_btn1), Tip(T_tips.UID.tips_continue_game_btn2));
            return;
        }
        PlaceAtHome();
        // A stored run the tables cannot rebuild reads as closed; it is closed for good, not offered again.
        PlayerSaveData.Instance.EndSetContinueGame();
    }

    internal static string Tip(T_tips.UID id) => Config.tips.GetData(id)?.Text ?? string.Empty;

    /// <summary>A question in the message box, answered through the callback; the captions are replaced when given.</summary>
    private static void Ask(string body, string title, MessageBoxCtrl.BackSel answer, string? ok = null, string? cancel = null)
    {
        var box = MessageBoxCtrl.Instance;
        box.backSelFun = answer;
        box.ShowBtnType((int)MessageBoxCtrl.MsgBoxType.ALLBTN);
        box.ShowBox(body, title);
        if (ok != null) box.ChangeOkText(ok);
        if (cancel != null) box.ChangeNotText(cancel);
    }

    private void PlaceAtHome()
    {
        if (homeMap?.getBorn is { } born) SetPlayerParent(born, -1, false);
        else Loger.Error("====家园出生点不存在");
    }

    /// <summary>The answer of the continue prompt: restore the saved run, or close it and stay home.</summary>
    public void SelAbnormalCallBack(bool isTrue)
    {
        LoginCtrl.Instance.Close();
        if (isTrue)
        {
            var record = PlayerSaveData.Instance.continueInfo;
            var chapter = Config.Chapter.GetData(record.Chapter);
            // A record is open here only when its checks on reading passed.
            if (record.IsContinue != 0 && chapter != null)
            {
                GameMapCtrl.Instance.SetMap(record.MapStruct);
                GameMapCtrl.Instance.selChapterCfg = chapter;
                currDepth = record.Depth;
                maindata.playTime = record.playtime;
                maindata.killEventMode = record.killEventMode;
                maindata.rescueEventMode = record.rescueEventMode;
                maindata.currGamePlayMode = record.currGamePlayMode;
                maindata.killBossTop = record.killBossTop;
                maindata.killMonsterTop = record.killMonsterTop;
                maindata.TriggerEventTop = record.TriggerEventTop;
                RendeMap(true, true);
                return;
            }
            Loger.Error("====继续游戏记录与配置不符，回到家园 chapter:" + record.Chapter + " depth:" + record.Depth);
        }
        CheckShowGuide();
        PlaceAtHome();
        PlayerSaveData.Instance.EndSetContinueGame();
    }

    internal static string RoomFolder(T_Chapter chapter) => "map/chapter_" + chapter.ChapterMap.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Routine? uploadSweep;

    /// <summary>Places the hero: in a depth's born room (isShow) or at home (room id -1).</summary>
    public void SetPlayerParent(Transform point, int roomid, bool isShow)
    {
        if (Player == null) return;
        Player.SetPos(point.position);
        Player.SetRoomId(roomid);
        Player.SetShowTargetEff(isShow);
        CameraController.instance.SetTarget(Player.transform);
        isGameReady = true;
        if (uploadSweep != null) StopCoroutine(uploadSweep);
        uploadSweep = StartCoroutine(UploadSweep.AfterSettle());
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        if (isShow)
        {
            homeMap?.SetHide();
            AudioManager.instance?.PlayBgMusic(2);
            CameraController.instance.SetActiveChecWH(false);
            CameraController.instance.ShowMapBg(true, chapter?.Mapbg ?? string.Empty);
            CameraController.instance.ShowMapEffect(true, chapter?.ChapterEffect ?? T_Chapter.CHAPTEREFFECT.NONE);
            MainFightCtrl.Instance.SetGeneralMoneyPanelShow(false);
            isHome = false;
        }
        else
        {
            Player.gameObject.SetActive(true);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, -1);
            homeMap?.SetShow();
            AudioManager.instance?.PlayBgMusic(1);
            CameraController.instance.SetActiveChecWH(true);
            CameraController.instance.ShowMapBg(false, string.Empty);
            CameraController.instance.ShowMapEffect(false, T_Chapter.CHAPTEREFFECT.NONE);
            MainFightCtrl.Instance.SetGeneralMoneyPanelShow(true);
            isHome = true;
        }
    }

    // ----- small services -----

    public void SetMove(string e, object? data)
    {
        if (Player == null) return;
        Player.ChangeSkill(ActorStateType.MOVE, string.Empty);
    }

    public void SetStop(string e, object? data)
    {
        if (Player == null) return;
        Player.StopMove();
        Player.ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    public void SetMoveDis(string e, object? data)
    {
        if (Player == null || data is not MoveDataClass move) return;
        Player.MovePos(move.pos, move.dis);
    }

    public void BuffChange(string e, object? data)
    {
        if (Player == null || data is not BuffItem buff) return;
        if (buff.getPlayerId() != Player.playerid || buff.buff == null || buff.buff.BuffType != (int)BuffMgr.BuffType.CHANGE_SELF_ATT) return;
        if (buff.param != null && buff.param.ContainsKey(17)) CheckCd();
    }

    public void CheckCd()
    {
        if (Player?.playerData == null) return;
        MainFightCtrl.Instance.SetCdTimePb(Player.playerData.MinusSkillCDCd, true);
    }

    /// <summary>The skill buttons' hold mode by the hero's special power.</summary>
    public void SetCdType()
    {
        MainFightCtrl.Instance.SetCdType((int)BtnCtrCdType.Normal);
        var mgr = Player?.skillPassiveMgr;
        if (mgr == null) return;
        switch (mgr.currSkillType)
        {
            case SkillEffectType2.skill_special_pow1: MainFightCtrl.Instance.SetCdType((int)BtnCtrCdType.LongPress3); break;
            case SkillEffectType2.skill_special_pow2: MainFightCtrl.Instance.SetCdType((int)BtnCtrCdType.LongPress); break;
            case SkillEffectType2.change_bullet_continue_fire:
                MainFightCtrl.Instance.SetCdType((int)BtnCtrCdType.LongPress2);
                MainFightCtrl.Instance.SetCdTimePb(mgr.SpecialParam(SkillParameter2.base_skill_reduce_cd), true);
                break;
        }
    }

    public void BackCheckSkillUp() => SetCdType();

    public void ResetCd() => MainFightCtrl.Instance.SetCdTimePb(0, true);

    /// <summary>The skill buttons' request, passed on while the run takes input.</summary>
    public void SetAttack(T_skilldata? skill, int cdtype, int top)
    {
        if (!isGameReady || Player == null) return;
        Player.UserSkill(skill, cdtype, top);
    }

    public float GetPlayerMagic => Player?.currMagic ?? 0f;

    public void CheckMinusMagic() => Player?.CheckMinusMagic();

    public bool IsDeath => Player == null || Player.IsDeath();

    public PlayerAction? GetPlayer => Player;

    public bool IsHome => isHome;

    public MapDtls? GetCurrMap() => currMapRoom;

    public MapDtls? GetMap(int index) => index >= 0 && index < MapDtlsList.Count ? MapDtlsList[index] : null;

    public void SetDefalePanel() => Player?.SetDefaultAttPanel();

    public void StopPlayer()
    {
        CoreMgr.Send(EventMsg.RESET_TOUCH, true);
        if (Player == null) return;
        Player.ChangeSkill(ActorStateType.IDLE, string.Empty);
        Player.StopMover();
    }

    public void SetStopMover(bool isStop)
    {
        if (isStop) StopPlayer();
        MainFightCtrl.Instance.SetIsOpenEventView(isStop);
    }

    public void UpdateHomePow() => homeMap?.ShowStone();

    public void CheckShowGuide()
    {
        if (!PlayerSaveData.Instance.CheckIsMaxGuide()) GuideCtrl.Instance.OpenWindow();
    }

    public void SetGuide(int npcType)
    {
        Player?.SetIsGuid(true, homeMap?.GetNpcTrans(npcType));
        homeMap?.ShowNpcGuide(npcType, true);
    }

    public void HideGuide(int npcType)
    {
        Player?.SetIsGuid(false, null);
        homeMap?.ShowNpcGuide(npcType, false);
    }

    /// <summary>The interface point of the label of the home character that opens the named screen.</summary>
    public Vector2 GetNpcCollideVector3(string name)
    {
        var role = HomeInteractions.Find(name)?.Role ?? name;
        var world = homeMap?.GetNpcCollideVector3(role) ?? Vector3.Zero;
        return MyUtil.WorldToUIPoint(Camera.main, world, uiRrect);
    }

    /// <summary>The interface point over the middle of the hero's drawn body, at its top.</summary>
    public Vector2 GetHeroTopUIPoint()
    {
        if (Player == null) return Vector2.Zero;
        var p = Player.transform.position;
        var top = p.Y + HeroHeightFallback;
        if (Player.transform.Find("Body/body")?.GetComponent<SpriteRenderer>() is { sprite: not null } body)
        {
            var q = body.WorldCorners();
            top = MathF.Max(MathF.Max(q.BL.Y, q.BR.Y), MathF.Max(q.TL.Y, q.TR.Y));
        }
        return MyUtil.WorldToUIPoint(Camera.main, new Vector3(p.X, top, p.Z), uiRrect);
    }

    /// <summary>The back key: quits at home; in a run asks whether to give up; over a run's result does nothing.</summary>
    public void WinOut()
    {
        if (isHome)
        {
            Application.Quit();
            return;
        }
        // The result is up, so the run is already over: there is nothing left to give up, and its own
        // buttons lead home.
        if (runOver) return;
        Ask(Tip(T_tips.UID.tips_quit_run), Tip(T_tips.UID.tips_general_title), ok =>
        {
            if (!ok) return;
            // The hero leaves the fight before the result opens, so nothing hits it under the window.
            SetOutDie();
            LevelFinishCtrl.Instance.OpenWindow();
        });
    }

    public bool SetGameFlieIngEffectStop
    {
        get => _runGameFlieIngEffectStop;
        set
        {
            _runGameFlieIngEffectStop = value;
            CoreMgr.Send(EventMsg.UPDATA_RUN_GAME_EFFECT_STOP, value);
        }
    }

    public void GCClear() => GC.Collect();

    private void OnApplicationPause(bool pause)
    {
        Loger.Log("========CallAppFocus=======" + (pause ? "True" : "False"));
        if (!pause) AudioManager.instance?.RePlayBg();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Application.pauseChanged -= OnApplicationPause;
        if (listening)
        {
            listening = false;
            CoreMgr.Unlisten(EventMsg.PLAYER_MOVE, SetMove);
            CoreMgr.Unlisten(EventMsg.PLAYER_STOP, SetStop);
            CoreMgr.Unlisten(EventMsg.PLAYER_MOVE_DIST, SetMoveDis);
            CoreMgr.Unlisten(EventMsg.PLAYER_ATT_CHANGE, BuffChange);
        }
        foreach (var id in new[] { cdTarget, playTimetoo, deathTimer, nextDepthTimer, outTimer, poolTrimTimer, fullExpTimer, toiletTimer })
            TimerManager.RemoveTimer(id);
    }
}
