using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Tweens;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A pooled projectile. It flies straight at its aim point or homes on a target, hurts what it touches
/// through the target's damage entry, bounces off walls or pierces actors when its flags say so, and
/// ends by arrival, range, lifetime, contact or the hero's return home. Ending deactivates it, which
/// gives it back to the pool. Its look faces the flight: the template's up axis is the heading.
/// </summary>
[TemplateComponent]
public sealed class BulletFire : Component, ITriggerEnter2D
{
    /// <summary>Turn rate constant of homing, degrees per second.</summary>
    public const float TurnRate = 1080f;

    // Homing progress at which the shot faces its target and flies at full speed.
    private const float HomingDone = 3f;

    private Rigidbody2D? rig;
    private BoxCollider2D? boxcollider;
    private CircleCollider2D? circleBox;

    private bool isFIle;
    private Vector3 target;
    private PlayerAction? targetActor;
    private PlayerAction? myActor;
    private int atk;
    private int ctr;
    private float ctrHurt;
    private T_BulletEffect? bulletCfg;
    private T_skilldata? skillCfg;
    private bool isCheckReflect;
    private long outTime;
    private float removeOutTime;
    private float minuDis = 1f;
    private int IsReflect;
    private int IsPenetrate;
    private float Speed;
    private int powNum;
    private long runSpecialTime;
    private long lastOutTime;
    private long flyskillTime;
    private bool gamestop;
    private bool isExitout;
    private float tracetime;
    private float targetdis;
    private Vector3 targetDirection;
    private float rotation;
    private Vector3 Rtarget;
    private float dis;
    private float tempSpeed;
    private readonly float per_second_rotate = TurnRate;
    private float lerp_speed;
    private float lerp_tm;
    private PlayerAction? collPlayerAction;
    private Vector3 targetDir;
    private Vector3 nextPos;
    private int IsTrace;
    private PlayerAction? noAct;

    // Timer callbacks made once, so arming a projectile allocates nothing.
    private Action? onLifetime, onPowerLife, onBounceEnd, onHide, onChargeStep, onDropTurret;

    /// <summary>The shooter; an actor's body sensor uses it to skip its own projectiles.</summary>
    public PlayerAction? GetFireAct => myActor;

    /// <summary>In flight: steering runs.</summary>
    public bool IsFlying => isFIle;

    public PlayerAction? Target => targetActor;
    public Vector3 AimPoint => target;
    public int TraceFlag => IsTrace;
    public int PenetrateFlag => IsPenetrate;
    public T_skilldata? Skill => skillCfg;
    public bool HasBounced => isCheckReflect;

    /// <summary>An actor this projectile never touches (the one its parent projectile hit).</summary>
    public PlayerAction? NoActor { get => noAct; set => noAct = value; }

    protected override void Awake()
    {
        rig = GetComponentInChildren<Rigidbody2D>(true);
        boxcollider = GetComponentInChildren<BoxCollider2D>(true);
        circleBox = GetComponent<CircleCollider2D>();
        onLifetime = () => { outTime = 0; ShowEffect(); Exit(false); };
        onPowerLife = () => { outTime = 0; Exit(false); };
        onBounceEnd = () => { outTime = 0; removeOutTime = 0f; ShowEffect(); Exit(false); };
        onHide = Hide;
        onChargeStep = ChargeStep;
        onDropTurret = SendFileFlySkill;
    }

    protected override void OnEnable()
    {
        // A pooled copy starts unlaunched, whatever it last was: a projectile, or a turret standing still.
        myActor = null;
        targetActor = null;
        noAct = null;
        isFIle = false;
        gamestop = false;
        if (rig != null) rig.velocity = Vector2.Zero;
        SkillEvents.Bind();
        SkillEvents.projectiles.Add(this);
    }

    protected override void OnDisable()
    {
        SkillEvents.projectiles.Remove(this);
        SkillEvents.launched.Remove(this);
        RemoveTimers();
        isFIle = false;
        // Put away by an ancestor (a parked shot on a hidden actor): leave the pool a clean free copy.
        PoolReturn.IfOrphaned(this);
    }

    private void RemoveTimers()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(runSpecialTime);
        TimerManager.RemoveTimer(flyskillTime);
        TimerManager.RemoveTimer(lastOutTime);
        outTime = runSpecialTime = flyskillTime = lastOutTime = 0;
    }

    // ----- launch -----

    /// <summary>Launch set-up: aim point <paramref name="pos"/>, target (may be none), parked when <paramref name="isPecialPow"/>, range factor <paramref name="rdis"/>.</summary>
    public void SetTaget(T_skilldata skillcfg, T_BulletEffect cfg, Vector3 pos, PlayerAction myAct, PlayerAction? tarActor, bool isPecialPow, float rdis)
    {
        skillCfg = skillcfg;
        bulletCfg = cfg;
        target = new Vector3(pos.X, pos.Y, 0f);
        myActor = myAct;
        minuDis = rdis;
        SetSimulated(true);

        IsReflect = skillcfg.IsReflect;
        IsPenetrate = skillcfg.IsPenetrate;
        Speed = cfg.Speed;
        var passives = myAct.skillPassiveMgr;
        if (passives != null)
        {
            if (passives.currIsReflect) IsReflect = 1;
            if (passives.currIsPenetrate) IsPenetrate = 1;
        }

        if (boxcollider != null) boxcollider.isTrigger = true;
        if (circleBox != null) circleBox.isTrigger = true;

        targetActor = tarActor;
        var stats = myAct.playerData;
        atk = stats?.ATK ?? 0;
        ctr = stats?.CTR ?? 0;
        ctrHurt = stats?.CTRHurt ?? 1f;
        removeOutTime = cfg.OutTime;
        isExitout = false;
        isCheckReflect = false;
        noAct = null;
        powNum = 0;
        lastOutTime = 0;

        SkillEvents.launched.Add(this);

        if (skillcfg.SpecialSkill == 1)
        {
            SendFileFlySkill();
            TimerManager.RemoveTimer(flyskillTime);
            flyskillTime = TimerManager.runTimeUpdate(skillcfg.ContinuousCD, onDropTurret!, -1);
        }

        var power = passives?.currSkillType ?? SkillEffectType2.no;
        if (isPecialPow)
        {
            isFIle = false;
            if (power == SkillEffectType2.skill_special_pow2)
            {
                powNum = 0;
                TimerManager.RemoveTimer(runSpecialTime);
                runSpecialTime = TimerManager.runTimeUpdate(1f, onChargeStep!, 4);
            }
        }
        else PlayFire();

        if (power == SkillEffectType2.skill_special_pow1)
        {
            TimerManager.RemoveTimer(outTime);
            outTime = TimerManager.runTimeOnce(10f, onPowerLife!);
        }

        MyUtil.SetLayerMask(gameObject, myAct.team == PlayerAction.TEAM.PLAYER ? "Bulleteff1" : "Bulleteff2");

        if (myAct.currHp <= 0) Exit(false);

        tracetime = 0f;
        targetdis = Distance2D(target, transform.position);
        IsTrace = skillcfg.IsTrace;
    }

    private void ChargeStep()
    {
        if (myActor != null && myActor.currMagic != 0f) powNum++;
        else
        {
            TimerManager.RemoveTimer(runSpecialTime);
            runSpecialTime = 0;
        }
    }

    public void SetIsTrace(int trace) => IsTrace = trace;

    /// <summary>Physics on or off; off also removes the lifetime timer.</summary>
    public void SetSimulated(bool on)
    {
        if (rig != null)
        {
            rig.simulated = on;
            if (!on) rig.velocity = Vector2.Zero;
        }
        if (!on)
        {
            TimerManager.RemoveTimer(outTime);
            outTime = 0;
        }
    }

    /// <summary>Starts the flight of a launched or parked projectile.</summary>
    public void PlayFire()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(runSpecialTime);
        outTime = runSpecialTime = 0;
        transform.KillTweens();
        SetSimulated(true);

        var passives = myActor?.skillPassiveMgr;
        if (passives != null && passives.currSkillType == SkillEffectType2.skill_special_pow2)
        {
            var p = passives.SpecialParam((int)SkillParameter2.add_special_ctr_pb);
            ctr = (int)(ctr * (1f + powNum * p / 100f));
            if (powNum > 0)
            {
                IsReflect = 0;
                IsPenetrate = 1;
            }
            var pos = transform.position;
            var away = new Vector2(target.X - pos.X, target.Y - pos.Y);
            if (away.LengthSquared() > 1e-12f)
            {
                away = Vector2.Normalize(away) * 20f;
                target = new Vector3(target.X + away.X, target.Y + away.Y, 0f);
            }
            var q = passives.SpecialParam((int)SkillParameter2.add_special_repel_dis);
            myActor!.SetRepelDisPB(1f + powNum * q / 100f);
        }

        SetOutTime();
        lerp_speed = 0f;
        lerp_tm = 0f;
        isFIle = true;
    }

    /// <summary>(Re)arms the lifetime: <c>DurationTime</c> x range factor, or 0.3 s when that is 0.</summary>
    public void SetOutTime()
    {
        TimerManager.RemoveTimer(outTime);
        var life = (bulletCfg?.DurationTime ?? 0f) * minuDis;
        if (life == 0f) life = 0.3f;
        outTime = TimerManager.runTimeOnce(life, onLifetime!);
    }

    // ----- flight -----

    protected override void LateUpdate()
    {
        if (!isFIle || gamestop || rig == null) return;
        var dt = gameObject.world?.Time.deltaTime ?? World.FixedStep;
        var pos = transform.position;

        if (IsTrace == 1 && targetActor != null) tracetime += dt;
        if (IsTrace == 1 && targetActor != null && tracetime > 0.2f) Home(pos, dt);
        else Straight(pos, dt);

        dis = Distance2D(target, pos);
        if (skillCfg?.IsTrace == 1 && targetdis - dis >= (bulletCfg?.RangeDis ?? 0f)) ExitClear();
        else if (dis <= 0.15f) ExitClear();
    }

    private void Home(Vector3 pos, float dt)
    {
        var t = targetActor!;
        var tp = t.transform.position;
        Rtarget = new Vector3(tp.X - pos.X, tp.Y - pos.Y, 0f);
        targetDirection = Normalize2D(Rtarget);
        var wanted = Heading(targetDirection);
        var current = transform.rotationZ;
        if (lerp_speed == 0f)
        {
            lerp_speed = per_second_rotate / MathF.Abs(AngleDelta(current, wanted));
            // Already heading at the target: no turn to make, so homing is done (and no infinite rate
            // is kept to meet a frame of no time, where 0 x infinity would make the shot NaN).
            if (!float.IsFinite(lerp_speed))
            {
                lerp_speed = per_second_rotate;
                lerp_tm = HomingDone;
            }
        }
        if (dt > 0f) lerp_tm = MathF.Min(lerp_tm + dt * lerp_speed * 0.5f, HomingDone);
        if (lerp_tm >= HomingDone)
        {
            rotation = wanted;
            tempSpeed = Speed;
        }
        else
        {
            rotation = current + AngleDelta(current, wanted) * Math.Clamp(lerp_tm, 0f, 1f);
            tempSpeed = Speed * 0.3f;
        }
        transform.rotationZ = rotation;
        rig!.velocity = new Vector2(targetDirection.X, targetDirection.Y) * tempSpeed;
        if (t.currHp <= 0)
        {
            targetActor = null;
            var on = Normalize2D(Rtarget) * 10f;
            target = new Vector3(pos.X + on.X, pos.Y + on.Y, 0f);
        }
    }

    private void Straight(Vector3 pos, float dt)
    {
        Rtarget = new Vector3(target.X - pos.X, target.Y - pos.Y, 0f);
        targetDirection = Normalize2D(Rtarget);
        rotation = Heading(targetDirection);
        transform.rotationZ = rotation;
        // The last step is shortened to land on the aim point, so a fast shot never hovers past it.
        var left = new Vector2(Rtarget.X, Rtarget.Y).Length();
        var speed = dt > 0f ? MathF.Min(Speed, left / dt) : Speed;
        rig!.velocity = new Vector2(targetDirection.X, targetDirection.Y) * speed;
    }

    /// <summary>Ends on arrival: no flight, no physics, no linger, the hit effect.</summary>
    public void ExitClear()
    {
        isFIle = false;
        SetSimulated(false);
        removeOutTime = 0f;
        ShowEffect();
        Exit(false);
    }

    // ----- contact -----

    public void OnTriggerEnter2D(Collider2D other) => OnContact(other.gameObject);

    private void OnContact(GameObject obj)
    {
        var shooter = myActor;
        if (shooter == null) return;
        var layer = obj.layer;
        if (SkillFx.RoleTypeOf(shooter) != RoleType.Box && layer == gameObject.layer) return;
        if (obj == shooter.gameObject || (shooter.bodyCollide != null && obj == shooter.bodyCollide.gameObject)) return;
        if (layer == SkillLayers.Water2 || layer == SkillLayers.Pitfall) return;
        if (layer == SkillLayers.Wall2 && (skillCfg?.IsFly == 1 || shooter.roleCfg?.Fly == 1)) return;
        if (noAct != null && obj == noAct.gameObject) return;
        if ((layer == SkillLayers.Wall || layer == SkillLayers.Wall2) && IsReflect != 1)
        {
            Stop();
            return;
        }

        collPlayerAction = obj.GetComponent<PlayerAction>();
        if (collPlayerAction != null && SkillFx.RoleTypeOf(collPlayerAction) == RoleType.Box)
        {
            targetActor = collPlayerAction;
            SetSimulated(false);
            SendHurt(targetActor, CritRoll());
            ShowEffect();
            Exit(false);
            return;
        }

        var hero = FightTargets.Current?.GetPlayer;
        var monsterShot = shooter.team == PlayerAction.TEAM.MONSTER;
        if (IsReflect == 1 || IsPenetrate == 1)
        {
            if (monsterShot) targetActor = hero != null && obj == hero.gameObject ? hero : null;
            else targetActor = FightTargets.Current?.CheckMonster(obj);
        }
        else if (monsterShot)
        {
            if (collPlayerAction != null && collPlayerAction.team == shooter.team) return;
            if (hero != null && obj == hero.gameObject) targetActor = hero;
        }
        else if (collPlayerAction != null) targetActor = collPlayerAction;

        var edge = layer == SkillLayers.Wall || layer == SkillLayers.Wall2 || layer == SkillLayers.Door;
        if (isCheckReflect)
        {
            if (targetActor != null && obj == targetActor.gameObject) SendHurt(targetActor, CritRoll());
            if (obj == shooter.gameObject || edge)
            {
                ShowEffect();
                Exit(false);
            }
            return;
        }

        if (IsReflect == 1 && edge)
        {
            Bounce();
            return;
        }

        if (targetActor != null)
        {
            if (obj != targetActor.gameObject) return;
            SendHurt(targetActor, CritRoll());
            if (IsPenetrate == 1 && IsTrace != 1) return;
            ShowEffect();
            Exit(false);
            return;
        }

        if (IsPenetrate == 1) return;
        Stop();
    }

    private void Stop()
    {
        isFIle = false;
        SetSimulated(false);
        ShowEffect();
        Exit(false);
    }

    private int CritRoll() => MyUtil.RandomTrue(ctr) ? 1 : 0;

    private void Bounce()
    {
        var pos = transform.position;
        var from = myActor!.transform.position;
        targetDir = new Vector3(pos.X - from.X, pos.Y - from.Y, 0f);
        var back = -Normalize2D(targetDir) * 0.3f;
        var up = transform.up;
        var m = MyUtil.GetDirection(from, pos);
        Vector2 offset = m switch
        {
            1 or 6 => new Vector2(5f, 5f),
            2 or 4 => new Vector2(5f, -5f),
            3 or 8 => new Vector2(-5f, -5f),
            5 or 7 => new Vector2(-5f, 5f),
            _ => Vector2.Zero,
        };
        // On a sector edge the shot backs off from where it is, never toward the world origin.
        nextPos = m == 0
            ? new Vector3(pos.X + back.X + up.X, pos.Y + back.Y + up.Y, 0f)
            : new Vector3(pos.X + up.X + offset.X, pos.Y + up.Y + offset.Y, 0f);
        target = nextPos;
        isCheckReflect = true;
        TimerManager.RemoveTimer(outTime);
        outTime = TimerManager.runTimeOnce(0.5f, onBounceEnd!);
    }

    /// <summary>Hurts <paramref name="hurt"/>; <paramref name="crit"/> 1 makes it a critical hit.</summary>
    public void SendHurt(PlayerAction hurt, int crit)
    {
        if (myActor == null) return;
        hurt.CheckHurt(atk, crit == 1 ? ctrHurt : 1f, myActor, transform.position, skillCfg, true, false);
    }

    /// <summary>Hurts, with a crit roll, every monster of the room within 0.2 units.</summary>
    public void CheckMonsterHurt()
    {
        var list = FightTargets.Current?.GetMonsterList();
        if (list == null) return;
        var pos = transform.position;
        foreach (var m in list)
        {
            if (m == null || m.IsDeath() || Distance2D(m.transform.position, pos) > 0.2f) continue;
            targetActor = m;
            SendHurt(m, CritRoll());
        }
    }

    public void NoTarget(PlayerAction? act) => noAct = act;

    /// <summary>Plays the skill's hit effect where the projectile is.</summary>
    public void ShowEffect() => SkillFx.ShowHitEffect(skillCfg, transform.position, myActor);

    // ----- ending -----

    /// <summary>Ends the projectile: at once when <paramref name="isSoon"/> or it has no linger time, else after it.</summary>
    public void Exit(bool isSoon)
    {
        if (isSoon) removeOutTime = 0f;
        var shooter = myActor;
        if (skillCfg?.Skill_type == (int)SkillType.Basics && shooter != null)
        {
            shooter.buffMgr?.CheckBullteKillBuff();
            var bomb = shooter.skillPassiveMgr?.CheckTempHurtSkill() ?? 0;
            if (bomb > 0) shooter.UserBackHurtSkill(bomb, targetActor, atk, false, transform.position);
        }
        TimerManager.RemoveTimer(flyskillTime);
        TimerManager.RemoveTimer(outTime);
        flyskillTime = outTime = 0;

        if (removeOutTime > 0f)
        {
            if (lastOutTime != 0) return;
            lastOutTime = TimerManager.runTimeOnce(removeOutTime, onHide!);
            return;
        }
        TimerManager.RemoveTimer(lastOutTime);
        lastOutTime = 0;
        Hide();
    }

    private void Hide()
    {
        lastOutTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        PoolReturn.ToPool(gameObject);
        Clear();
    }

    /// <summary>End-of-flight work, once per flight: the hit projectile or bomb, a summon, and the flags back to rest.</summary>
    public void Clear()
    {
        if (isExitout) return;
        isExitout = true;
        if (skillCfg != null && skillCfg.HitbulletID > 0) FileHitBulletID();
        if (skillCfg != null && skillCfg.Summon_monster_group.Length > 0 && skillCfg.SpecialSkill == 5)
            FightTargets.Current?.AddMonster(skillCfg.Summon_monster_group, transform);
        isCheckReflect = false;
        isFIle = false;
        IsReflect = IsPenetrate = 0;
        powNum = 0;
        noAct = null;
        gamestop = false;
    }

    /// <summary>The skill's hit projectile where this one ended (or a bomb for a bomb-kind hit skill).</summary>
    public void FileHitBulletID()
    {
        var shooter = myActor;
        if (skillCfg == null || shooter == null) return;
        var hit = Config.skilldata.GetData(skillCfg.HitbulletID);
        if (hit == null) return;
        var pos = transform.position;
        if (hit.SpecialSkill == 3)
        {
            shooter.UserBackHurtSkill(skillCfg.HitbulletID, targetActor, atk, false, pos);
            return;
        }
        var row = Config.BulletEffect.GetData(hit.BulletId);
        if (row == null) return;
        var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.BULLET, row.Ico);
        var shot = obj?.GetComponent<BulletFire>();
        if (shot == null) return;
        obj!.transform.position = new Vector3(pos.X - targetDirection.X * 0.5f, pos.Y - targetDirection.Y * 0.5f, 0f);
        obj.transform.rotationZ = transform.rotationZ;
        shot.SetTaget(hit, row, Vector3.Zero, shooter, null, false, 1f);
        shot.noAct = targetActor;
    }

    /// <summary>Drops a turret where the projectile is.</summary>
    public void SendFileFlySkill()
    {
        if (skillCfg == null || bulletCfg == null || myActor == null) return;
        var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.BULLET, bulletCfg.Ico);
        var turret = obj?.GetComponent<FlySkillEffect>();
        if (turret == null)
        {
            if (obj != null) obj.SetActive(false);
            Loger.Error("====FlySkillEffect missing on " + bulletCfg.Ico);
            return;
        }
        obj!.transform.position = transform.position with { Z = 0f };
        obj.transform.rotationZ = transform.rotationZ;
        turret.SetData(skillCfg.FlySkillid, bulletCfg, myActor, skillCfg);
    }

    // ----- events -----

    /// <summary>The hero's return home (payload -1) ends the projectile; other room changes do not.</summary>
    public void CallRoomChange(string e, object? data)
    {
        if (data is int room && room == -1)
        {
            if (myActor == null) gameObject.SetActive(false);
            else Exit(false);
        }
    }

    /// <summary>True pauses the flight and its timers; false continues them.</summary>
    public void CheckIsStop(string e, object? data)
    {
        if (data is not bool stop) return;
        gamestop = stop;
        if (stop)
        {
            TimerManager.PauseTimer(runSpecialTime);
            TimerManager.PauseTimer(flyskillTime);
            TimerManager.PauseTimer(outTime);
            if (rig != null) rig.simulated = false;
        }
        else
        {
            TimerManager.ContinueTimer(runSpecialTime);
            TimerManager.ContinueTimer(flyskillTime);
            TimerManager.ContinueTimer(outTime);
            if (rig != null) rig.simulated = true;
        }
    }

    // ----- geometry -----

    /// <summary>The heading of a flight direction: rotation about z that points the up axis along it.</summary>
    public static float Heading(Vector3 d) => -MathF.Atan2(d.X, d.Y) * 57.29578f;

    private static float AngleDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static Vector3 Normalize2D(Vector3 v)
    {
        var len = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        return len > 1e-9f ? new Vector3(v.X / len, v.Y / len, 0f) : Vector3.Zero;
    }

    private static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
