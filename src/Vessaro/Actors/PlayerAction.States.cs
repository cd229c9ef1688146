using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Actors;

public partial class PlayerAction
{
    /// <summary>Seconds after a dash before bodily contact hurts the dasher again.</summary>
    public const float DashContactGuard = 1f;

    /// <summary>
    /// Switches the action state: ignored while dead (except DIE) and when already in that state;
    /// otherwise the current state exits and the new one enters with the clip.
    /// </summary>
    public void ChangeSkill(ActorStateType type, string clip)
    {
        if (IsDeath() && type != ActorStateType.DIE && currState != null) return;
        if (currState != null && currState.StateType == type) return;
        if (!_actorState.TryGetValue(type, out var next)) return;
        currState?.Exit();
        currState = next;
        next.Enter(EnterArgs(clip ?? string.Empty));
    }

    // The arguments a state enters with, one array per clip name: an actor changes state many times a
    // second, and its clips are the few its rows name. The arrays are only read.
    [NonSerialized] private readonly Dictionary<string, object[]> enterArgs = new();

    private object[] EnterArgs(string clip)
    {
        if (!enterArgs.TryGetValue(clip, out var args)) enterArgs[clip] = args = [clip];
        return args;
    }

    /// <summary>
    /// After an attack or a door crossing: the hero moves on while the joystick is held, else it stands
    /// and the HUD forgets the touch. A monster simply stands; its AI picks the next state.
    /// </summary>
    public void CheckMove()
    {
        if (team == TEAM.PLAYER)
        {
            if (FightHud.Dragging)
            {
                ChangeSkill(ActorStateType.MOVE, string.Empty);
                return;
            }
            CoreMgr.Send(EventMsg.RESET_TOUCH);
        }
        StopMover();
        if (Rigid != null) Rigid.constraints = RigidbodyConstraints2D.FreezeAll;
        ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    /// <summary>
    /// The unit facing in the plane: the x and z of the last move direction (the joystick's form), else its
    /// x and y (the AI's form), else the way the body faces.
    /// </summary>
    public Vector2 FacingDirection()
    {
        var d = LastMoverPosDirection;
        var v = new Vector2(d.X, d.Z);
        if (v.LengthSquared() < 1e-12f) v = new Vector2(d.X, d.Y);
        if (v.LengthSquared() < 1e-12f)
        {
            var s = (team == TEAM.PLAYER && mainBodyd != null ? mainBodyd : transform).localScale;
            v = new Vector2(s.X < 0f ? 1f : -1f, 0f);
        }
        return Vector2.Normalize(v);
    }

    /// <summary>
    /// The facing rule of the hero and the monster AI for a direction (dx, dy): the body is mirrored for dx
    /// of 0 or more and the weapon turned along the direction. Returns the weapon's angle.
    /// </summary>
    public float FaceDirection(float dx, float dy, float size)
    {
        float a;
        if (dx >= 0f)
        {
            SetSzie(new Vector3(-size, size, size));
            a = MathF.Atan2(-dx, dy) * 180f / MathF.PI + 90f;
        }
        else
        {
            SetSzie(new Vector3(size, size, size));
            a = MathF.Atan2(dx, -dy) * 180f / MathF.PI + 90f;
        }
        SetWeaponDirection(a);
        return a;
    }

    /// <summary>What a teleport or dash ray stops at: the scenery, and also low walls unless flying.</summary>
    public static int DashMask(bool flies)
    {
        var mask = MyUtil.SceneryMask;
        if (flies) mask &= ~LayerMask.GetMask("Wall2");
        return mask;
    }

    /// <summary>The teleport's return to IDLE, replacing one still pending.</summary>
    public void ScheduleFlashEnd(float seconds)
    {
        TimerManager.RemoveTimer(flashBackTime);
        flashBackTime = TimerManager.runTimeOnce(seconds, onFlashEnd ??= FlashEnd);
    }

    private void FlashEnd()
    {
        flashBackTime = 0;
        if (SceneObject.IsAlive(this) && getNowStateType() == ActorStateType.FALSHATK) ChangeSkill(ActorStateType.IDLE, string.Empty);
    }

    public void CancelFlashEnd()
    {
        TimerManager.RemoveTimer(flashBackTime);
        flashBackTime = 0;
    }

    /// <summary>A dash starts: the guard timer of the previous one is no longer needed.</summary>
    public void BeginDash()
    {
        TimerManager.RemoveTimer(dashGuardTime);
        dashGuardTime = 0;
    }

    /// <summary>A dash ended: bodily contact hurts again a second later.</summary>
    public void EndDashGuard()
    {
        TimerManager.RemoveTimer(dashGuardTime);
        dashGuardTime = TimerManager.runTimeOnce(DashContactGuard, onDashGuardEnd ??= DashGuardEnd);
    }

    private void DashGuardEnd()
    {
        dashGuardTime = 0;
        checkHurtBoss = true;
    }

    // Dashes and teleports are attacks: their timers call back through delegates made once.
    [NonSerialized] private Action? onFlashEnd, onDashGuardEnd;

    /// <summary>
    /// Whom a direct melee strike hits: for a monster its live target within reach; for the hero the
    /// first live monster of the current room within reach, in list order.
    /// </summary>
    public PlayerAction? MeleeVictim(float reach)
    {
        var pos = transform.position;
        if (team == TEAM.MONSTER)
        {
            var t = target;
            return t != null && SceneObject.IsAlive(t) && !t.IsDeath() && MyUtil.Get2DMagnitude(pos, t.transform.position) <= reach ? t : null;
        }
        var list = RoomMonsters();
        if (list == null) return null;
        foreach (var m in list)
        {
            if (m == null || !SceneObject.IsAlive(m) || m.IsDeath() || !m.isReady) continue;
            if (MyUtil.Get2DMagnitude(pos, m.transform.position) <= reach) return m;
        }
        return null;
    }
}
