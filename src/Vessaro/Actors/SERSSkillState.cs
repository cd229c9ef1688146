/*
 * Enter reads the current skill's number pairs, then starts a repeating timer whose callback fires
 * once and turns the weapon on each tick. The local variables captured by that callback hold the
 * progress of the series, so only the timer id lives in a field. On the last tick the callback
 * restores the weapon's angle and asks the actor for IDLE; Exit cancels the timer.
 */
using Vessaro.Core;

namespace Vessaro.Actors;

/// <summary>
/// A timed series of volleys turning the weapon, from the current skill's <c>Bulletparameter</c>.
/// Registered; nothing enters it (timed bullet patterns go through the skill manager).
/// </summary>
public sealed class SERSSkillState : ActorState
{
    public long sendTime;

    public SERSSkillState(PlayerAction actor) : base(actor) { }

    public override ActorStateType StateType => ActorStateType.SERSSKILL;

    public override void Enter(object[] args)
    {
        var skill = actor.currSkillCfg;
        if (skill == null) return;
        var param = new Dictionary<int, int>();
        foreach (var cell in skill.Bulletparameter)
        {
            if (cell == null || cell.Length <= 1) continue;
            // Each cell is read as "key|value"; shorter cells are skipped, and a repeated key
            // keeps its last value.
            var kv = MyUtil.FormaStringList(cell, '|');
            if (kv.Length >= 2) param[kv[0]] = kv[1];
        }
        if (param.Count == 0)
        {
            Loger.Error("==散弹参数不足==");
            return;
        }
        var kind = skill.Bullettype;
        if (kind is not (4 or 5 or 6 or 7) || actor.weapon == null) return;
        var weapon = actor.weapon;
        var saved = weapon.localRotationZ;
        var step = param.GetValueOrDefault(1);
        var back = param.GetValueOrDefault(3);
        var spread = param.GetValueOrDefault(6);
        var count = Math.Max(1, skill.Continuous);
        var tick = 0;
        var swing = 0;
        var dir = 1;
        // Cancels a timer left by an earlier Enter, so two callbacks never turn the same weapon.
        TimerManager.RemoveTimer(sendTime);
        sendTime = TimerManager.runTimeUpdate(Math.Max(0.01f, skill.ContinuousCD), () =>
        {
            if (!Vessaro.Engine.SceneObject.IsAlive(weapon)) return;
            // Fires before the first turn, so the shot leaves at the starting angle; later ticks
            // only turn the weapon.
            if (tick == 0 && actor.getHasMoveFire) actor.SendBulletFile(1f, skill);
            tick++;
            switch (kind)
            {
                case 4 or 5:
                    var angle = weapon.localRotationZ + step * dir;
                    if (angle >= 360f) angle -= 360f;
                    if (angle > 360f || angle < -360f) angle = 0f;
                    weapon.localRotationZ = angle;
                    // With step 10 and back 3, the turns from 0 give 10, 20, 30, then 20, 10, 0.
                    if (back > 0 && ++swing >= back) { swing = 0; dir = -dir; }
                    break;
                case 6:
                    if (param.GetValueOrDefault(4) == 0)
                    {
                        var facing = actor.LastMoverPosDirection;
                        weapon.localRotationZ = facing.X >= 0f ? 90f : -90f;
                    }
                    break;
                case 7:
                    // Offsets from the saved angle, not the current one, so the random turns don't
                    // add up.
                    weapon.localRotationZ = saved + MyUtil.GetRandom(-spread, spread);
                    break;
            }
            if (tick >= count)
            {
                weapon.localRotationZ = saved;
                actor.ChangeSkill(ActorStateType.IDLE, string.Empty);
            }
        }, count);
    }

    public override void Exit()
    {
        TimerManager.RemoveTimer(sendTime);
        sendTime = 0;
    }
}
