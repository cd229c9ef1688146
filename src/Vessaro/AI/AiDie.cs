/*
 * Entering this state drops the target and clears the AI's shared ready flag; update and exit do
 * nothing, so it never requests another state itself.
 */
using Vessaro.Actors;

namespace Vessaro.AI;

/// <summary>Dead: the AI stops stepping.</summary>
public sealed class AiDie : AIStateBase
{
    public float standTime;

    public AiDie(AiBase ai) : base(ai) { }

    public override AiBase.EVENTS StateType => AiBase.EVENTS.Die;

    public override void OnEnter(PlayerAction? t)
    {
        target = null;
        ai.isReady = false;
    }

    public override void OnUpdate(float time) { }

    public override void OnExit() { }
}
