/*
 * Runs one attack as a chain of timers and frames. OnEnter picks the skill, shows its warning and
 * arms the ready timer; Ready then sets isAttackRead, and the next OnUpdate casts once and calls
 * OnExit. OnExit does not change the state itself: it arms the look timer, whose callback Look
 * moves the AI on to LOOKTO.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.AI;

/// <summary>
/// Warning, then cast: the monster brakes and shows its warning (and, for a laser skill, the aimed ray)
/// for the skill's ready time, casts on the next frame, and looks at its target for the stun time.
/// </summary>
public sealed class AiAttack : AIStateBase
{
    public bool isAttackRead;
    public bool isAttackOut;
    public Vector3 ckPos;
    public float ckouttime;
    public float atackTime;
    public long readyTime;
    public long outLookTime;

    // Every attack arms both timers: they call back through delegates made once, the warned skill kept here.
    private Action? onReady, onLook;
    private T_skilldata? readySkill;

    public AiAttack(AiBase ai) : base(ai) { }

    public override AiBase.EVENTS StateType => AiBase.EVENTS.ATTACK;

    public override void StopTimers()
    {
        TimerManager.RemoveTimer(readyTime);
        TimerManager.RemoveTimer(outLookTime);
        readyTime = outLookTime = 0;
    }

    public override void OnEnter(PlayerAction? t)
    {
        if (!TakeTarget(t)) return;
        var owner = Owner;
        owner.LastMoverPosDirection = Toward(owner.transform.position, t.transform.position);
        isAttackRead = false;
        owner.StopMover();
        owner.tagetPos = t.transform.position;

        T_skilldata? skill;
        if (ai.nextSkill != null) skill = ai.nextSkill;
        else
        {
            ai.SetActiveSkill2();
            skill = ai.GetSkill(ai.skills);
        }
        ai.currSkill = skill;
        if (skill == null)
        {
            ai.ChangeState(AiBase.EVENTS.PATROL);
            return;
        }
        // A combo skill is queued for the next attack, where it goes ahead of the normal choice:
        // with Skill_combo 12, row 12 is used next. A value of 0 clears the queue.
        ai.nextSkill = skill.Skill_combo > 0 ? Config.skilldata.GetData(skill.Skill_combo) : null;

        if (skill.Ready_id > 0)
        {
            var ready = Config.action.GetData(skill.Ready_id);
            if (ready != null)
            {
                owner.Play(ready.Animation, -1, 1f);
                owner.PlaySound(ready.Sound);
            }
        }
        owner.SendLoack(true, skill);

        // Timers left from an earlier attack are removed first, or their callbacks would end this
        // warning early or leave the state in the middle of it.
        StopTimers();
        readySkill = skill;
        readyTime = TimerManager.runTimeOnce(skill.Skill_ready, onReady ??= Ready);
        ckPos = t.transform.position;
        isAttackOut = false;
        ckouttime = 0.05f;
    }

    public override void OnUpdate(float time)
    {
        if (!isAttackRead) return;
        var skill = ai.currSkill;
        // With AttackLock 0 the monster keeps turning toward its target, after the cast too, until
        // the state changes.
        if (skill != null && skill.AttackLock == 0 && target != null) Face(target);
        if (isAttackOut || skill == null) return;
        Owner.UserSkilAttack(skill, (int)BtnCtrCdType.Normal, true);
        OnExit();
        isAttackOut = true;
    }

    /// <summary>
    /// Also reached from TakeTarget when there is no target, so currSkill may be null here; the
    /// wait is then 0.5 instead of the skill's stun time.
    /// </summary>
    public override void OnExit()
    {
        Anchor();
        TimerManager.RemoveTimer(outLookTime);
        var skill = ai.currSkill;
        float wait;
        if (skill != null)
        {
            atackTime = skill.Skill_stun;
            wait = skill.Skill_stun;
        }
        else
        {
            Owner.ChangeSkill(ActorStateType.MOVE, "");
            wait = 0.5f;
        }
        outLookTime = TimerManager.runTimeOnce(wait, onLook ??= Look);
    }

    /// <summary>The warning's end: the skill may be cast.</summary>
    private void Ready()
    {
        readyTime = 0;
        var owner = Owner;
        var skill = readySkill;
        readySkill = null;
        // The timer can fire after the owner is gone, so it is checked before the warning is taken
        // down and the cast released.
        if (!Engine.SceneObject.IsAlive(owner) || skill == null) return;
        owner.SendLoack(false, skill);
        isAttackRead = true;
    }

    private void Look()
    {
        outLookTime = 0;
        ai.ChangeState(AiBase.EVENTS.LOOKTO);
    }
}
