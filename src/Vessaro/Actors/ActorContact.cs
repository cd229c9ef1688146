using System.Collections;
using System.Numerics;
using Vessaro.AI;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Tweens;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// What happens when one actor's body meets something: bodily damage, rams and the crush of a shrunk
/// enemy, spike traps, doors between rooms (the crossing and its routine, and a shut door waited at),
/// the end of a dash or a pull at walls, and a flier held at walls. The actor's physics hooks forward here.
/// </summary>
public sealed class ActorContact
{
    private readonly PlayerAction actor;

    /// <summary>
    /// The way-out trigger the hero touched while its room was locked, for as long as it stays in it: a touch
    /// is reported once, so a hero pressed against the shut door would otherwise stand there once it opens.
    /// </summary>
    private MapDoor? shutDoor;

    private Routine? doorRoutine;

    public ActorContact(PlayerAction actor) => this.actor = actor;

    private static string LayerOf(GameObject go) => LayerMask.LayerToName(go.layer);

    private static bool IsShotLayer(string layer) => layer is "effect" or "Bulleteff1" or "Bulleteff2";

    private static T_skilldata? ContactSkill() => Config.skilldata.GetData(Config.GetConfigValue(ConfigIds.ContactSkill, 0));

    /// <summary>Stops a running door crossing and forgets a shut door: the body starts clean.</summary>
    public void Cancel()
    {
        if (doorRoutine != null) actor.StopCoroutine(doorRoutine);
        doorRoutine = null;
        shutDoor = null;
    }

    /// <summary>The contact hook: bodily damage, rams, the crush of a shrunk enemy, doors and walls.</summary>
    public void OnContact(GameObject other)
    {
        if (!SceneObject.IsAlive(other)) return;
        var layer = LayerOf(other);
        if (IsShotLayer(layer)) return;
        if (actor.team == PlayerAction.TEAM.MONSTER)
        {
            if (!actor.IsFighter) return;
            if (actor.IsCheckCollisionNow)
            {
                actor.CheckHurt(other);
                actor.IsCheckCollisionNow = false;
                if (layer is "wall" or "Wall2") actor.isCathcUp = false;
            }
        }
        else
        {
            if (actor.isLockCollision) return;
            if (layer == "door")
            {
                DoorCrossing(other);
            }
            else if (other.GetComponent<PlayerAction>() is { } e && SceneObject.IsAlive(e))
            {
                if (e.RoleoType is (int)RoleType.Box or (int)RoleType.Gear) return;
                if (actor.checkHurtBoss && !e.IsCheckCollisionNow && actor._isGod <= 0 && e.playerData != null)
                    actor.CheckHurt(e.playerData.ATK, 1f, e, e.transform.position, ContactSkill(), true, false);
                if (e.team != actor.team && e.currPlayerState == PlayerAction.PlayerState.Reduce) Crush(e);
            }
        }
        if (layer == "wall") actor.isCathcUp = false;
    }

    /// <summary>The hero touches a shrunk enemy: it dies at once and the hero takes its power's reward.</summary>
    private void Crush(PlayerAction e)
    {
        // The instant kill gives the victim its death look in every state, so no second death is played.
        if (!e.IsDeath()) e.SetHurt(PlayerAction.InstantKill, false, null);
        actor.currPlayerState = PlayerAction.PlayerState.Normal;
        if (actor.playerData != null) actor.AddHp((int)(actor.PowerParam(SkillParameter2.crush_add_hp_pb) * 0.01f * actor.playerData.MaxHp));
        var row = Config.skilldata.GetData(actor.PowerParam(SkillParameter2.trigger_skillid));
        if (row != null && row.HitBuffid.Length > 0) actor.buffMgr?.AddBuff(row.HitBuffid[0], row, 0);
    }

    /// <summary>The trigger hook: spike traps, doors, and the end of a dash at walls.</summary>
    public void OnTrigger(GameObject other)
    {
        if (!SceneObject.IsAlive(other)) return;
        var layer = LayerOf(other);
        if (actor.team == PlayerAction.TEAM.PLAYER)
        {
            TrapHit(other);
            if (!actor.isLockCollision && layer == "door") DoorCrossing(other);
        }
        if (actor.IsCheckCollisionNow)
        {
            if (layer is "wall" or "Wall2" or "door")
            {
                actor.ai?.ChangeState(AiBase.EVENTS.STAND);
                actor.IsCheckCollisionNow = false;
                actor.StopMover();
                actor.SetTriggerIsTrue(false);
            }
            actor.CheckHurt(other);
            actor.IsCheckCollisionNow = false;
            return;
        }
        if (layer is "wall" or "door" or "player")
        {
            actor.IsCheckCollisionNow = false;
            actor.StopMover();
            actor.SetTriggerIsTrue(false);
        }
    }

    /// <summary>A spike trap's hit box hurts the hero unless it is invulnerable.</summary>
    private void TrapHit(GameObject other)
    {
        var pit = other.GetComponent<PitfallCollideEvent>();
        var trap = pit?.actor;
        if (trap == null || !SceneObject.IsAlive(trap) || actor._isGod > 0 || trap.playerData == null) return;
        actor.CheckHurt(trap.playerData.ATK, 1f, trap, other.transform.position, ContactSkill(), true, false);
    }

    // ----- doors -----

    /// <summary>Once the room of the shut door the hero still touches is won, the hero goes through it.</summary>
    public void CrossShutDoorOnceOpen()
    {
        var door = shutDoor;
        if (door == null || actor.isLockCollision) return;
        if (!SceneObject.IsAlive(door) || door.mainRoom == null || door.mainRoom != MainGameMgr.Current?.currMapRoom)
        {
            shutDoor = null;
            return;
        }
        if (!door.mainRoom.isLock) DoorCrossing(door.gameObject);
    }

    /// <summary>The hero is no longer in <paramref name="other"/>; a shut door left behind is forgotten.</summary>
    public void LeaveDoor(Collider2D other)
    {
        if (shutDoor != null && SceneObject.IsAlive(other) && other.GetComponent<MapDoor>() == shutDoor) shutDoor = null;
    }

    /// <summary>Whether touching <paramref name="trigger"/> takes the hero through now: a way in, or a way out of a room not shut.</summary>
    public static bool Crossable(GameObject trigger)
    {
        var door = trigger.GetComponent<MapDoor>();
        if (door?.mainRoom == null) return false;
        return door.GetOutDoor != null || (!door.mainRoom.isLock && door.GetInDoor != null);
    }

    /// <summary>The hero crosses the door it touched, entering or leaving its room.</summary>
    public void DoorCrossing(GameObject other)
    {
        if (actor.team != PlayerAction.TEAM.PLAYER || actor.isLockCollision) return;
        var door = other.GetComponent<MapDoor>();
        if (door == null || door.mainRoom == null) return;
        var room = door.mainRoom;
        MapDoor? far;
        bool entering;
        if (door.GetOutDoor != null)
        {
            far = door.GetOutDoor;
            entering = true;
        }
        else
        {
            if (room.isLock)
            {
                shutDoor = door;
                return;
            }
            far = door.GetInDoor;
            entering = false;
        }
        if (far == null) return;
        shutDoor = null;
        var from = door.transform.position;
        var towards = far.transform.position - from;
        var nextPos = towards.LengthSquared() > 0 ? from + Vector3.Normalize(towards) * PlayerAction.DoorStep : from;
        actor.ShowPlayerRoomEffect();
        actor.isLockCollision = true;
        actor.IsStop = true;
        actor.StopMover();
        if (doorRoutine != null) actor.StopCoroutine(doorRoutine);
        doorRoutine = null;
        if (actor.gameObject.activeInHierarchy) doorRoutine = actor.StartCoroutine(RunDoorEffect(nextPos));
        var run = MainGameMgr.Current;
        run?.SetPkRoom(room);
        door.CheckRoomEnemy(entering);
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, (int)(room.mapdata?.type ?? MapType.monster));
        actor.LastMoverPos = new Vector3(nextPos.X, nextPos.Y, 0);
        actor.roomid = room.index;
    }

    /// <summary>
    /// The door routine: a short brake, then the hero's body hides (its <see cref="GlideImage"/> stands in)
    /// and glides to <paramref name="nextPos"/>, and comes back free to move or standing.
    /// </summary>
    public IEnumerator RunDoorEffect(Vector3 nextPos)
    {
        // Made before the brake, so it is stepping by the time the body hides.
        if (actor.team == PlayerAction.TEAM.PLAYER) GlideImage.For(actor);
        if (!FightHud.Dragging)
        {
            actor.StopMover();
            CoreMgr.Send(EventMsg.RESET_TOUCH);
        }
        yield return new WaitForSeconds(PlayerAction.DoorBrakeSeconds);
        actor.ChangeSkill(ActorStateType.IDLE, string.Empty);
        ShowBody(false);
        actor.transform.TweenMove(nextPos, PlayerAction.DoorMoveSeconds);
        yield return new WaitForSeconds(PlayerAction.DoorMoveSeconds);
        ShowBody(true);
        MyUtil.SetSpriteColor(actor.gameObject, actor.roleColor);
        // A freeze put on while crossing (the boss introduction, a stun) outlasts the crossing.
        actor.IsStop = actor.IsBanned;
        actor.isLockCollision = false;
        doorRoutine = null;
        actor.CheckMove();
    }

    private void ShowBody(bool show)
    {
        if (actor.headIco != null && SceneObject.IsAlive(actor.headIco)) actor.headIco.enabled = show;
        if (actor.bodySprite != null && SceneObject.IsAlive(actor.bodySprite)) actor.bodySprite.enabled = show;
        if (actor.weapon != null && SceneObject.IsAlive(actor.weapon)) actor.weapon.gameObject.SetActive(show);
        if (actor.foot != null && SceneObject.IsAlive(actor.foot)) actor.foot.gameObject.SetActive(show);
    }

    // ----- fliers at walls -----

    /// <summary>
    /// A flier's capsule is a trigger, so no wall holds its body: touching one only brakes it once, and the
    /// next step of its AI drives it on, with rays that do not see a wall they start inside, through and out
    /// of its room. So the part of its velocity that would carry the capsule into a wall by the next step is
    /// taken out, as a wall holds a solid body; it still flies over low walls and water.
    /// </summary>
    public Vector2 HeldAtWalls(Vector2 v, float deltaTime)
    {
        var collide = actor.collide;
        if (actor.roleCfg?.Fly != 1 || collide == null || v == Vector2.Zero || !(deltaTime > 0f)) return v;
        var p = actor.transform.position;
        var scale = actor.transform.lossyScale;
        var centre = new Vector2(p.X + collide.offset.X * scale.X, p.Y + collide.offset.Y * scale.Y);
        if (v.X != 0f && WallWithin(centre, MathF.Sign(v.X), 0f, MathF.Abs(collide.size.X * scale.X) * 0.5f + MathF.Abs(v.X) * deltaTime)) v.X = 0f;
        if (v.Y != 0f && WallWithin(centre, 0f, MathF.Sign(v.Y), MathF.Abs(collide.size.Y * scale.Y) * 0.5f + MathF.Abs(v.Y) * deltaTime)) v.Y = 0f;
        return v;
    }

    /// <summary>The same hold on a velocity kept from an earlier frame, last in the frame before the physics step.</summary>
    public void HoldAtWalls(float deltaTime)
    {
        var rigid = actor.Rigid;
        if (actor.roleCfg?.Fly != 1 || !actor.IsFighter || rigid == null || !rigid.simulated) return;
        var v = rigid.velocity;
        var held = HeldAtWalls(v, deltaTime);
        if (held != v) rigid.velocity = held;
    }

    private static bool WallWithin(Vector2 from, float dx, float dy, float reach) =>
        Physics2D.Raycast(from, new Vector2(dx, dy), reach + PlayerAction.WallSkin, 1 << SkillLayers.Wall);
}
