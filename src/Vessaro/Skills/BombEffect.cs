using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A delayed explosion area. Until its fuse burns down it stays reserved in the pool (active, so no
/// other bomb of the same template can take it, but unseen and without colliders); then it hurts every
/// suitable actor entering it for <c>DurationTime</c>, lingers <c>OutTime</c>, and goes back.
/// </summary>
[TemplateComponent]
public sealed class BombEffect : Component, ITriggerEnter2D
{
    private Rigidbody2D? rig;
    private BoxCollider2D? boxcollider;
    private CircleCollider2D? circleBox;
    private float objSize = 1f;
    private PlayerAction? myActor;
    private float atthp;
    private long outTime;
    private long fuseTime;
    private long hideTime;
    private bool ckhurtback;
    private T_skilldata? skillCfg;
    private T_BulletEffect? bulletCfg;
    private PlayerAction? dontTaget;
    private bool pending;
    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<Engine.Particles.ParticleEmitter> emitters = new();
    private readonly List<Engine.Animation.ClipPlayer> clips = new();

    // Kept for the fuse: the values the bomb is armed with when it goes off.
    private T_skilldata? fuseSkill;
    private PlayerAction? fuseCaster;
    private float fuseHp;
    private bool fuseBack;
    private PlayerAction? fuseSpare;

    private Action? onFuse, onLifetime, onHide;

    /// <summary>Waiting for its fuse: reserved, unseen and harmless.</summary>
    public bool IsPending => pending;

    public PlayerAction? Caster => myActor;
    public float Damage => atthp;

    protected override void Awake()
    {
        rig = GetComponentInChildren<Rigidbody2D>(true);
        boxcollider = GetComponentInChildren<BoxCollider2D>(true);
        circleBox = GetComponent<CircleCollider2D>();
        objSize = transform.localScale.X;
        renderers.AddRange(GetComponentsInChildren<SpriteRenderer>(true));
        emitters.AddRange(GetComponentsInChildren<Engine.Particles.ParticleEmitter>(true));
        clips.AddRange(GetComponentsInChildren<Engine.Animation.ClipPlayer>(true));
        onFuse = Fuse;
        onLifetime = () => { outTime = 0; Exit(); };
        onHide = Hide;
    }

    protected override void OnDisable()
    {
        SkillEvents.pendingBombs.Remove(this);
        TimerManager.RemoveTimer(fuseTime);
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(hideTime);
        fuseTime = outTime = hideTime = 0;
        pending = false;
        PoolReturn.IfOrphaned(this);
    }

    /// <summary>Holds the bomb unseen at its place; <paramref name="delay"/> seconds later it goes off with these values.</summary>
    public void Reserve(float delay, T_skilldata skillcfg, PlayerAction caster, float damage, bool hurtback, PlayerAction? spare)
    {
        fuseSkill = skillcfg;
        fuseCaster = caster;
        fuseHp = damage;
        fuseBack = hurtback;
        fuseSpare = spare;
        myActor = null;
        transform.localScale = new Vector3(objSize, objSize, objSize);
        SetLive(false);
        pending = true;
        SkillEvents.Bind();
        SkillEvents.pendingBombs.Add(this);
        TimerManager.RemoveTimer(fuseTime);
        fuseTime = TimerManager.runTimeOnce(delay, onFuse!);
    }

    private void Fuse()
    {
        fuseTime = 0;
        pending = false;
        SkillEvents.pendingBombs.Remove(this);
        var caster = fuseCaster;
        if (fuseSkill == null || caster == null || !SceneObject.IsAlive(caster))
        {
            Hide();
            return;
        }
        SetLive(true);
        SetTaget(fuseSkill, caster, fuseHp, fuseBack, fuseSpare);
        fuseSkill = null;
        fuseCaster = fuseSpare = null;
    }

    /// <summary>Calls off a bomb still waiting for its fuse (return home, the owner's reset).</summary>
    public void CancelPending()
    {
        if (!pending) return;
        pending = false;
        TimerManager.RemoveTimer(fuseTime);
        fuseTime = 0;
        fuseSkill = null;
        fuseCaster = fuseSpare = null;
        Hide();
    }

    private void SetLive(bool on)
    {
        if (boxcollider != null) boxcollider.enabled = on;
        if (circleBox != null) circleBox.enabled = on;
        foreach (var r in renderers) r.enabled = on;
        foreach (var fx in emitters)
            if (on) fx.Play(); else fx.Stop(true);
        // The blast plays from its first frame when the fuse is out.
        if (on)
            foreach (var c in clips)
                if (c.defaultClip.Length > 0) c.Play(c.defaultClip);
    }

    /// <summary>Arms a placed, active bomb: it hurts what enters it until it ends.</summary>
    public void SetTaget(T_skilldata skilcfg, PlayerAction myAct, float damage, bool hurtback, PlayerAction? dotTaget)
    {
        skillCfg = skilcfg;
        bulletCfg = Config.BulletEffect.GetData(skilcfg.BulletId);
        ckhurtback = hurtback;
        dontTaget = dotTaget;
        atthp = damage;
        myActor = myAct;
        if (boxcollider != null) boxcollider.isTrigger = true;
        if (circleBox != null) circleBox.isTrigger = true;
        if (rig != null)
        {
            rig.simulated = true;
            rig.velocity = Vector2.Zero;
        }

        TimerManager.RemoveTimer(outTime);
        outTime = TimerManager.runTimeOnce(bulletCfg?.DurationTime ?? 0f, onLifetime!);

        var scale = objSize;
        if (skilcfg.Skill_type == (int)SkillType.Basics)
        {
            var passive = myAct.skillPassiveMgr?.GetSelSkill(SkillEffectType1.add_bombl, (int)SkillType.Basics);
            if (passive != null) scale = objSize * passive.Param(SkillParameter1.Bomb_radius) / 100f;
        }
        transform.localScale = new Vector3(scale, scale, scale);

        MyUtil.SetLayerMask(gameObject, SkillLayers.SideOf(myAct));
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var caster = myActor;
        if (caster == null || pending) return;
        var obj = other.gameObject;
        var layer = obj.layer;
        if (layer == gameObject.layer || obj == caster.gameObject) return;
        if (layer != SkillLayers.Player && layer != SkillLayers.Enemy && layer != SkillLayers.Box) return;
        if (dontTaget != null && obj == dontTaget.gameObject) return;

        var hero = FightTargets.Current?.GetPlayer;
        if (caster.team == PlayerAction.TEAM.MONSTER && hero != null && obj == hero.gameObject)
        {
            Hurt(hero);
            return;
        }
        var monster = obj.GetComponent<Monster>();
        if (monster == null) return;
        // A blast breaks boxes but leaves wall mechanisms and traps standing.
        if (SkillFx.RoleTypeOf(monster).FamilyOf() is not (RoleFamily.WallMechanism or RoleFamily.Trap)) Hurt(monster);
    }

    private void Hurt(PlayerAction target) =>
        target.CheckHurt((int)atthp, 1f, myActor!, transform.position, skillCfg, ckhurtback, true);

    /// <summary>Ends the bomb: after <c>OutTime</c> (or at once) it goes back to the pool at its template size.</summary>
    public void Exit()
    {
        TimerManager.RemoveTimer(outTime);
        outTime = 0;
        var linger = bulletCfg?.OutTime ?? 0f;
        if (linger > 0f)
        {
            TimerManager.RemoveTimer(hideTime);
            hideTime = TimerManager.runTimeOnce(linger, onHide!);
        }
        else Hide();
    }

    private void Hide()
    {
        hideTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        PoolReturn.ToPool(gameObject);
        myActor = null;
        dontTaget = null;
        transform.localScale = new Vector3(objSize, objSize, objSize);
    }

    /// <summary>Pause handler that nothing registers (the pause event is never sent).</summary>
    public void CheckIsStop(string e, object? data)
    {
        if (data is not bool stop) return;
        if (stop) TimerManager.PauseTimer(outTime);
        else TimerManager.ContinueTimer(outTime);
    }
}
