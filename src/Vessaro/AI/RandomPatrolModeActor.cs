/*
 * Base for the states that RandomPatrolModeCtrl holds, one per StateType. The controller's
 * ChangeAniam calls Exit on the old state and Enter on the new one, and its Step forwards each
 * frame to the current state. States keep their own timers and goals but move, turn and play clips
 * through the shared controller.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine.Tweens;

namespace Vessaro.AI;

/// <summary>A state of the wander controller; <c>Enter</c>'s first argument is the clip, its state's own when shorter than 2 characters.</summary>
public abstract class RandomPatrolModeActor
{
    public readonly RandomPatrolModeCtrl actor;

    protected RandomPatrolModeActor(RandomPatrolModeCtrl actor) => this.actor = actor;

    public abstract ActorStateType StateType { get; }

    protected virtual string DefaultClip => string.Empty;

    public virtual void Enter(object[] param) => PlayClip(param);

    public virtual void Step(float time) { }

    public virtual void Exit() { }

    protected void PlayClip(object[] param)
    {
        var clip = param.Length > 0 && param[0] is string s && s.Length >= 2 ? s : DefaultClip;
        // With no usable argument and an empty DefaultClip nothing is played, so the running clip
        // stays.
        if (clip.Length > 0) actor.Play(clip, -1, 1f);
    }

    protected static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>One step toward <paramref name="goal"/> at <paramref name="speed"/>, the facing easing toward the step.</summary>
    protected void StepToward(Vector3 goal, float speed, float turn, float time)
    {
        var p = actor.transform.position;
        var d = new Vector2(goal.X - p.X, goal.Y - p.Y);
        // Normalizing a zero vector would give NaN and spoil the position, so a goal already
        // reached ends the step.
        if (d.LengthSquared() < 1e-12f) return;
        var step = Vector2.Normalize(d) * speed * time;
        var wanted = MathF.Atan2(step.Y, step.X) * 180f / MathF.PI;
        // Brings the turn to the shorter way round: heading 350 and wanted 10 give -340, then +20.
        // Only the facing eases; the movement goes straight at the goal.
        var delta = (wanted - actor.heading) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        actor.SetHeading(actor.heading + delta * Math.Clamp(turn * time, 0f, 1f));
        actor.MoveCharacter(new Vector3(step, 0f));
    }
}
