using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Windows;

namespace Vessaro.Drive;

/// <summary>
/// The on-screen joystick as the synthetic player's thumb works it: the events a drag sends
/// ("PLAYER_MOVE" as it starts, "PLAYER_MOVE_DIST" with the direction each frame, "PLAYER_STOP" on release).
/// </summary>
public sealed class Joystick
{
    private bool held;

    /// <summary>
    /// Pushes from the hero's feet at <paramref name="pos"/> toward the way point <paramref name="step"/> on
    /// the way to <paramref name="goal"/>; releases instead when the hero stands on the goal, and then gives false.
    /// </summary>
    public bool Push(PlayerActor hero, Vector2 pos, Vector2 step, Vector2 goal)
    {
        var d = step - pos;
        if (d.Length() < 0.15f)
        {
            // Standing on the way point: press on a little, a trigger may want touching.
            d = goal - pos;
            if (d.Length() < 0.05f)
            {
                Release();
                return false;
            }
        }
        var dir = Vector2.Normalize(d);
        if (!held || hero.getNowStateType() is ActorStateType.IDLE)
        {
            CoreMgr.Send(EventMsg.PLAYER_MOVE);
            held = true;
        }
        CoreMgr.Send(EventMsg.PLAYER_MOVE_DIST, new MoveDataClass { pos = new Vector3(dir.X, 0, dir.Y), dis = 1f });
        return true;
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        CoreMgr.Send(EventMsg.PLAYER_STOP);
    }

    /// <summary>Lifts the thumb without a release event, so the next push starts a new drag.</summary>
    public void Lift() => held = false;
}
