using System.Collections;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Tweens;

namespace Vessaro;

public partial class PlayerAction : ICollisionEnter2D, ITriggerEnter2D
{
    /// <summary>How far past the touched door trigger a crossing puts the hero.</summary>
    public const float DoorStep = 2.5f;
    public const float DoorBrakeSeconds = 0.2f;
    public const float DoorMoveSeconds = 0.5f;

    private static string LayerOf(GameObject go) => LayerMask.LayerToName(go.layer);

    private static bool IsShotLayer(string layer) => layer is "effect" or "Bulleteff1" or "Bulleteff2";

    private T_skilldata? ContactSkill() => Config.skilldata.GetData(Config.GetConfigValue(ConfigIds.ContactSkill, 0));

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision) => OnContact(collision.gameObject);

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other) => OnTriggerEnter(other.gameObject);

    /// <summary>The contact hook: bodily damage, rams, the crush of a shrunk enemy, doors and walls.</summary>
    protected virtual void OnContact(GameObject other)
    {
        if (!SceneObject.IsAlive(other)) return;
        var layer = LayerOf(other);
        if (IsShotLayer(layer)) return;
        if (team == TEAM.MONSTER)
        {
            if (!IsFighter) return;
            if (IsCheckCollisionNow)
            {
                CheckHurt(other);
                IsCheckCollisionNow = false;
                if (layer is "wall" or "Wall2") isCathcUp = false;
            }
        }
        else
        {
            if (isLockCollision) return;
            if (layer == "door")
            {
                DoorCrossing(other);
            }
            else if (other.GetComponent<PlayerAction>() is { } e && SceneObject.IsAlive(e))
            {
                if (e.RoleoType is (int)RoleType.Box or (int)RoleType.Gear) return;
                if (checkHurtBoss && !e.IsCheckCollisionNow && _isGod <= 0 && e.playerData != null)
                    CheckHurt(e.playerData.ATK, 1f, e, e.transform.position, ContactSkill(), true, false);
                if (e.team != team && e.currPlayerState == PlayerState.Reduce) Crush(e);
            }
        }
        if (layer == "wall") isCathcUp = false;
    }

    /// <summary>The hero touches a shrunk enemy: it dies at once and the hero takes its power's reward.</summary>
    private void Crush(PlayerAction e)
    {
        // The instant kill gives the victim its death look in every state, so no second death is played.
        if (!e.IsDeath()) e.SetHurt(InstantKill, false, null);
        currPlayerState = PlayerState.Normal;
        if (playerData != null) AddHp((int)(PowerParam(SkillParameter2.crush_add_hp_pb) * 0.01f * playerData.MaxHp));
        var row = Config.skilldata.GetData(PowerParam(SkillParameter2.trigger_skillid));
        if (row != null && row.HitBuffid.Length > 0) buffMgr?.AddBuff(row.HitBuffid[0], row, 0);
    }

    /// <summary>The trigger hook: spike traps, doors, and the end of a dash at walls.</summary>
    protected virtual void OnTriggerEnter(GameObject other)
    {
        if (!SceneObject.IsAlive(other)) return;
        var layer = LayerOf(other);
        if (team == TEAM.PLAYER)
        {
            TrapHit(other);
            if (!isLockCollision && layer == "door") DoorCrossing(other);
        }
        if (IsCheckCollisionNow)
        {
            if (layer is "wall" or "Wall2" or "door")
            {
                ai?.ChangeState(AiBase.EVENTS.STAND);
                IsCheckCollisionNow = false;
                StopMover();
                SetTriggerIsTrue(false);
            }
            CheckHurt(other);
            IsCheckCollisionNow = false;
            return;
        }
        if (layer is "wall" or "door" or "player")
        {
            IsCheckCollisionNow = false;
            StopMover();
            SetTriggerIsTrue(false);
        }
    }

    /// <summary>
    /// A flier's capsule is a trigger, so no wall holds its body: touching one only brakes it once, and the
    /// next step of its AI drives it on, with rays that do not see a wall they start inside, through and out
    /// of its room. So the part of its velocity that would carry the capsule into a wall by the next step is
    /// taken out, as a wall holds a solid body; it still flies over low walls and water.
    /// </summary>
    private Vector2 HeldAtWalls(Vector2 v, float deltaTime)
    {
        if (roleCfg?.Fly != 1 || collide == null || v == Vector2.Zero || !(deltaTime > 0f)) return v;
        var p = transform.position;
        var scale = transform.lossyScale;
        var centre = new Vector2(p.X + collide.offset.X * scale.X, p.Y + collide.offset.Y * scale.Y);
        if (v.X != 0f && WallWithin(centre, MathF.Sign(v.X), 0f, MathF.Abs(collide.size.X * scale.X) * 0.5f + MathF.Abs(v.X) * deltaTime)) v.X = 0f;
        if (v.Y != 0f && WallWithin(centre, 0f, MathF.Sign(v.Y), MathF.Abs(collide.size.Y * scale.Y) * 0.5f + MathF.Abs(v.Y) * deltaTime)) v.Y = 0f;
        return v;
    }

    /// <summary>The same hold on a velocity kept from an earlier frame, last in the frame before the physics step.</summary>
    private void HoldAtWalls(float deltaTime)
    {
        if (roleCfg?.Fly != 1 || !IsFighter || Rigid == null || !Rigid.simulated) return;
        var v = Rigid.velocity;
        var held = HeldAtWalls(v, deltaTime);
        if (held != v) Rigid.velocity = held;
    }

    /// <summary>A little more than a step's reach, so a held flier stops just short of the wall.</summary>
    public const float WallSkin = 0.02f;

    private static bool WallWithin(Vector2 from, float dx, float dy, float reach) =>
        Physics2D.Raycast(from, new Vector2(dx, dy), reach + WallSkin, 1 << SkillLayers.Wall);

    /// <summary>The hero's room-entry effect.</summary>
    public void ShowPlayerRoomEffect() => SetShowEffect(Config.GetConfigValue(ConfigIds.HeroEnterRoomEffect, 0), transform);

    /// <summary>
    /// The door routine: a short brake, then the hero vanishes and glides to <paramref name="nextPos"/>,
    /// and comes back free to move or standing.
    /// </summary>
    public IEnumerator RunDoorEffect(Vector3 nextPos)
    {
        if (!MainFightCtrl.Instance.drag)
        {
            StopMover();
            CoreMgr.Send(EventMsg.RESET_TOUCH);
        }
        yield return new WaitForSeconds(DoorBrakeSeconds);
        ChangeSkill(ActorStateType.IDLE, string.Empty);
        ShowBody(false);
        transform.TweenMove(nextPos, DoorMoveSeconds);
        yield return new WaitForSeconds(DoorMoveSeconds);
        ShowBody(true);
        MyUtil.SetSpriteColor(gameObject, roleColor);
        // A freeze put on while crossing (the boss introduction, a stun) outlasts the crossing.
        IsStop = banned;
        isLockCollision = false;
        doorRoutine = null;
        CheckMove();
    }

    private void ShowBody(bool show)
    {
        if (headIco != null && SceneObject.IsAlive(headIco)) headIco.enabled = show;
        if (bodySprite != null && SceneObject.IsAlive(bodySprite)) bodySprite.enabled = show;
        if (weapon != null && SceneObject.IsAlive(weapon)) weapon.gameObject.SetActive(show);
        if (foot != null && SceneObject.IsAlive(foot)) foot.gameObject.SetActive(show);
    }
}
