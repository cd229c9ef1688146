using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Skills;

namespace Vessaro.AI;

/// <summary>
/// Base of the monster AI states: the periodic look for the owner's target and the three 2D rays the
/// states steer by (line of sight, probe distance, blocked ahead).
/// </summary>
public abstract class AIStateBase
{
    /// <summary>Smoothing time of the states' damped moves.</summary>
    public const float SmoothTime = 0.1f;

    public AiBase ai;
    public PlayerAction? target;
    public float ckTime = 0.5f;
    public RaycastHit2D checkInfo;

    protected AIStateBase(AiBase ai) => this.ai = ai;

    public abstract AiBase.EVENTS StateType { get; }

    protected PlayerAction Owner => ai.action;

    public virtual void OnEnter(PlayerAction? t) => target = t;

    public virtual void OnUpdate(float time) => OnUpdateTarget(time);

    public virtual void OnExit() => ai._isFindTarget = true;

    /// <summary>
    /// The entry of a state that acts on its target: none leaves the state at once; false too while the
    /// AI's own target is gone or dead, so the state waits for the next lookup.
    /// </summary>
    protected bool TakeTarget([NotNullWhen(true)] PlayerAction? t)
    {
        target = t;
        if (t == null)
        {
            OnExit();
            return false;
        }
        return ai.IsTargetTrue();
    }

    /// <summary>Removes the timers this state armed (the body is reused or removed).</summary>
    public virtual void StopTimers() { }

    public bool IsTargetTrue() => target != null && !target.IsDeath();

    protected bool IsRoomObject => SkillFx.RoleTypeOf(Owner).IsRoomObject();

    /// <summary>
    /// The target lookup: without a target the state takes the owner's after a countdown (0.5 s the first
    /// time, 0.15 s after); a room object attacks; a target seen first within <c>FollowDis</c> is chased;
    /// one hidden by something else sends the monster on patrol.
    /// </summary>
    public bool OnUpdateTarget(float time)
    {
        if (target == null)
        {
            ckTime -= time;
            if (ckTime > 0f) return false;
            target = Owner.target;
            ckTime = 0.15f;
        }
        if (target == null || target.IsDeath()) return false;
        if (IsRoomObject)
        {
            ai.ChangeState(AiBase.EVENTS.ATTACK);
            return true;
        }
        checkInfo = CheckTarget(target.transform, Owner.transform);
        if (!checkInfo) return false;
        var follow = Owner.roleCfg?.FollowDis ?? 0f;
        if (checkInfo.collider!.gameObject == target.gameObject && checkInfo.distance <= follow)
        {
            ai.target = target;
            ai.ChangeState(AiBase.EVENTS.MOVE);
            return true;
        }
        target = null;
        ai.ChangeState(AiBase.EVENTS.PATROL);
        return false;
    }

    // ----- rays -----

    private static int sightBase, sightSeeOver, probeBase, wall2;

    private static int SightBase => sightBase != 0 ? sightBase : sightBase = LayerMask.GetMask("effect", "Bulleteff1", "Bulleteff2", "enemy", "Pitfall");
    private static int SightSeeOver => sightSeeOver != 0 ? sightSeeOver : sightSeeOver = LayerMask.GetMask("Water2", "Box");
    private static int ProbeBase => probeBase != 0 ? probeBase : probeBase = LayerMask.GetMask("effect", "Bulleteff1", "Bulleteff2", "Pitfall");
    private static int Wall2Bit => wall2 != 0 ? wall2 : wall2 = LayerMask.GetMask("Wall2");

    /// <summary>Forgets the layer masks built from the layer names (the process reset).</summary>
    internal static void ResetMasks() => sightBase = sightSeeOver = probeBase = wall2 = 0;

    private bool Flies => Owner.roleCfg?.Fly == 1;

    /// <summary>
    /// Line of sight: the first hit of a 20-unit ray toward the target. Warriors and strikers count water
    /// and boxes as blocking; the other kinds see over them.
    /// </summary>
    public RaycastHit2D CheckTarget(Transform to, Transform own)
    {
        var ignore = SightBase;
        var kind = SkillFx.RoleTypeOf(Owner);
        if (kind != RoleType.warrior && kind != RoleType.strike) ignore |= SightSeeOver;
        return Ray(own.position + LiftOf(own), to.position + LiftOf(to), 20f, ~ignore);
    }

    // Actors stand on their feet point: the rays run at body height, where their colliders are.
    private static Vector3 LiftOf(Transform t)
    {
        var act = t.gameObject.GetComponent<PlayerAction>();
        if (act == null) return Vector3.Zero;
        var body = act.getBody.position - t.position;
        return new Vector3(body.X, body.Y, 0f);
    }

    private Vector3 Lift => LiftOf(Owner.transform);

    /// <summary>Probe distance: how far a 20-unit ray toward <paramref name="to"/> gets before it hits something, 0 when nothing.</summary>
    public float CheckRunDis(Vector3 from, Vector3 to)
    {
        var ignore = ProbeBase;
        if (Flies) ignore |= Wall2Bit;
        var lift = Lift;
        var hit = Ray(from + lift, to + lift, 20f, ~ignore);
        return hit ? hit.distance : 0f;
    }

    /// <summary>Blocked ahead: something within 1 unit along an 8-unit ray toward <paramref name="to"/>.</summary>
    public bool CheckOkRun(Vector3 from, Vector3 to)
    {
        var ignore = ProbeBase;
        if (Flies || SkillFx.RoleTypeOf(Owner) == RoleType.warrior) ignore |= Wall2Bit;
        var lift = Lift;
        var hit = Ray(from + lift, to + lift, 8f, ~ignore);
        return hit && hit.distance < 1f;
    }

    private static RaycastHit2D Ray(Vector3 from, Vector3 to, float length, int mask)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        if (d.LengthSquared() < 1e-12f) return default;
        return Physics2D.Raycast(new Vector2(from.X, from.Y), Vector2.Normalize(d), length, mask);
    }

    // ----- shared steps -----

    /// <summary>Faces the owner toward <paramref name="toward"/>'s body point by the actors' facing rule.</summary>
    protected void Face(PlayerAction toward)
    {
        var own = Owner.transform.position;
        var body = toward.getBody.position;
        var d = new Vector2(body.X - own.X, body.Y - own.Y);
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector2.Normalize(d);
        Owner.FaceDirection(d.X, d.Y, 1f);
    }

    /// <summary>One step of critically damped smoothing of the body's velocity toward <paramref name="v"/> x <paramref name="speed"/>.</summary>
    protected void DampedMove(Vector3 v, float speed, ref Vector2 currentVelocity, float time)
    {
        var rig = Owner.Rigid;
        var now = rig?.velocity ?? Vector2.Zero;
        var next = Damping.SmoothDamp(now, new Vector2(v.X, v.Y) * speed, ref currentVelocity, SmoothTime, speed, time);
        Owner.MoveCharacter(new Vector3(next.X, next.Y, 0f));
    }

    /// <summary>The owner's idle anchor becomes where it stands.</summary>
    protected void Anchor() => Owner.SetLastPos();

    protected static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        return d.LengthSquared() > 1e-12f ? new Vector3(Vector2.Normalize(d), 0f) : Vector3.Zero;
    }

    protected static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
