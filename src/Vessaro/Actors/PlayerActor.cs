using System.Collections;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// The hero: joystick movement with facing and weapon aim, turning toward the target, the guide arrow,
/// its target mark, the skill buttons' side of casting (charge, release, cooldown lock, the basic-attack
/// count), the HUD's health and magic, damage numbers, level bonuses and revive.
/// </summary>
[TemplateComponent]
public sealed class PlayerActor : PlayerAction, ITriggerExit2D
{
    /// <summary>The hero's role id.</summary>
    public const int HeroRoleId = 1000;
    public const float HeroMass = 60f;
    public const float MoveSmoothTime = 0.1f;

    [NonSerialized] public GameObject? myTargetEff;
    [NonSerialized] public float gangle;
    [NonSerialized] public float speed;
    [NonSerialized] public new Vector2 currentVelocity;
    [NonSerialized] public float angle;
    [NonSerialized] public Vector3 vecMove;
    [NonSerialized] public Vector2 endpos;
    [NonSerialized] public Vector2 runPos;
    [NonSerialized] public bool moverNow;
    [NonSerialized] public bool isLookTarget;
    [NonSerialized] public float anglex;
    [NonSerialized] public int runIndex;
    [NonSerialized] public int currLongSkillEffid;
    [NonSerialized] public int currLongSkillid;
    [NonSerialized] public EffectPlay? currLongSkillEff;
    [NonSerialized] public bool lockCd;
    [NonSerialized] public int atktop;
    [NonSerialized] public Transform? guideObj;
    [NonSerialized] public Transform? lookGuidTarget;
    [NonSerialized] public float tempSpeed;

    [NonSerialized] private long lockCdTime;
    [NonSerialized] private CornerSlide? slide;

    /// <summary>What turns the hero's move round a corner it only clips.</summary>
    public CornerSlide Slide => slide ??= new CornerSlide(this);
    [NonSerialized] private bool listening;

    protected override void OnCreate()
    {
        team = TEAM.PLAYER;
        base.OnCreate();
        SetRigMass(1f);
        var mark = CoreMgr.assetBundle.LoadGameObject("Effect", "MyTargetEff");
        if (mark != null)
        {
            var parent = foot != null ? foot : transform;
            myTargetEff = Instantiate(mark, parent);
            myTargetEff.name = "MyTargetEff";
            myTargetEff.transform.localPosition = Vector3.Zero;
            myTargetEff.transform.localScale = Vector3.One;
            myTargetEff.transform.localRotationZ = 0f;
            // The mark shows only once the run manager puts it on a target.
            myTargetEff.SetActive(false);
        }
        checkHurt = CheckHurt;
        checkMagic = CheckMagic;
        chekcHurtInfo = CheckHurtInfo;
        RefreshAttr = CheckAttr;
        MyUtil.SetLayerMask(gameObject, "player");
        guideObj = transform.Find("guide");
        guideObj?.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // The hero lives for the whole process; its equipment listener goes only with it.
        if (listening) return;
        CoreMgr.Listen(EventMsg.UPDATE_EQUIPINFO, OnEquipChanged);
        listening = CoreMgr.events != null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TimerManager.RemoveTimer(lockCdTime);
        if (listening) CoreMgr.Unlisten(EventMsg.UPDATE_EQUIPINFO, OnEquipChanged);
        listening = false;
    }

    private void OnEquipChanged(string e, object? data)
    {
        SetLoadModel();
        SetDefaultAttPanel();
        skillPassiveMgr?.CheckSkillGroup();
    }

    /// <summary>Builds the hero from its role row; it enters IDLE at the end of the frame.</summary>
    public override void CreateRoleId(int roleId)
    {
        team = TEAM.PLAYER;
        base.CreateRoleId(roleId);
        SetCollide(true);
        SetDefaultMass(HeroMass);
        isReady = true;
        ActiveRigid(true);
        tag = "Player";
        roleColor = ParseRoleColor(roleCfg?.Role_color);
        MyUtil.SetSpriteColor(gameObject, roleColor);
        StopRoutine(ref readyRoutine);
        readyRoutine = StartCoroutine(IdleAtEndOfFrame());
        SetLoadModel();
        CallIn();
    }

    private IEnumerator IdleAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        readyRoutine = null;
        ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    /// <summary>"#" + the row's colour; a text that does not parse is white, so the actor never vanishes.</summary>
    public static Color ParseRoleColor(string? roleColor)
    {
        var text = "#" + (roleColor ?? string.Empty).Trim();
        return Color.TryParseHtml(text, out var c) ? c : Color.white;
    }

    // ----- per-frame step -----

    protected override void Update()
    {
        var dt = World.Current.Time.deltaTime;
        GuideStep();
        if (IsStop || IsDeath()) return;
        CrossShutDoorOnceOpen();
        CoreStep(dt);
        if (isMover && moverNow) Move(dt);
        if (target != null) TargetFacing();
    }

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other) => LeaveDoor(other);

    /// <summary>How far inside the screen's edge (in pixels) a guide target counts as seen.</summary>
    public const float GuideSeenInset = 64f;

    // The arrow points the way to a target out of sight; a target on the screen shows its own mark, and
    // the arrow beside it would only cover it.
    private void GuideStep()
    {
        if (lookGuidTarget == null || guideObj == null || !SceneObject.IsAlive(lookGuidTarget)) return;
        guideObj.gameObject.SetActive(!GuideTargetSeen());
        var d = lookGuidTarget.position - guideObj.position;
        gangle = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        guideObj.rotationZ = -gangle;
    }

    private bool GuideTargetSeen()
    {
        var cam = Camera.main;
        if (cam == null || lookGuidTarget == null) return false;
        var s = cam.WorldToScreenPoint(lookGuidTarget.position);
        return s.X >= GuideSeenInset && s.X <= cam.pixelWidth - GuideSeenInset && s.Y >= GuideSeenInset && s.Y <= cam.pixelHeight - GuideSeenInset;
    }

    /// <summary>The joystick movement step: damped velocity toward the stick (round a corner it clips), facing by the last direction.</summary>
    public void Move(float deltaTime)
    {
        SetMoveReady();
        speed = playerData?.Speed ?? 0f;
        if (tempSpeed > 1f) speed = tempSpeed;
        angle = 0f;
        vecMove = tagetPosDirection * deltaTime * 50f / 10f;
        endpos = new Vector2(vecMove.X, vecMove.Z);
        if (_isSlip)
            endpos = new Vector2(endpos.X + Jitter(), endpos.Y + Jitter());
        var current = Rigid?.velocity ?? Vector2.Zero;
        runPos = Damping.SmoothDamp(current, endpos * speed, ref currentVelocity, MoveSmoothTime, MathF.Max(speed, 0f), deltaTime);
        runPos = Slide.Steer(runPos, deltaTime);
        isLookTarget = true;
        if (target != null) isLookTarget = false;
        else angle = ApplyFacing(LastMoverPosDirection.X, LastMoverPosDirection.Z);
        MoveCharacter(new Vector3(runPos, 0f));
    }

    private static float Jitter() => 0.1f + MyUtil.Shared.NextSingle() * 0.2f;

    private void TargetFacing()
    {
        anglex = 0f;
        var t = target!;
        if (!SceneObject.IsAlive(t)) return;
        var d = t.getBody.position - transform.position;
        anglex = ApplyFacing(d.X, d.Y);
    }

    /// <summary>The facing rule with the hero's body size.</summary>
    public float ApplyFacing(float dx, float dy) => FaceDirection(dx, dy, bodySize);

    // ----- the run's calls -----

    public override void MovePos(Vector3 direction, float distance)
    {
        base.MovePos(direction, distance);
        moverNow = true;
        isMover = true;
    }

    public void StopMove()
    {
        isMover = false;
        StopMover();
    }

    /// <summary>A skill-button request: counts basic attacks, charges held skills, releases and casts.</summary>
    public void UserSkill(T_skilldata? skill, int mode, int count)
    {
        if (skill == null) return;
        var basic = skill.Skill_type == (int)SkillType.Basics;
        if (mode == (int)BtnCtrCdType.Normal && basic) CheckPassSkill(skill, count);
        if (target != null && SceneObject.IsAlive(target)) tagetPos = target.transform.position;
        var chargeable = skill.User_type == 1;
        if (mode == (int)BtnCtrCdType.LongPress3)
        {
            // A held-button tick charges a hold skill; under a charge power it casts one parked shot.
            if (chargeable) { ChargeTick(skill); return; }
            if (SkillCaster.IsChargePower(PowerOf())) { Cast(skill, mode); return; }
        }
        if (mode == (int)BtnCtrCdType.Normal && chargeable)
        {
            Release(skill);
            return;
        }
        Cast(skill, mode);
    }

    private void ChargeTick(T_skilldata skill)
    {
        var charge = skill.ChargeSkill;
        if (charge.Length == 0 || charge[0] == 0) return;
        if (runIndex == 0) currLongSkillid = skill.Id;
        else
        {
            var eff = runIndex < skill.Chargeeffect.Length ? skill.Chargeeffect[runIndex] : 0;
            if (currLongSkillEff == null || !SceneObject.IsAlive(currLongSkillEff)) currLongSkillEff = SetShowEffect(eff, transform);
            else if (currLongSkillEffid != eff)
            {
                currLongSkillEff.Clear();
                currLongSkillEff = SetShowEffect(eff, transform);
            }
            currLongSkillEffid = eff;
            currLongSkillid = runIndex < charge.Length ? charge[runIndex] : skill.Id;
        }
        if (runIndex < charge.Length - 1) runIndex++;
    }

    private void Release(T_skilldata skill)
    {
        var wasLocked = lockCd;
        if (!lockCd)
        {
            var cast = runIndex >= 2 ? Config.skilldata.GetData(currLongSkillid) : skill;
            Cast(cast ?? skill, (int)BtnCtrCdType.Normal);
        }
        runIndex = 0;
        currLongSkillEffid = 0;
        currLongSkillid = 0;
        if (currLongSkillEff != null && SceneObject.IsAlive(currLongSkillEff)) currLongSkillEff.Clear();
        currLongSkillEff = null;
        isLockCdCtr = false;
        if (wasLocked) return;
        var cdr = (playerData?.MinusSkillCDCd ?? 0) * 0.01f;
        var extra = PowerOf() == SkillEffectType2.change_bullet_continue_fire ? PowerParam(SkillParameter2.base_skill_reduce_cd) * 0.01f : 0f;
        var seconds = skill.Skill_cd * (1f - cdr - extra);
        TimerManager.RemoveTimer(lockCdTime);
        lockCdTime = TimerManager.runTimeOnce(MathF.Max(0f, seconds), onLockCdEnd ??= LockCdEnd);
        lockCd = true;
    }

    // Made once: a lock-on skill arms this timer on every use.
    [NonSerialized] private Action? onLockCdEnd;

    private void LockCdEnd()
    {
        lockCdTime = 0;
        lockCd = false;
    }

    private void Cast(T_skilldata skill, int mode)
    {
        UserSkilAttack(skill, mode, true);
        HudMagic();
    }

    /// <summary>The basic-attack count and the passives it triggers.</summary>
    private void CheckPassSkill(T_skilldata skill, int count)
    {
        if (skill.Skill_clips > 0) atktop = count;
        else
        {
            atktop++;
            if (atktop >= 4) atktop = 1;
        }
        var mgr = skillPassiveMgr;
        if (mgr == null || playerData == null) return;
        var p27 = mgr.GetSelSkill(SkillEffectType1.attack_time_has_add_atk, skill.Skill_type);
        if (p27 != null && atktop == p27.Param(SkillParameter1.N_TIME))
        {
            AddSkillBuff(p27.Param(SkillParameter1.skillID), this, playerData.ATK);
            Loger.Log($"====attack count buff==== {atktop}");
        }
        var p28 = mgr.GetSelSkill(SkillEffectType1.attack_time_has_add_skill, skill.Skill_type);
        if (p28 != null && atktop == p28.Param(SkillParameter1.N_TIME))
        {
            playerData.SetAddAtkNum(1);
            Loger.Log($"====attack count extra shot==== {atktop}");
        }
        var p29 = mgr.GetSelSkill(SkillEffectType1.attack_first_add_ctrl, skill.Skill_type);
        if (p29 != null && atktop == 1)
        {
            playerData.SetTempDoubleHurt(p29.Param(SkillParameter1.N_HURT));
            Loger.Log($"====first attack multiplied==== {p29.Param(SkillParameter1.N_HURT)}");
        }
        var p30 = mgr.GetSelSkill(SkillEffectType1.attack_first_add_bombl, skill.Skill_type);
        if (p30 != null && atktop == 1)
        {
            mgr._tempHurtSkillId = p30.Param(SkillParameter1.skillID);
            Loger.Log($"====first attack bomb==== {mgr._tempHurtSkillId}");
        }
    }

    /// <summary>With a charge power active, pays the power's magic cost.</summary>
    public void CheckMinusMagic()
    {
        if (SkillCaster.IsChargePower(PowerOf())) SetMagicVlaue(PowerParam(SkillParameter2.special_consume_cd));
    }

    /// <summary>The room-cleared heal of the full-health power at full health.</summary>
    public void ClearMonster()
    {
        if (PowerOf() != SkillEffectType2.full_hp_add_hurt || playerData == null) return;
        var max = playerData.MaxHp;
        if (currHp != max) return;
        var v = currHp + (int)(max * PowerParam(SkillParameter2.change_hp) * 0.01f);
        _currHp = Math.Min(v, max);
    }

    /// <summary>Sets the target only (no mark, no AI); the run manager's auto-targeting.</summary>
    public void SetTarget(PlayerAction? t) => target = t;

    public void SetShowTargetEff(bool show)
    {
        if (SceneObject.IsAlive(myTargetEff)) myTargetEff!.SetActive(show);
    }

    public void SetIsGuid(bool show, Transform? point)
    {
        lookGuidTarget = show ? point : null;
        guideObj?.gameObject.SetActive(show);
        GuideStep();
    }

    public void SetRoomId(int id) => roomid = id;

    public void SetReady() => isReady = true;

    public void SetBodySize(float size)
    {
        bodySize = size;
        if (mainBodyd != null) mainBodyd.localScale = new Vector3(size, size, size);
    }

    public void SetTempSpeed(float value) => tempSpeed = value;

    public void SetExp(T_exp? row)
    {
        if (row == null || playerData == null) return;
        playerData.SetAddExpHp(row.Level_hp_bonus);
        playerData.SetAddExpMp(row.Level_mp_bonus);
        playerData.SetAddExpAtk(row.Level_attack_bonus);
    }

    /// <summary>A new run: the run modifiers back to their defaults, then passives and buffs reset.</summary>
    public void ReSetData()
    {
        playerData?.ReSetData();
        SetDefault();
    }

    public void SetHpMax() => AddHp(playerData?.MaxHp ?? 0);

    public void SetNewCurrHp(int hp)
    {
        currHp = hp;
        HudHp();
    }

    public void SetDefaultAttPanel()
    {
        if (playerData == null) return;
        currMagic = playerData.MaxMagic;
        currHp = playerData.MaxHp;
        HudHp();
    }

    public void LevelUpFullHPMp(int value)
    {
        if (playerData == null) return;
        var max = playerData.MaxMagic;
        if (value == 0) currMagic = max;
        else currMagic = MathF.Min(currMagic + value, max);
        CheckAttr();
    }

    public void DeductMagic(int value) => currMagic = MathF.Max(0f, currMagic - value);

    /// <summary>Level-up: the level-up skill on the hero, then the heal.</summary>
    public void SetAddUpLeveHp(int hp)
    {
        UserSkill(Config.skilldata.GetData(Config.GetConfigValue(ConfigIds.LevelUpSkill, 0)), (int)BtnCtrCdType.Normal, 0);
        AddHp(hp);
    }

    public void PlayUpLevel() => SetShowEffect(Config.GetConfigValue(ConfigIds.LevelUpEffect, 0), transform);

    /// <summary>Back from death: buffs of harm and protection go, health and magic are full, the revive skill plays.</summary>
    public void Revive()
    {
        buffMgr?.RemoveBuffType();
        if (playerData != null) currMagic = playerData.MaxMagic;
        AddHp(playerData?.MaxHp ?? 0);
        MyUtil.SetSpriteColor(gameObject, 255, 255, 255, 255);
        ActiveRigid(true);
        SetCollide(true);
        UserSkill(Config.skilldata.GetData(Config.GetConfigValue(ConfigIds.ReviveSkill, 0)), (int)BtnCtrCdType.Normal, 0);
        ChangeSkill(ActorStateType.IDLE, string.Empty);
        SetShowEffect(Config.GetConfigValue(ConfigIds.HeroArrivalEffect, 0), transform);
        atktop = 0;
        IsStop = false;
        isReady = true;
        Loger.Log("====hero revived==== hp " + currHp);
    }

    // ----- hooks: the HUD -----

    public void CheckHurt() => HudHp();

    public void CheckAttr() => HudHp();

    public void CheckMagic() => HudMagic();

    public void CheckHurtInfo(int hp, float crit, int attribute) => MainGameMgr.Current?.AddPlayHurt(head, hp, attribute, crit, toHero: true);

    private void HudHp()
    {
        if (playerData == null) return;
        var hud = FightHud.Current;
        hud?.SetPlayerHp(currHp, playerData.MaxHp);
        hud?.SetPlayerMagic(currMagic, playerData.MaxMagic);
    }

    private void HudMagic()
    {
        if (playerData != null) FightHud.Current?.SetPlayerMagic(currMagic, playerData.MaxMagic);
    }

    protected override void CancelOwnTimers()
    {
        base.CancelOwnTimers();
        TimerManager.RemoveTimer(lockCdTime);
        lockCdTime = 0;
        lockCd = false;
    }
}
