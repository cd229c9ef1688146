/*
 * Copies the caster's combat stats when SetData arms the box, then waits for trigger contacts.
 * SkillFx.ContactOf sorts each contact into ignored, sparks only, or an actor to hurt. A landed
 * hit does not end the box: it only sets isKo, which mutes later contacts until the lifetime timer
 * runs Exit and the object goes back to the pool.
 */
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>A hit box on a melee swing: it hurts the first opponent it touches, once, and shows sparks on walls.</summary>
[TemplateComponent]
public sealed class CollisionEffHurt : Component, ITriggerEnter2D
{
    private PlayerAction? myActor;
    private T_skilldata? currSkill;
    private PlayerAction? targetActor;
    private int atk, ctr;
    private float ctrHurt;
    private long outTime;
    private BoxCollider2D? boxcollider;
    private CapsuleCollider2D? circleBox;
    private bool isKo;
    private Action? onLifetime;

    public bool HasHit => isKo;
    public PlayerAction? Caster => myActor;

    protected override void Awake()
    {
        boxcollider = GetComponentInChildren<BoxCollider2D>(true);
        circleBox = GetComponent<CapsuleCollider2D>();
        // The timer has already fired here, so its id is zeroed first and Exit does not remove a
        // spent one.
        onLifetime = () => { outTime = 0; Exit(); };
    }

    protected override void OnDisable()
    {
        TimerManager.RemoveTimer(outTime);
        outTime = 0;
        PoolReturn.IfOrphaned(this);
    }

    /// <summary>Arms a hit box already parented to the sword.</summary>
    public void SetData(T_BulletEffect BulletCfg, PlayerAction myAct, T_skilldata skill)
    {
        myActor = myAct;
        // Stats are read once per swing, so later changes to the caster's do not reach it; without
        // playerData, attack is 0 and the multiplier 1.
        atk = (myAct.playerData?.ATK ?? 0);
        ctr = (myAct.playerData?.CTR ?? 0);
        ctrHurt = (myAct.playerData?.CTRHurt ?? 1f);
        TimerManager.RemoveTimer(outTime);
        // A DurationTime of 0.5 ends the box after 1.5 s.
        outTime = TimerManager.runTimeOnce(BulletCfg.DurationTime + 1f, onLifetime!);
        currSkill = skill;
        targetActor = null;
        gameObject.SetActive(true);
        isKo = false;
        if (boxcollider != null) boxcollider.isTrigger = true;
        if (circleBox != null) circleBox.isTrigger = true;
        MyUtil.SetLayerMask(gameObject, SkillLayers.SideOf(myAct));
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var caster = myActor;
        if (caster == null || isKo) return;
        if (!SkillFx.ContactOf(caster, gameObject, other.gameObject, out var candidate)) return;
        // Sparks leave isKo false, so a swing that grazes a wall can still hurt an opponent
        // afterwards.
        if (candidate == null)
        {
            ShowEffect();
            return;
        }
        targetActor = candidate;
        var crit = MyUtil.RandomTrue(ctr) ? ctrHurt : 1f;
        candidate.CheckHurt(atk, crit, caster, transform.position, currSkill, true, false);
        isKo = true;
    }

    private void ShowEffect() => SkillFx.ShowHitEffect(currSkill, transform.position, myActor);

    /// <summary>Ends the hit box: back to the pool at once.</summary>
    public void Exit()
    {
        TimerManager.RemoveTimer(outTime);
        outTime = 0;
        GameObjectPool.Current?.CollectObject(gameObject, true);
        // A null caster makes OnTriggerEnter2D return early until SetData runs again.
        myActor = null;
        currSkill = null;
        targetActor = null;
    }
}
