using System.Collections;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// The combat core shared by the hero and the monsters: the role row, statistics, the ten action
/// states, the actor's buffs, passives and skill spawner, fire-port layouts, target, damage intake,
/// casting, doors and contact. Damage, states, casting and contact live in the partial files beside.
/// </summary>
public partial class PlayerAction : Character
{
    public enum TEAM
    {
        PLAYER = 0,
        MONSTER = 1,
    }

    public enum PlayerState
    {
        Normal = 0,
        /// <summary>Shrunk by the hero's zoom-out power.</summary>
        Reduce = 1,
        /// <summary>Marked by the run manager.</summary>
        SpecialTarget = 2,
    }

    /// <summary>Template bundle folder and names of the fire-port layouts.</summary>
    public const string FirePortFolder = "Prefab";
    public const string FirePortName = "FirePort";
    public const string FireSersPortName = "FireSersPort";

    [NonSerialized] public readonly Dictionary<ActorStateType, ActorState> _actorState = new();
    [NonSerialized] public ActorState? currState;
    [NonSerialized] public PlayerAction? _target;
    [NonSerialized] public T_Role_Info? roleCfg;
    [NonSerialized] public Color roleColor = Color.white;
    [NonSerialized] public PlayerActionData? playerData;
    [NonSerialized] public T_skilldata? currSkillCfg;
    [NonSerialized] public T_BulletEffect? currBulletCfg;
    [NonSerialized] public PassiveSkillMgr? skillPassiveMgr;
    [NonSerialized] public BuffMgr? buffMgr;
    [NonSerialized] public Dictionary<int, float>? ckhurtTime;
    [NonSerialized] public float bodySize = 1f;
    [NonSerialized] public bool _isCollision;
    [NonSerialized] public float keepTargetDis = 2f;
    [NonSerialized] public float attackDis = 4f;
    [NonSerialized] public float followDis = 4f;
    [NonSerialized] public long cdMagicTIme;
    [NonSerialized] public long cdWightTime;
    [NonSerialized] public int roomid;

    /// <summary>Run on each magic regeneration tick and each <see cref="AddMagic"/> (the hero's bar).</summary>
    [NonSerialized] public Action? checkMagic;

    /// <summary>After each hit, block or dodge: (hp, ctr, element); hp 0 with ctr -1 is a block.</summary>
    [NonSerialized] public Action<int, float, int>? chekcHurtInfo;

    /// <summary>The attack warning on and off.</summary>
    [NonSerialized] public Action<bool>? checkWarn;

    /// <summary>Run when a passive upgrades a skill.</summary>
    [NonSerialized] public Action? checkSkillUp;

    [NonSerialized] public float defaultRigMass = 1f;
    [NonSerialized] public long hurtMassTime;
    [NonSerialized] public bool IsCheckCollisionNow;
    [NonSerialized] public bool IsBoss;
    [NonSerialized] public bool isCallBoss;
    [NonSerialized] public int _isGod;
    [NonSerialized] public bool _isSlip;
    [NonSerialized] public GameObject? firePort;
    [NonSerialized] public GameObject? fireSersPort;
    [NonSerialized] public List<Transform> direction = new();
    [NonSerialized] public bool isLockCdCtr;
    [NonSerialized] public float TempRepelDis = 1f;
    [NonSerialized] public float tempHurtPb = 1f;
    [NonSerialized] public readonly Dictionary<int, List<Transform[]>> firePortList = new();
    [NonSerialized] public Dictionary<int, List<Transform[]>>? fireSersPortList;
    [NonSerialized] public List<Transform[]>? currFirePortList;
    [NonSerialized] public List<Transform[]>? currSersFirePortList;
    [NonSerialized] public int togetherFireNum = 1;
    [NonSerialized] public int sersFireNum;
    [NonSerialized] public SkillMgr? skillmgr;
    [NonSerialized] public PlayerCollide2D? bodyCollide;
    [NonSerialized] public WarnRayEffect? warnRay;
    [NonSerialized] public bool _isMover;
    [NonSerialized] public PlayerState currPlayerState = PlayerState.Normal;
    [NonSerialized] public bool SpecialTargetHasValid;
    [NonSerialized] public bool checkHurtBoss = true;
    [NonSerialized] public bool isLockCollision;
    [NonSerialized] public long attactTime;
    [NonSerialized] public long addTopNTime;
    [NonSerialized] public bool isBackUp;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public int currSoundId;

    // Timers and routines this actor starts besides the named ones; each is removed on exit, disable
    // and a new role, so nothing acts on a pooled object that was handed out again.
    [NonSerialized] protected long dieTime;
    [NonSerialized] protected long dashGuardTime;
    [NonSerialized] protected long flashBackTime;
    [NonSerialized] protected Routine? readyRoutine;

    // ----- properties -----

    /// <summary>Current HP; reading first lowers a stored value above the maximum (and keeps it).</summary>
    public int currHp
    {
        get
        {
            var max = MaxHpNow;
            if (_currHp > max) _currHp = max;
            return _currHp;
        }
        set => _currHp = value;
    }

    public int getCurrHp => currHp;

    public void SetCurrHp(int hp) => _currHp = hp;

    /// <summary>Current magic; reading first lowers a stored value above the maximum (and keeps it).</summary>
    public float currMagic
    {
        get
        {
            var max = playerData?.MaxMagic ?? 0f;
            if (_currMagic > max) _currMagic = max;
            return _currMagic;
        }
        set => _currMagic = value;
    }

    private int MaxHpNow => playerData?.MaxHp ?? _currHp;

    public PlayerAction? target
    {
        get => _target;
        set => _target = value;
    }

    public int getRoleId => roleCfg?.Rolekey ?? 0;

    /// <summary>The role's kind (<see cref="RoleType"/>), 0 before a role is set.</summary>
    public int RoleoType => roleCfg?.RoleoType ?? 0;

    /// <summary>Moves, turns and fights as a fighter: every actor but a room object, one without a role row too.</summary>
    public bool IsFighter => !RoleKinds.IsRoomObject(RoleoType);

    /// <summary>The body point others aim at: the "middle" rig point, else the actor itself from then on.</summary>
    public Transform getBody
    {
        get
        {
            if (middle == null || !SceneObject.IsAlive(middle)) middle = transform;
            return middle;
        }
    }

    public bool GetIsLockCd => isLockCdCtr;

    public bool isCollison
    {
        get => _isCollision;
        set => _isCollision = value;
    }

    /// <summary>Free to move: action states clear it while they own the body.</summary>
    public bool isMover
    {
        get => _isMover;
        set => _isMover = value;
    }

    public int GetIsGod => _isGod;

    public bool GetisSlip => _isSlip;

    // ----- creation and set-up -----

    protected override void OnCreate() => SetInit();

    /// <summary>Binds body, clip part, states, managers and statistics; runs only the first time.</summary>
    public override void SetInit()
    {
        if (buffMgr != null) return;
        base.SetInit();
        var main = team == TEAM.MONSTER && mainBodyd != null ? mainBodyd.gameObject : gameObject;
        InitAnima(main);
        ckhurtTime = new Dictionary<int, float>();
        InitActor();
        ChangeSkill(ActorStateType.IDLE, string.Empty);

        buffMgr = new BuffMgr();
        buffMgr.SetPlayerAction(this);
        skillPassiveMgr = new PassiveSkillMgr { player = this };
        skillmgr = new SkillMgr();
        skillmgr.SetAct(this);

        if (body != null)
        {
            bodyCollide = body.GetComponent<PlayerCollide2D>() ?? body.gameObject.AddComponent<PlayerCollide2D>();
            bodyCollide.actor = this;
        }
        else Loger.Error("===找不到body====" + name);

        playerData ??= new PlayerActionData();
        SetLayerMask(gameObject);
    }

    /// <summary>One instance of each action state, made once.</summary>
    public void InitActor()
    {
        _actorState.Clear();
        Register(new IdleState(this));
        Register(new MoveState(this));
        Register(new SkillState(this));
        Register(new WalkState(this));
        Register(new HurtState(this));
        Register(new BumpAtkState(this));
        Register(new FalshAtkState(this));
        Register(new AttackStage(this));
        Register(new DieState(this));
        Register(new SERSSkillState(this));
    }

    private void Register(ActorState state) => _actorState[state.StateType] = state;

    /// <summary>Takes the role: its row, statistics, passives, fire ports and full HP and magic.</summary>
    public virtual void CreateRoleId(int roleId)
    {
        SetInit();
        CancelOwnTimers();
        var row = Config.Role_Info.GetData(roleId);
        if (row == null) return;
        roleCfg = row;
        playerData!.SetValue(row, this);
        killMagicBall = row.MagicBallNum;
        playerid = row.Rolekey;
        keepTargetDis = row.KeepTargetDis;
        followDis = row.FollowDis;

        if (!gameObject.activeSelf) gameObject.SetActive(true);
        MyUtil.Set2DWhite(gameObject, false);
        currPlayerState = PlayerState.Normal;
        transform.localScale = Vector3.One;

        SetDefault();
        CheckInitPassive();
        AddFriePort();

        currMagic = playerData.MaxMagic;
        currHp = playerData.MaxHp;
        SetTriggerIsTrue(row.Fly == 1);
        if (team == TEAM.PLAYER) SetMagic();
        IsStop = false;
        banned = false;
        if (IsFighter) SetShadaw();
    }

    /// <summary>Removes every timer and routine this actor owns, so a reused body starts clean.</summary>
    protected virtual void CancelOwnTimers()
    {
        TimerManager.RemoveTimer(cdWightTime);
        TimerManager.RemoveTimer(attactTime);
        TimerManager.RemoveTimer(addTopNTime);
        TimerManager.RemoveTimer(dieTime);
        TimerManager.RemoveTimer(dashGuardTime);
        TimerManager.RemoveTimer(flashBackTime);
        cdWightTime = attactTime = addTopNTime = dieTime = dashGuardTime = flashBackTime = 0;
        StopVolleys(jetsToo: true);
        skillmgr?.CancelPending();
        contact?.Cancel();
        StopRoutine(ref readyRoutine);
        checkHurtBoss = true;
        IsCheckCollisionNow = false;
        isLockCollision = false;
    }

    protected void StopRoutine(ref Routine? routine)
    {
        if (routine != null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>Passives reset, then buffs reset.</summary>
    public void SetDefault()
    {
        skillPassiveMgr?.SetDefault();
        buffMgr?.Reset();
    }

    /// <summary>The role's own passives, after clearing the held ones.</summary>
    public void CheckInitPassive()
    {
        if (skillPassiveMgr == null) return;
        skillPassiveMgr.ClearAll();
        if (roleCfg != null)
            foreach (var id in roleCfg.PassiveSkill)
                if (id != 0) skillPassiveMgr.AddNewPassiveSkill(id);
        skillPassiveMgr.CheckSkillGroup();
    }

    /// <summary>One copy of a passive; the run manager calls it for picks, event rooms and a continued run.</summary>
    public void AddPassiveSkill(int id) => skillPassiveMgr?.AddNewPassiveSkill(id);

    // ----- fire ports -----

    /// <summary>The main fire-port layouts under the Bullet point; an older copy on a reused body goes first.</summary>
    public void AddFriePort()
    {
        if (SceneObject.IsAlive(firePort)) Destroy(firePort);
        firePort = null;
        firePortList.Clear();
        currFirePortList = null;
        var copy = InstantiatePorts(FirePortName, resetRotation: true);
        if (copy == null) return;
        firePort = copy;
        ReadLayouts(copy, firePortList);
        currFirePortList = firePortList.GetValueOrDefault(1);
    }

    /// <summary>The side fire-port layouts, made once when a volley first needs them.</summary>
    public void AddFireSersPort()
    {
        if (SceneObject.IsAlive(fireSersPort)) return;
        var copy = InstantiatePorts(FireSersPortName, resetRotation: false);
        if (copy == null) return;
        fireSersPort = copy;
        fireSersPortList = new Dictionary<int, List<Transform[]>>();
        ReadLayouts(copy, fireSersPortList);
    }

    private GameObject? InstantiatePorts(string templateName, bool resetRotation)
    {
        var template = CoreMgr.assetBundle.LoadGameObject(FirePortFolder, templateName);
        if (template == null) return null;
        var parent = Bullet != null && SceneObject.IsAlive(Bullet) ? Bullet : transform;
        var copy = Instantiate(template, parent);
        copy.name = templateName;
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localScale = Vector3.One;
        if (resetRotation) copy.transform.localRotationZ = 0f;
        return copy;
    }

    private static void ReadLayouts(GameObject copy, Dictionary<int, List<Transform[]>> into)
    {
        var layouts = copy.transform;
        for (var i = 0; i < layouts.childCount; i++)
        {
            var layout = layouts.GetChild(i);
            var pairs = new List<Transform[]>();
            for (var j = 0; j < layout.childCount; j++)
            {
                var pair = layout.GetChild(j);
                if (pair.childCount < 2) continue;
                pairs.Add([pair.GetChild(0), pair.GetChild(1)]);
            }
            into[i + 1] = pairs;
        }
    }

    /// <summary>Destroys both fire-port copies and removes the magic and flash timers.</summary>
    public void RemoFirePort()
    {
        TimerManager.RemoveTimer(cdMagicTIme);
        TimerManager.RemoveTimer(cdWightTime);
        cdMagicTIme = cdWightTime = 0;
        if (SceneObject.IsAlive(firePort)) Destroy(firePort);
        if (SceneObject.IsAlive(fireSersPort)) Destroy(fireSersPort);
        firePort = fireSersPort = null;
        firePortList.Clear();
        fireSersPortList?.Clear();
    }

    // ----- layers, colliders and body -----

    /// <summary>Puts the object and everything below it on layer "player".</summary>
    public void SetLayerMask(GameObject go) => MyUtil.SetLayerMask(go, "player");

    /// <summary>The capsule's trigger flag; always a trigger for a flying role.</summary>
    public void SetTriggerIsTrue(bool isTrigger)
    {
        if (collide == null) return;
        collide.isTrigger = isTrigger || roleCfg?.Fly == 1;
    }

    public void SetCollide(bool on)
    {
        if (boxcollide != null) boxcollide.enabled = on;
        if (collide != null) collide.enabled = on;
    }

    public override void SetWeaponDirection(float rotation)
    {
        if (IsFighter)
        {
            if (weapon == null) return;
            // The port markers point along the weapon's local -x. Under a mirrored parent a local turn
            // reads mirrored in the world, so the turn is given the other way round: the weapon then aims
            // along the wanted direction whichever way the body faces.
            var parent = weapon.parent;
            var parentTurn = parent?.rotationZ ?? 0f;
            var scale = parent?.lossyScale ?? Vector3.One;
            var mirrored = scale.X * scale.Y < 0f;
            weapon.localRotationZ = mirrored ? parentTurn - rotation : rotation - parentTurn;
        }
        else transform.localRotationZ = 0f;
    }

    public override void MoveCharacter(Vector3 v)
    {
        if (!IsFighter) return;
        var held = Contact.HeldAtWalls(new Vector2(v.X, v.Y), World.Current.Time.deltaTime);
        base.MoveCharacter(new Vector3(held, v.Z));
    }

    public override void SetSzie(Vector3 scale)
    {
        if (IsFighter) base.SetSzie(scale);
    }

    public override void ActiveRigid(bool on)
    {
        if (RoleoType == (int)RoleType.Pitfall) on = false;
        base.ActiveRigid(on);
    }

    /// <summary>Rigid body on with only its rotation frozen, unless stopped, unready, dead or a room object.</summary>
    public void SetMoveReady()
    {
        if (IsStop || !isReady || IsDeath() || !IsFighter || Rigid == null) return;
        Rigid.simulated = true;
        Rigid.constraints = RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Whether the last <see cref="SetBanMover"/> froze the actor; what a door crossing goes back to.</summary>
    [NonSerialized] protected bool banned;

    /// <summary>Freezes or releases the actor; freezing also brakes it.</summary>
    public void SetBanMover(bool stop)
    {
        banned = stop;
        IsStop = stop;
        if (stop) StopMover();
    }

    /// <summary>Places the actor and makes the point its idle anchor.</summary>
    public void SetPos(Vector3 pos)
    {
        transform.position = pos;
        LastMoverPos = pos;
    }

    public void SetPos(float x, float y, float z) => SetPos(new Vector3(x, y, z));

    public void SetDefaultMass(float mass)
    {
        defaultRigMass = mass;
        SetRigMass(mass);
    }

    public void SetIsSlip(bool slip) => _isSlip = slip;

    /// <summary>Fades the equipment sprites in over 0.5 s and shows the hands and the shadow.</summary>
    public void CallIn()
    {
        FadeModel(1f, 0.5f);
        SetActiveSafe(rightand, true);
        SetActiveSafe(lefthand, true);
        if (SceneObject.IsAlive(Shadow)) Shadow!.SetActive(true);
    }

    /// <summary>Fades the equipment sprites out over 1 s and hides the hands and the shadow.</summary>
    public void CallOut()
    {
        FadeModel(0f, 1f);
        SetActiveSafe(rightand, false);
        SetActiveSafe(lefthand, false);
        if (SceneObject.IsAlive(Shadow)) Shadow!.SetActive(false);
    }

    private void FadeModel(float alpha, float seconds)
    {
        foreach (var r in new[] { headIco, bodySprite, jewelryIco, wuqiIco })
        {
            if (r == null || !SceneObject.IsAlive(r)) continue;
            r.KillTweens();
            r.TweenAlpha(alpha, seconds);
        }
    }

    private static void SetActiveSafe(Transform? t, bool on)
    {
        if (t != null && SceneObject.IsAlive(t)) t.gameObject.SetActive(on);
    }

    /// <summary>The shadow from the role row's position and scale.</summary>
    public void SetShadaw()
    {
        if (roleCfg == null) return;
        var p = roleCfg.Shadow_position;
        var s = roleCfg.Shadow_scale;
        SetShowShader(new Vector3(At(p, 0), At(p, 1), 0f), new Vector3(At(s, 0), At(s, 1), At(s, 2)));
    }

    protected static float At(float[] values, int i) => i < values.Length ? values[i] : 0f;

    // ----- HP and magic -----

    /// <summary>Heals (or, with a negative amount, lowers HP without the death handling), capped at the maximum.</summary>
    public void AddHp(int hp)
    {
        var max = playerData?.MaxHp ?? 0;
        var v = currHp + hp;
        if (v > max) v = max;
        _currHp = v;
        RefreshAttr?.Invoke();
    }

    /// <summary>The passive heal of a percentage of the maximum.</summary>
    public void CheckRestoreHpPb()
    {
        var p = skillPassiveMgr?.GetRestoreHpPb() ?? 0;
        if (p <= 0 || playerData == null) return;
        var max = playerData.MaxHp;
        var v = currHp + (int)(p * max * 0.01f);
        if (v > max) v = max;
        _currHp = v;
        RefreshAttr?.Invoke();
    }

    /// <summary>Adds magic without an upper clamp (the getter clamps later) and runs <see cref="checkMagic"/>.</summary>
    public void AddMagic(int value)
    {
        currMagic = currMagic + value;
        checkMagic?.Invoke();
    }

    /// <summary>Starts the hero's magic regeneration, when magic is not 0 now.</summary>
    public void SetMagic()
    {
        if (currMagic == 0f || roleCfg == null) return;
        TimerManager.RemoveTimer(cdMagicTIme);
        var interval = roleCfg.MagicRegTime > 0f ? roleCfg.MagicRegTime : 1f;
        cdMagicTIme = TimerManager.runTimeUpdate(interval, MagicTick, -1);
    }

    private void MagicTick()
    {
        if (!SceneObject.IsAlive(this) || playerData == null) return;
        var max = playerData.MaxMagic;
        if (currMagic < max)
        {
            var v = currMagic + playerData.MagicReg;
            if (v > max) v = max;
            _currMagic = MathF.Ceiling(v);
        }
        checkMagic?.Invoke();
    }

    public int GetAttChange(int attribute) => buffMgr?.GetChangeAtt(attribute) ?? 0;

    // ----- sight, sound and effects -----

    /// <summary>True when the target is alive, first hit by a 20-unit ray and no farther than 5 units.</summary>
    public bool CheckTargetHaveTrue()
    {
        if (target == null) return false;
        if (!SceneObject.IsAlive(target) || target.IsDeath())
        {
            target = null;
            return false;
        }
        if (!MyUtil.Check2DRayTarget(target.transform, transform, 0, 20f)) return false;
        return MyUtil.Get2DMagnitude(transform.position, target.transform.position) <= 5f;
    }

    /// <summary>Plays a sound of the sound table on the actor's own source.</summary>
    public void PlaySound(int id)
    {
        var audio = AudioManager.instance;
        if (id == 0 || audio == null || audio.isStopSound) return;
        audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        if (audioSource.clip == null || id != currSoundId)
        {
            audioSource.clip = audio.GetLoadAudioClip(id);
            if (audioSource.clip == null) return;
        }
        audioSource.volume = audio.SoundVolume;
        audioSource.loop = false;
        audioSource.Play();
        currSoundId = id;
    }

    /// <summary>
    /// A pooled table effect under <paramref name="parent"/>; null when the row is missing. An owned effect
    /// ends with this actor's death; <paramref name="owned"/> false lets it play out (the death look's own effect).
    /// </summary>
    public EffectPlay? SetShowEffect(int effid, Transform? parent, bool owned = true)
    {
        var row = Config.Effect.GetData(effid);
        if (row == null) return null;
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.EFFECT, SkillFx.NameOf(row.Id));
        if (go == null) return null;
        go.SetActive(true);
        if (parent != null && SceneObject.IsAlive(parent)) go.transform.SetParent(parent, false);
        go.transform.localRotationZ = 0f;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var play = go.GetComponent<EffectPlay>() ?? go.AddComponent<EffectPlay>();
        play.SetData(row, owned ? this : null);
        return play;
    }

    /// <summary>A pooled table effect at a world position and rotation.</summary>
    public void SetShowEffect(int effid, Vector3 position, Vector3 euler)
    {
        var row = Config.Effect.GetData(effid);
        if (row == null)
        {
            Loger.InfoErr("===T_Effect===null");
            return;
        }
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.EFFECT, SkillFx.NameOf(row.Id));
        if (go == null) return;
        go.SetActive(true);
        go.transform.rotationZ = euler.Z;
        go.transform.position = position;
        go.transform.localScale = Vector3.One;
        var play = go.GetComponent<EffectPlay>() ?? go.AddComponent<EffectPlay>();
        play.SetData(row, this);
    }

    public ActorStateType getNowStateType() => currState?.StateType ?? ActorStateType.IDLE;

    /// <summary>Removes the magic regeneration timer; the monster adds its own clean-up.</summary>
    public virtual void ClearAll()
    {
        TimerManager.RemoveTimer(cdMagicTIme);
        cdMagicTIme = 0;
    }

    public void ClearDie() { }

    // ----- frame steps -----

    protected override void Update() => CoreStep(World.Current.Time.deltaTime);

    /// <summary>The core's per-frame step: the current state's step, then the AI and the pull.</summary>
    protected void CoreStep(float deltaTime)
    {
        if (IsStop) return;
        currState?.OnUpdate(deltaTime);
        CharacterStep(deltaTime);
    }

    /// <summary>Buffs age also while stopped; then the slow-down countdown, and a flier held at walls.</summary>
    protected override void AfterFrame(float deltaTime)
    {
        buffMgr?.BuffUpTime(deltaTime);
        base.AfterFrame(deltaTime);
        // Last in the frame, after every step that may have set a velocity, before the next physics step.
        Contact.HoldAtWalls(deltaTime);
    }

    protected override void OnDisable()
    {
        // A body given back to the pool leaves its state; nothing it armed may act on the reused object.
        currState?.Exit();
        currState = null;
        CancelOwnTimers();
    }

    protected override void OnDestroy()
    {
        CancelOwnTimers();
        TimerManager.RemoveTimer(cdMagicTIme);
        cdMagicTIme = 0;
    }
}
