using Vessaro.Actors;
using Vessaro.Core;

namespace Vessaro.AI;

/// <summary>Standing: the monster idles and looks for its target; with a live target it soon patrols again.</summary>
public sealed class AiStand : AIStateBase
{
    public float standTime;

    public AiStand(AiBase ai) : base(ai) { }

    public override AiBase.EVENTS StateType => AiBase.EVENTS.STAND;

    public override void OnEnter(PlayerAction? t)
    {
        Anchor();
        Owner.ChangeSkill(ActorStateType.IDLE, "");
        standTime = 0f;
    }

    public override void OnUpdate(float time)
    {
        OnUpdateTarget(time);
        standTime += time;
        if (standTime > MyUtil.Shared.NextSingle()) OnExit();
    }

    public override void OnExit()
    {
        if (!IsTargetTrue()) return;
        Anchor();
        ai.ChangeState(AiBase.EVENTS.PATROL);
    }
}
