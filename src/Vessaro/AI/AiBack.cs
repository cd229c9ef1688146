/*
 * Steps the owner away from its target with damped movement and returns to MOVE through OnExit.
 * That happens when the target is null, when it is farther off than keepTargetDis, or when
 * standTime passes 1.
 */
using System.Numerics;
using Vessaro.Actors;

namespace Vessaro.AI;

/// <summary>Backing off from the target for up to 1 s, then chasing again (no transition enters it).</summary>
public sealed class AiBack : AIStateBase
{
    public float standTime;
    public Vector3 targtPos;
    public Vector3 nowPos;
    public float speed;
    public Vector2 currentVelocity;

    public AiBack(AiBase ai, float speed) : base(ai) => this.speed = speed;

    public override AiBase.EVENTS StateType => AiBase.EVENTS.BACK;

    public override void OnEnter(PlayerAction? t)
    {
        standTime = 0f;
        Owner.ChangeSkill(ActorStateType.WALK, "");
    }

    public override void OnUpdate(float time)
    {
        var owner = Owner;
        if (target == null)
        {
            OnExit();
            return;
        }
        var own = owner.transform.position;
        var tp = target.transform.position;
        targtPos = new Vector3(tp.X - own.X, tp.Y - own.Y, 0f);
        // The arguments run from target to owner, so the unit vector points away: target (0, 0)
        // and owner (3, 4) give (0.6, 0.8).
        var away = Toward(tp, own);
        if (Distance2D(own, tp) > owner.keepTargetDis)
        {
            owner.MoveCharacter(Vector3.Zero);
            OnExit();
            return;
        }
        // An actor whose data is missing or has Speed 0 is held still, because this state's own
        // speed would move it anyway.
        if ((owner.playerData?.Speed ?? 0f) == 0f) owner.MoveCharacter(Vector3.Zero);
        else DampedMove(away, speed, ref currentVelocity, time);
        standTime += time;
        if (standTime > 1f) OnExit();
    }

    public override void OnExit() => ai.ChangeState(AiBase.EVENTS.MOVE);
}
