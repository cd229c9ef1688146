using System.Collections;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A turret dropped by a flying projectile: after its start time it fires volleys of another skill's
/// projectiles from each muzzle group, and it explodes on contact. It is another copy of the dropping
/// projectile's template; that copy's own projectile part stays unlaunched.
/// </summary>
[TemplateComponent]
public sealed class FlySkillEffect : Component, ITriggerEnter2D
{
    public const string MuzzleContainer = "bulletcontainer";
    public const string Barrel = "pao";

    public readonly List<Transform[]> bullets = new();
    private PlayerAction? myActor;
    private T_skilldata? currSkill;
    private PlayerAction? targetActor;
    private int atk, ctr;
    private float ctrHurt;
    private long outTime;
    private long startTime;
    private BoxCollider2D? boxcollider;
    private CircleCollider2D? circleBox;
    private Rigidbody2D? rig;
    private Transform? pao;
    // Each arming has its own number, so a start timer of an earlier use can never fire this one.
    private int arming;
    private Action? onLifetime;

    public PlayerAction? Caster => myActor;

    /// <summary>Projectiles launched by this turret's volleys since it was armed.</summary>
    public int Fired { get; private set; }

    protected override void Awake()
    {
        var container = transform.Find(MuzzleContainer);
        if (container != null)
            foreach (var group in container.Children)
            {
                var muzzles = new Transform[group.childCount];
                for (var i = 0; i < muzzles.Length; i++) muzzles[i] = group.GetChild(i);
                bullets.Add(muzzles);
            }
        boxcollider = GetComponentInChildren<BoxCollider2D>(true);
        circleBox = GetComponent<CircleCollider2D>();
        rig = GetComponentInChildren<Rigidbody2D>(true);
        if (boxcollider != null) boxcollider.isTrigger = true;
        if (circleBox != null) circleBox.isTrigger = true;
        pao = transform.Find(Barrel);
        onLifetime = () => { outTime = 0; Exit(); };
    }

    protected override void OnDisable()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(startTime);
        outTime = startTime = 0;
        arming++;
        PoolReturn.IfOrphaned(this);
    }

    /// <summary>Starts a turret; <paramref name="BulletCfg"/> is the dropping projectile's row, <paramref name="fileSkilid"/> the skill of its volleys.</summary>
    public void SetData(int fileSkilid, T_BulletEffect BulletCfg, PlayerAction myAct, T_skilldata skill)
    {
        arming++;
        Fired = 0;
        myActor = myAct;
        atk = (myAct.playerData?.ATK ?? 0);
        ctr = (myAct.playerData?.CTR ?? 0);
        ctrHurt = (myAct.playerData?.CTRHurt ?? 1f);
        targetActor = null;
        if (rig != null)
        {
            rig.simulated = true;
            rig.velocity = Vector2.Zero;
        }
        TimerManager.RemoveTimer(outTime);
        outTime = TimerManager.runTimeOnce(BulletCfg.DurationTime, onLifetime!);
        currSkill = skill;
        TimerManager.RemoveTimer(startTime);
        var mine = arming;
        startTime = TimerManager.runTimeOnce(BulletCfg.StartTime, () =>
        {
            startTime = 0;
            if (mine == arming) FileSkill(fileSkilid);
        });
        if (pao != null) pao.gameObject.SetActive(false);
        MyUtil.SetLayerMask(gameObject, SkillLayers.SideOf(myAct));
    }

    /// <summary>Starts the volleys of skill <paramref name="fileid"/> from every muzzle group, while the turret still stands.</summary>
    public void FileSkill(int fileid)
    {
        if (myActor == null || !gameObject.activeInHierarchy) return;
        var skill = Config.skilldata.GetData(fileid);
        if (skill == null) return;
        var row = Config.BulletEffect.GetData(skill.BulletId);
        if (row == null)
        {
            Loger.Error("====T_BulletEffect bulletcfg null ======" + skill.BulletId);
            return;
        }
        foreach (var group in bullets) StartCoroutine(Volleys(group, skill, row));
    }

    private IEnumerator Volleys(Transform[] muzzles, T_skilldata skill, T_BulletEffect row)
    {
        if (skill.Continuous == 0)
        {
            Loger.Error("====子弹数目0错了===" + skill.Id);
            yield break;
        }
        for (var v = 0; v < skill.Continuous; v++)
        {
            foreach (var muzzle in muzzles)
            {
                var caster = myActor;
                if (caster == null) yield break;
                var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.BULLET, row.Ico);
                var shot = obj?.GetComponent<BulletFire>();
                if (shot == null) continue;
                var at = transform.position;
                obj!.transform.position = at with { Z = 0f };
                var m = muzzle.position;
                var d = new Vector2(m.X - at.X, m.Y - at.Y);
                if (d.X == 0f && d.Y == 0f) Loger.Error("===炮口方向不对===");
                else d = Vector2.Normalize(d);
                obj.transform.rotationZ = BulletFire.Heading(new Vector3(d, 0f));
                var aim = new Vector3(at.X + d.X * (row.RangeDis + 1f), at.Y + d.Y * (row.RangeDis + 1f), 0f);
                shot.SetTaget(skill, row, aim, caster, null, false, 1f);
                Fired++;
            }
            yield return new WaitForSeconds(skill.FlySkillcd);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var caster = myActor;
        if (caster == null) return;
        if (!SkillFx.ContactOf(caster, gameObject, other.gameObject, out var candidate)) return;
        if (candidate == null)
        {
            ShowEffect();
            Exit();
            return;
        }
        targetActor = candidate;
        var crit = MyUtil.RandomTrue(ctr) ? ctrHurt : 1f;
        candidate.CheckHurt(atk, crit, caster, transform.position, currSkill, true, false);
        Exit();
    }

    private void ShowEffect() => SkillFx.ShowHitEffect(currSkill, transform.position, myActor);

    /// <summary>Ends the turret: its timers go, it is put away with its barrel shown again.</summary>
    public void Exit()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(startTime);
        outTime = startTime = 0;
        if (SceneObject.IsAlive(this))
        {
            gameObject.SetActive(false);
            PoolReturn.ToPool(gameObject);
        }
        if (pao != null) pao.gameObject.SetActive(true);
        myActor = null;
        currSkill = null;
        targetActor = null;
    }

    /// <summary>Pause handler that nothing registers (the pause event is never sent).</summary>
    public void CheckIsStop(string e, object? data)
    {
        if (data is not bool stop) return;
        if (stop) TimerManager.PauseTimer(outTime);
        else TimerManager.ContinueTimer(outTime);
    }
}
