/*
 * Runs a spray as a pooled component. Awake finds the emitter child and routes its particle hits,
 * forwarded by ParticleSystemEffect, to OnParticleHit. SetSkill must follow for each use: it
 * records the caster and attack, arms one way of ending, and starts the particles. From then on
 * each hit is checked against the caster, the layer and the targets map before damage is dealt. A
 * lifetime timer or the end of the sweep calls Exit, which stops the particles, hands the object
 * to the pool and clears the state for the next use.
 */
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A spray held at the caster's <c>Bullet</c> rig point: its particles hurt the actors they touch, each
/// at most once every 250 ms of real time, and it can sweep from side to side.
/// </summary>
[TemplateComponent]
public sealed class EjectEffect : Component
{
    public const string EmitterChild = "FlamethrowerCartoonyFire";

    /// <summary>Real seconds between two hits of one actor by the same spray.</summary>
    public const float RehitSeconds = 0.25f;

    private PlayerAction? myActor;
    private PlayerAction? myAct;
    private T_skilldata? skillcfg;
    private T_BulletEffect? bulletCfg;
    private int atk, ctr;
    private float ctrHurt;
    /// <summary>
    /// Time of the last counted hit per object, in realtimeSinceStartup seconds.
    /// </summary>
    public readonly Dictionary<GameObject, float> targets = new();
    private ParticleSystemEffect? particles;
    private long outTime;
    private Sequence? sweep;
    private Action? onLifetime;

    public PlayerAction? Caster => myActor;

    protected override void Awake()
    {
        var child = transform.Find(EmitterChild);
        if (child == null)
        {
            Loger.Error("====spray template has no child " + EmitterChild + "====");
            return;
        }
        particles = child.gameObject.GetComponent<ParticleSystemEffect>() ?? child.gameObject.AddComponent<ParticleSystemEffect>();
        particles.callBack = OnParticleHit;
        // The timer has already fired when this runs, so its id is zeroed before Exit would remove
        // it.
        onLifetime = () => { outTime = 0; Exit(); };
    }

    protected override void OnDisable()
    {
        // Repeats part of Exit's teardown, so a spray disabled by other means leaves no timer or
        // tween running.
        TimerManager.RemoveTimer(outTime);
        outTime = 0;
        sweep?.Kill();
        sweep = null;
        PoolReturn.IfOrphaned(this);
    }

    /// <summary>Starts a spray parented to the caster's <c>Bullet</c> rig point; <paramref name="randomAngle"/> 1 sweeps it.</summary>
    public void SetSkill(T_skilldata skill, PlayerAction act, int randomAngle)
    {
        myActor = myAct = act;
        skillcfg = skill;
        // Attack is read once here, so later changes to the caster's stats don't alter a running
        // spray.
        atk = (act.playerData?.ATK ?? 0);
        ctr = (act.playerData?.CTR ?? 0);
        ctrHurt = (act.playerData?.CTRHurt ?? 1f);
        bulletCfg = Config.BulletEffect.GetData(skill.BulletId);
        targets.Clear();

        // A timer or sweep left from an earlier start would otherwise end this spray early.
        TimerManager.RemoveTimer(outTime);
        sweep?.Kill();
        // A sweeping spray ignores DurationTime: its four one-second legs, -20 to 0 to 20 to 0 to
        // -20 degrees, end it after 4 seconds.
        if (randomAngle == 1)
        {
            transform.localRotationZ = -20f;
            var t = transform;
            sweep = Tweener.Of(gameObject.world!).Sequence()
                .Append(t.TweenLocalRotateZ(0f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                .Append(t.TweenLocalRotateZ(20f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                .Append(t.TweenLocalRotateZ(0f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                .Append(t.TweenLocalRotateZ(-20f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                .SetTarget(t)
                .OnComplete(() => { sweep = null; Exit(); });
        }
        else outTime = TimerManager.runTimeOnce(bulletCfg?.DurationTime ?? 0f, onLifetime!);

        MyUtil.SetLayerMask(gameObject, SkillLayers.SideOf(act));
        var emitter = particles?.Emitter;
        if (emitter != null)
        {
            // The particles meet the other side and the walls that stop them.
            emitter.collision = true;
            emitter.collisionMask = act.team == PlayerAction.TEAM.PLAYER
                ? LayerMask.GetMask("enemy", "Box", "wall", "door")
                : LayerMask.GetMask("player", "wall", "door");
            emitter.Play();
        }
    }

    private void OnParticleHit(GameObject obj)
    {
        var caster = myActor;
        // Exit clears the caster, so particle hits reported after it do nothing.
        if (caster == null) return;
        var layer = obj.layer;
        if (layer == SkillLayers.Wall || layer == SkillLayers.Door || layer == SkillLayers.Effect) return;
        var hurt = obj.GetComponent<PlayerAction>();
        if (hurt == null || hurt == caster) return;
        var now = gameObject.world?.Time.realtimeSinceStartup ?? 0f;
        // A rejected hit leaves the stored time alone: after a hit at 10.0 s, contact at 10.2 s is
        // ignored and contact at 10.3 s counts.
        if (targets.TryGetValue(obj, out var last) && now - last < RehitSeconds) return;
        targets[obj] = now;
        hurt.CheckHurt(atk, 1f, caster, hurt.transform.position, skillcfg, true, false);
    }

    /// <summary>Ends the spray at once: back to the pool.</summary>
    public void Exit()
    {
        TimerManager.RemoveTimer(outTime);
        outTime = 0;
        sweep?.Kill();
        sweep = null;
        particles?.Emitter?.Stop(true);
        GameObjectPool.Current?.CollectObject(gameObject, true);
        myActor = myAct = null;
        skillcfg = null;
        bulletCfg = null;
        targets.Clear();
    }
}
