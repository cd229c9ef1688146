using System.Numerics;
using Vessaro.AI;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Profile;

namespace Vessaro.Actors;

/// <summary>
/// The physical body of an actor: rigid body and colliders, the rig points under the model, current HP
/// and magic, team, the AI link, the idle anchor, the black-hole pull and the equipment sprites.
/// </summary>
public class Character : AnimaAdapter
{
    /// <summary>Smoothing of a brake and the top speed it may use.</summary>
    public const float BrakeSmoothTime = 0.1f;
    public const float BrakeMaxSpeed = 30f;

    [NonSerialized] public Rigidbody2D? Rigid;
    [NonSerialized] public CapsuleCollider2D? collide;
    [NonSerialized] public BoxCollider2D? boxcollide;
    [NonSerialized] public Transform? mainBodyd;
    [NonSerialized] public Transform? body;
    [NonSerialized] public Transform? _head;
    [NonSerialized] public Transform? weapon;
    [NonSerialized] public Transform? Bullet;
    [NonSerialized] public Transform? foot;
    [NonSerialized] public Transform? sword;
    [NonSerialized] public Transform? middle;
    [NonSerialized] public Transform? rightand;
    [NonSerialized] public Transform? lefthand;
    [NonSerialized] public int _currHp;
    [NonSerialized] public float _currMagic;
    [NonSerialized] public int playerid;
    [NonSerialized] public int killexp;
    [NonSerialized] public int killMagicBall;
    [NonSerialized] public bool _isUseGravity;
    [NonSerialized] public Vector3 tagetPos;
    [NonSerialized] public Vector3 tagetPosDirection;
    [NonSerialized] public float moverDis;
    [NonSerialized] public Vector3 LastMoverPosDirection;
    [NonSerialized] public Vector3 LastMoverPos;
    [NonSerialized] public Vector2 currentVelocity;
    [NonSerialized] public AiBase? ai;

    /// <summary>Run after every HP loss; the subclasses and the run manager add their handlers.</summary>
    [NonSerialized] public Action? checkHurt;

    /// <summary>Run after healing and passive changes.</summary>
    [NonSerialized] public Action? RefreshAttr;

    /// <summary>The side; role templates set MONSTER for monsters, the hero sets PLAYER itself.</summary>
    public PlayerAction.TEAM team;

    [NonSerialized] public bool isAiRun;
    [NonSerialized] public bool _isReady;
    [NonSerialized] public bool _IsStop;
    [NonSerialized] public bool isCathcUp;
    [NonSerialized] public Transform? cathcUpTran;
    [NonSerialized] public SpriteRenderer? headIco;
    [NonSerialized] public SpriteRenderer? bodySprite;
    [NonSerialized] public SpriteRenderer? jewelryIco;
    [NonSerialized] public SpriteRenderer? wuqiIco;
    [NonSerialized] public GameObject? Shadow;

    public bool isUseGravity
    {
        get => _isUseGravity;
        set => _isUseGravity = value;
    }

    /// <summary>The actor takes damage and may move only while set.</summary>
    public bool isReady
    {
        get => _isReady;
        set => _isReady = value;
    }

    /// <summary>Frozen: no state, AI, movement or animation steps.</summary>
    public bool IsStop
    {
        get => _IsStop;
        set => _IsStop = value;
    }

    /// <summary>The head rig point; when the model has none, the actor's own transform from then on.</summary>
    public Transform head
    {
        get
        {
            if (_head == null || !SceneObject.IsAlive(_head))
            {
                Loger.Warn("===找到不到 head===");
                _head = transform;
            }
            return _head;
        }
    }

    /// <summary>Binds the rigid body, the colliders and the rig points.</summary>
    public virtual void SetInit()
    {
        Rigid = GetComponent<Rigidbody2D>();
        if (Rigid == null)
        {
            Rigid = AddComponent<Rigidbody2D>();
            Rigid.simulated = false;
        }
        collide = GetComponent<CapsuleCollider2D>();
        boxcollide = GetComponent<BoxCollider2D>();

        mainBodyd = transform.Find("Body");
        var root = mainBodyd != null ? "Body/" : string.Empty;
        body = transform.Find(root + "body");
        _head = transform.Find(root + "head");
        weapon = transform.Find(root + "weapon");
        foot = transform.Find(root + "foot");
        Bullet = weapon?.Find("Bullet");
        sword = weapon?.Find("sword");
        middle = weapon?.Find("middle");
        rightand = weapon?.Find("rightand");
        lefthand = weapon?.Find("lefthand");

        var wuqi = transform.Find("Body/weapon/wuqi");
        if (wuqi == null) return;
        wuqiIco = wuqi.GetComponent<SpriteRenderer>();
        var shouhuan = transform.Find("Body/weapon/shouhuan");
        if (shouhuan == null) return;
        jewelryIco = shouhuan.GetComponent<SpriteRenderer>();
        headIco = _head?.GetComponent<SpriteRenderer>();
        bodySprite = body?.GetComponent<SpriteRenderer>();
    }

    /// <summary>The stored HP is 0 or less (no clamp to the maximum).</summary>
    public bool IsDeath() => _currHp <= 0;

    public virtual void MoveCharacter(Vector3 v)
    {
        if (Rigid != null) Rigid.velocity = new Vector2(v.X, v.Y);
    }

    public virtual void MovePos(Vector3 direction, float distance)
    {
        tagetPosDirection = direction;
        LastMoverPosDirection = direction;
        moverDis = distance;
    }

    /// <summary>Brakes a simulated body with one damped step toward rest, then freezes it.</summary>
    public void StopMover()
    {
        if (Rigid == null || !Rigid.simulated) return;
        tagetPosDirection = Vector3.Zero;
        var v = Damping.SmoothDamp(Rigid.velocity, Vector2.Zero, ref currentVelocity, BrakeSmoothTime, BrakeMaxSpeed, World.Current.Time.deltaTime);
        MoveCharacter(new Vector3(v, 0f));
        Rigid.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    /// <summary>The idle anchor becomes the actor's position.</summary>
    public void SetLastPos()
    {
        if (!SceneObject.IsAlive(this)) return;
        LastMoverPos = transform.position;
    }

    /// <summary>World rotation about the view axis of the weapon rig point, in degrees.</summary>
    public virtual void SetWeaponDirection(float rotation)
    {
        if (weapon != null) weapon.rotationZ = rotation;
    }

    /// <summary>Scale of the actor itself for monsters, of "Body" for the hero; a negative x faces left.</summary>
    public virtual void SetSzie(Vector3 scale)
    {
        if (team == PlayerAction.TEAM.PLAYER)
        {
            if (mainBodyd != null) mainBodyd.localScale = scale;
        }
        else transform.localScale = scale;
    }

    /// <summary>Runs the <see cref="checkHurt"/> hook.</summary>
    public virtual void SetHurt(int hp) => checkHurt?.Invoke();

    public void SetRigMass(float mass)
    {
        if (Rigid != null) Rigid.mass = mass;
    }

    public virtual void ActiveRigid(bool on)
    {
        if (Rigid != null) Rigid.simulated = on;
    }

    /// <summary>Makes this actor's AI once; a second call keeps the first.</summary>
    public void SetAi(PlayerAction? target)
    {
        if (ai != null || this is not PlayerAction self) return;
        ai = new AiBase(self);
    }

    public void ChangeTarget(PlayerAction? target) => ai?.SetTarget(target);

    /// <summary>Starts or ends a black-hole pull toward <paramref name="centre"/>; ending stores the idle anchor.</summary>
    public void SetCathcUp(Transform? centre, bool on)
    {
        cathcUpTran = centre;
        isCathcUp = on;
        if (!on) SetLastPos();
    }

    public bool GetIsCathcUp() => isCathcUp;

    public void SetReset() => isCathcUp = false;

    /// <summary>Parents a target mark under the foot, flat and unflashed.</summary>
    public virtual void SetTagetEffect(GameObject? mark)
    {
        if (!SceneObject.IsAlive(mark))
        {
            Loger.Warn("======TagetEffect 被销毁===");
            return;
        }
        var parent = foot != null && SceneObject.IsAlive(foot) ? foot : transform;
        mark!.transform.SetParent(parent, false);
        mark.transform.localPosition = Vector3.Zero;
        mark.transform.localScale = Vector3.One;
        mark.transform.rotationZ = 0f;
        MyUtil.Set2DWhite(mark, false);
    }

    /// <summary>The worn equipment's model sprites on the hero's weapon, jewellery and head.</summary>
    public void SetLoadModel()
    {
        var names = PlayerSaveData.GetAllPlqyerWearEquipIconName();
        LoadModelSprite(wuqiIco, names, 0);
        LoadModelSprite(jewelryIco, names, 1);
        LoadModelSprite(headIco, names, 2);
    }

    /// <summary>Bundle folder of the equipment model sprites.</summary>
    public const string EquipmentModelFolder = "UI/UIAssets/Equipment_model";

    private static void LoadModelSprite(SpriteRenderer? renderer, string[] names, int index)
    {
        if (renderer == null || index >= names.Length || string.IsNullOrEmpty(names[index])) return;
        renderer.sprite = CoreMgr.assetBundle.LoadSprite(EquipmentModelFolder, names[index]);
    }

    /// <summary>Places the ground shadow under the foot, making it on the first call.</summary>
    public void SetShowShader(Vector3 position, Vector3 size)
    {
        if (foot == null)
        {
            Loger.Error("===出错,找不到脚底定位 foot ===");
            return;
        }
        if (!SceneObject.IsAlive(Shadow))
        {
            var template = CoreMgr.assetBundle.LoadGameObject("Role", "Shadow");
            if (template == null) return;
            Shadow = Instantiate(template, foot);
            Shadow.name = "Shadow";
        }
        Shadow!.transform.localScale = size;
        Shadow.transform.localPosition = position;
    }

    public Transform? GetWeapon() => weapon;

    /// <summary>The per-frame step: the AI, then the black-hole pull; nothing while stopped.</summary>
    protected override void Update() => CharacterStep(World.Current.Time.deltaTime);

    protected void CharacterStep(float deltaTime)
    {
        if (IsStop) return;
        if (ai != null && isAiRun) ai.OnUpdate(deltaTime);
        if (isCathcUp) PullStep(deltaTime);
    }

    private void PullStep(float deltaTime)
    {
        if (cathcUpTran == null || !SceneObject.IsAlive(cathcUpTran))
        {
            isCathcUp = false;
            return;
        }
        var pos = transform.position;
        var centre = cathcUpTran.position;
        if (MyUtil.Get2DMagnitude(pos, centre) < 0.2f)
        {
            isCathcUp = false;
            SetLastPos();
        }
        var t = Math.Clamp(2f * deltaTime, 0f, 1f);
        transform.position = new Vector3(pos.X + (centre.X - pos.X) * t, pos.Y + (centre.Y - pos.Y) * t, 0f);
    }

    /// <summary>The after-frame step: the slow-down countdown runs only while the actor is not stopped.</summary>
    protected override void AfterFrame(float deltaTime)
    {
        if (IsStop) return;
        base.AfterFrame(deltaTime);
    }
}
