using System.Collections;
using System.Numerics;
using Vessaro.AI;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Actors;

/// <summary>
/// Every actor of team MONSTER: fighters, wall mechanisms, spike traps and boxes. It adds the staged
/// spawn that ends by starting the AI, the overlays (health bar, warning and target marks, damage
/// numbers), the boss bars, and what happens from its death to its hidden body.
/// </summary>
[TemplateComponent]
public sealed class Monster : PlayerAction, ITriggerExit2D
{
    public const float MonsterMass = 120f;
    /// <summary>At most this many damage numbers show in one window of <see cref="HurtWindow"/> seconds.</summary>
    public const int HurtNumbersPerWindow = 4;
    public const float HurtWindow = 0.5f;

    [NonSerialized] public long cdCollTime;
    [NonSerialized] public FlowHpPanel? flowHPanel;
    [NonSerialized] public FlowWarnPanel? targetPanel;
    [NonSerialized] public FlowWarnPanel? warnPanel;
    [NonSerialized] public GameObject? rayEffect;
    [NonSerialized] public long removeTime;
    [NonSerialized] public int hurtTop;
    [NonSerialized] public float ckHurtTime;

    /// <summary>Start delay of a room object, seconds; written by the room.</summary>
    [NonSerialized] public float actCd;

    /// <summary>Written by the run manager's targeting tick.</summary>
    [NonSerialized] public float dis;

    [NonSerialized] private Routine? spawnRoutine;
    [NonSerialized] private Routine? gearRoutine;

    protected override void OnCreate()
    {
        // Monster templates are of team MONSTER before anything reads the team (the clip part is "Body").
        team = TEAM.MONSTER;
        base.OnCreate();
        checkHurt = CheckHurt;
        chekcHurtInfo = CheckHurtInfo;
        checkWarn = ShowWarr;
        RefreshAttr = CheckAttr;
        if (rayEffect == null)
        {
            var emitter = CoreMgr.assetBundle.LoadGameObject("Effect", "LaserBeamEmitter");
            if (emitter != null)
            {
                rayEffect = Instantiate(emitter, transform);
                rayEffect.name = "LaserBeamEmitter";
                warnRay = rayEffect.GetComponent<WarnRayEffect>() ?? rayEffect.AddComponent<WarnRayEffect>();
            }
        }
        MyUtil.SetLayerMask(gameObject, "enemy");
        if (direction.Count == 0)
        {
            var probes = CoreMgr.assetBundle.LoadGameObject("Prefab", "Direction");
            if (probes != null)
            {
                var copy = Instantiate(probes, transform);
                copy.name = "Direction";
                copy.transform.localPosition = Vector3.Zero;
                copy.transform.localRotationZ = 0f;
                copy.transform.localScale = Vector3.One;
                for (var i = 0; i < copy.transform.childCount; i++) direction.Add(copy.transform.GetChild(i));
            }
        }
    }

    /// <summary>Builds the monster from its role row; fighters start their staged appearance.</summary>
    public override void CreateRoleId(int roleId)
    {
        team = TEAM.MONSTER;
        base.CreateRoleId(roleId);
        hurtTop = 0;
        ckHurtTime = 0f;
        SetCollide(false);
        IsBoss = false;
        isCallBoss = false;
        isReady = false;
        isAiRun = false;
        if (IsFighter) SetReady();
    }

    /// <summary>Spawn set-up and the start of the spawn sequence.</summary>
    public void SetReady()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        var kind = RoleoType;
        if (kind != (int)RoleType.Pitfall)
        {
            SetCollide(true);
            SetDefaultMass(MonsterMass);
        }
        roleColor = PlayerActor.ParseRoleColor(roleCfg?.Role_color);
        if (gameObject.activeInHierarchy)
        {
            if (spawnRoutine != null) StopCoroutine(spawnRoutine);
            spawnRoutine = StartCoroutine(Spawn());
        }
        if (Rigid != null) Rigid.simulated = false;
        tag = "enemy";
        MyUtil.SetSpriteColor(gameObject, roleColor);
        switch ((RoleType)kind)
        {
            case RoleType.Gear: MyUtil.SetLayerMask(gameObject, "wall"); break;
            case RoleType.Pitfall: MyUtil.SetLayerMask(gameObject, "Pitfall"); break;
            case RoleType.Box:
                MyUtil.SetLayerMask(gameObject, "Box");
                SetDefaultMass(MonsterMass);
                break;
        }
    }

    private IEnumerator Spawn()
    {
        if (!IsBoss && IsFighter)
        {
            SpawnMarker();
            SetPartsActive(false);
            yield return new WaitForSeconds(Config.GetConfigValue(ConfigIds.SpawnMarkerHundredths, 100) / 100);
            SetPartsActive(true);
        }
        else yield return new WaitForSeconds(0.1f);
        if (!IsBoss && IsFighter) SetShowEffect(Config.GetConfigValue(ConfigIds.MonsterAppearEffect, 0), transform);
        yield return new WaitForSeconds(0.1f);
        if (IsFighter) ChangeSkill(ActorStateType.IDLE, string.Empty);
        yield return new WaitForSeconds(0.1f);
        ActiveRigid(true);
        if (IsFighter && flowHPanel == null && !IsBoss && !isCallBoss) flowHPanel = NewHpPanel();
        isAiRun = true;
        MyUtil.SetSpriteColor(gameObject, roleColor);
        yield return new WaitForSeconds(Config.GetConfigValue(ConfigIds.AiStartDelayHundredths, 50) * 0.01f);
        switch ((RoleType)RoleoType)
        {
            case RoleType.Pitfall:
                yield return new WaitForSeconds(actCd);
                SetPitfall();
                isReady = true;
                break;
            case RoleType.Box:
                isReady = true;
                break;
            default:
                SetAi(target);
                SetSkill();
                ai?.EnterFirstState(FirstStateOf((RoleType)RoleoType));
                isReady = true;
                break;
        }
        spawnRoutine = null;
    }

    /// <summary>The state a kind's AI starts in once the monster has appeared (a wall mechanism's patrol attacks at once).</summary>
    public static AiBase.EVENTS FirstStateOf(RoleType kind) => kind switch
    {
        RoleType.Telnet or RoleType.Master => AiBase.EVENTS.MOVE,
        _ => AiBase.EVENTS.PATROL,
    };

    private void SetPartsActive(bool on)
    {
        foreach (var t in new[] { mainBodyd, body, _head, weapon, foot })
            if (t != null && SceneObject.IsAlive(t)) t.gameObject.SetActive(on);
    }

    public void SetTarget(PlayerAction? t)
    {
        target = t;
        ai?.SetTarget(t);
    }

    public void SetIsBoss(bool boss)
    {
        IsBoss = boss;
        BossBar(true, roleCfg?.RoleName ?? string.Empty);
    }

    public void CheckCallBoss()
    {
        if (roleCfg?.Isboss != 1) return;
        isCallBoss = true;
        CalledBossBar(true, roleCfg.RoleName);
    }

    /// <summary>Room objects start (a gear after its delay) or stop as the hero enters or leaves their room.</summary>
    public void SetPitfallBoxPlay(bool isPlay)
    {
        if (RoleoType == (int)RoleType.Gear)
        {
            if (gearRoutine != null) StopCoroutine(gearRoutine);
            gearRoutine = null;
            if (isPlay)
            {
                if (gameObject.activeInHierarchy) gearRoutine = StartCoroutine(GearStart());
            }
            else
            {
                isReady = false;
                IsStop = true;
            }
            return;
        }
        if (!isPlay) return;
        isReady = true;
        IsStop = false;
    }

    private IEnumerator GearStart()
    {
        yield return new WaitForSeconds(actCd);
        gearRoutine = null;
        isReady = true;
        IsStop = false;
    }

    public void ReSetPifall() => ai?.ChangeState(AiBase.EVENTS.MOVE);

    public void SetSpecialTarget(bool mark)
    {
        if (mark)
        {
            currPlayerState = PlayerState.SpecialTarget;
            targetPanel ??= NewTargetPanel();
        }
        else
        {
            currPlayerState = PlayerState.Normal;
            targetPanel?.Clear();
            targetPanel = null;
        }
    }

    public void SetShowFlowHp(bool show) => flowHPanel?.SetShow(show);

    public void AddActCd(float value, bool isOn) => actCd = isOn ? value * 0.1f : 0f;

    public void SetRoomId(int id) { }

    public override void ClearAll()
    {
        base.ClearAll();
        ClearPanel();
        gameObject.SetActive(false);
    }

    // ----- hooks -----

    /// <summary>After every HP change: the bars, and on death the rewards, the room's bookkeeping and the hide timer.</summary>
    public void CheckHurt()
    {
        if (!IsFighter || playerData == null) return;
        var max = playerData.MaxHp;
        if (IsBoss) BossHp(currHp, max);
        else if (isCallBoss) CalledBossHp(currHp, max);
        else if (flowHPanel != null) flowHPanel.SetShowHp(currHp, max);
        else Loger.Error("==err=flowHPanel==");
        if (!IsDeath()) return;
        if (IsBoss) ai?.RemoveBossEff();
        else if (!isCallBoss) BankRewards();
        RemoveFromRoom();
        ClearPanel();
        TimerManager.RemoveTimer(removeTime);
        removeTime = TimerManager.runTimeOnce(Config.GetConfigValue(ConfigIds.DeadMonsterSeconds, 1), onPutAway ??= PutAway);
    }

    // Kills and contacts come many a frame in a busy room: their timers call back through delegates made once.
    [NonSerialized] private Action? onPutAway, onContactCooled;

    /// <summary>The dead body goes back to the pool.</summary>
    private void PutAway()
    {
        removeTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        ai?.Clear();
    }

    /// <summary>Bars and marks go; the monster stops acting. A special target's mark goes too, so no pooled body shows one.</summary>
    public void ClearPanel()
    {
        flowHPanel?.Clear();
        flowHPanel = null;
        warnPanel?.Clear();
        warnPanel = null;
        targetPanel?.Clear();
        targetPanel = null;
        isAiRun = false;
        isReady = false;
        _currHp = 0;
        target = null;
    }

    public void CheckAttr()
    {
        if (!IsFighter || IsBoss || isCallBoss || playerData == null) return;
        if (flowHPanel != null) flowHPanel.SetShowHp(currHp, playerData.MaxHp);
        else Loger.Error("==err=flowHPanel==");
    }

    public void CheckHurtInfo(int hp, float crit, int attribute)
    {
        if (!IsFighter || hurtTop > HurtNumbersPerWindow - 1) return;
        HurtNumber(hp, attribute, crit);
        hurtTop++;
    }

    public void ShowWarr(bool show)
    {
        if (!IsFighter) return;
        warnPanel ??= NewWarnPanel();
        warnPanel?.IsShowWarn(show);
    }

    protected override void AfterFrame(float deltaTime)
    {
        base.AfterFrame(deltaTime);
        if (!isReady || IsDeath() || IsStop || hurtTop <= 0) return;
        ckHurtTime += deltaTime;
        if (ckHurtTime > HurtWindow)
        {
            hurtTop = 0;
            ckHurtTime = 0f;
        }
    }

    // ----- contact -----

    protected override void OnContact(GameObject other)
    {
        base.OnContact(other);
        if (isCollison) return;
        TimerManager.RemoveTimer(cdCollTime);
        cdCollTime = TimerManager.runTimeOnce(1f, onContactCooled ??= ContactCooled);
        isCollison = true;
    }

    private void ContactCooled()
    {
        cdCollTime = 0;
        isCollison = false;
    }

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other)
    {
        isCollison = false;
        SetMoveReady();
    }

    protected override void CancelOwnTimers()
    {
        base.CancelOwnTimers();
        TimerManager.RemoveTimer(cdCollTime);
        TimerManager.RemoveTimer(removeTime);
        cdCollTime = removeTime = 0;
        isCollison = false;
        if (spawnRoutine != null) StopCoroutine(spawnRoutine);
        if (gearRoutine != null) StopCoroutine(gearRoutine);
        spawnRoutine = gearRoutine = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The overlays follow this body; a body put away takes them down with it.
        flowHPanel?.Clear();
        warnPanel?.Clear();
        targetPanel?.Clear();
        flowHPanel = null;
        warnPanel = targetPanel = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoFirePort();
    }

    // ----- the run's panel factory and HUD -----

    private void SpawnMarker() => MainGameMgr.Overlays?.AddGameMonsterBornPanel(foot);

    private FlowHpPanel? NewHpPanel() => MainGameMgr.Overlays?.AddGameHpPanel(foot);

    private FlowWarnPanel? NewWarnPanel() => MainGameMgr.Overlays?.AddGameWarnPanel(head);

    private FlowWarnPanel? NewTargetPanel() => MainGameMgr.Overlays?.AddTargetPanel(head);

    private void HurtNumber(int hp, int attribute, float crit) => MainGameMgr.Overlays?.AddPlayHurt(head, hp, attribute, crit);

    private void BossBar(bool show, string roleName) => FightHud.Current?.SetShowBossHpView(show, roleName);

    private void CalledBossBar(bool show, string roleName)
    {
        var hud = FightHud.Current;
        hud?.SetShowBossHpView2(show, roleName);
        hud?.IsShowBossName(true);
        hud?.IsShowBossName2(true);
    }

    private void BossHp(int now, int top) => FightHud.Current?.SetShowBossHp(now, top);

    private void CalledBossHp(int now, int top) => FightHud.Current?.SetShowBossHp2(now, top);

    /// <summary>An ordinary monster's kill pays the run one experience point and its kill magic.</summary>
    private void BankRewards()
    {
        var run = MainGameMgr.Current;
        if (run == null) return;
        run.SetAddMagic(killMagicBall);
        run.SetAddExp(1);
    }

    private void RemoveFromRoom() => MainGameMgr.Current?.RemoveEnemy(this);
}
