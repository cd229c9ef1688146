using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// An actor's bullet-pattern emitter: it turns the actor's <c>Bullet</c> rig point step by step and fires
/// through the actor's pattern shots, in one of four patterns by <c>Bullettype</c>: 4 and 5 a sweep, 6 a
/// fixed direction, 7 a random spread over time, 9 a burst. One pattern runs at a time.
/// </summary>
public sealed class SERSEffect
{
    public PlayerAction? actor;
    public long sendTime;

    private int addTop;
    private float restoreZ;
    private int topFile, outTop, backTop;

    /// <summary>Steps fired by the running (or last) pattern.</summary>
    public int Steps => addTop;

    public void SetData(PlayerAction owner, T_skilldata skill)
    {
        actor = owner;
        SetSERSBullet(skill);
    }

    /// <summary>Starts the pattern of <paramref name="skillcfg"/>, replacing a running one where it stands.</summary>
    public void SetSERSBullet(T_skilldata skillcfg)
    {
        var owner = actor;
        if (owner == null || skillcfg == null) return;
        var param = new Dictionary<int, int>();
        foreach (var cell in skillcfg.Bulletparameter)
        {
            if (cell.Length <= 1) continue;
            var p = MyUtil.FormaStringList(cell, '|');
            param[p[0]] = p[1];
        }
        if (param.Count == 0)
        {
            Loger.Error("==散弹参数不足==");
            return;
        }
        switch (skillcfg.Bullettype)
        {
            case 4:
            case 5:
                Begin();
                StartSweep(skillcfg, param);
                break;
            case 6:
                if (!Needs(param, 4)) return;
                Begin();
                StartFixed(skillcfg, param[4]);
                break;
            case 7:
                if (!Needs(param, 6)) return;
                Begin();
                StartSpread(skillcfg, param[6]);
                break;
            case 9:
                if (!Needs(param, 9) || !Needs(param, 10)) return;
                Burst(skillcfg, param[9], param[10]);
                break;
            default:
                Loger.Error("====不支持参数类型===" + skillcfg.Bullettype + "  ID: " + skillcfg.Id);
                break;
        }
    }

    private static bool Needs(Dictionary<int, int> param, int key)
    {
        if (param.ContainsKey(key)) return true;
        Loger.Error("==散弹参数不足==");
        return false;
    }

    // A new pattern stops the old one where it stands; the rig is not turned back.
    private void Begin()
    {
        TimerManager.RemoveTimer(sendTime);
        sendTime = 0;
        addTop = 0;
    }

    private Transform? Rig => actor?.Bullet;

    private void Run(T_skilldata skill, Action step)
    {
        var owner = actor;
        var rig = Rig;
        restoreZ = rig?.localRotationZ ?? 0f;
        owner!.SendSEROrderBullet(skill);
        var total = skill.Continuous;
        if (total <= 0) return;
        long id = 0;
        id = TimerManager.runTimeUpdate(skill.ContinuousCD, () =>
        {
            if (id != sendTime) return;
            if (!Live(owner))
            {
                Exit();
                return;
            }
            step();
            if (addTop >= total)
            {
                if (Rig != null) Rig.localRotationZ = restoreZ;
                sendTime = 0;
            }
        }, total);
        sendTime = id;
    }

    private static bool Live(PlayerAction owner) =>
        SceneObject.IsAlive(owner) && owner.gameObject.activeInHierarchy && !owner.IsDeath();

    private void StartSweep(T_skilldata skill, Dictionary<int, int> param)
    {
        var rig = Rig;
        restoreZ = rig?.localRotationZ ?? 0f;
        backTop = param.GetValueOrDefault(3);
        var offset = param.TryGetValue(2, out var o) ? o : (int?)null;
        var hasStep = param.TryGetValue(1, out var p);
        topFile = outTop = 0;
        var before = restoreZ;
        Run(skill, () =>
        {
            var r = Rig;
            if (hasStep && r != null)
            {
                float step;
                if (backTop >= topFile || backTop <= 0 || backTop < outTop)
                {
                    step = p;
                    if (backTop > 0 && outTop >= backTop)
                    {
                        topFile = 1;
                        outTop = 0;
                    }
                }
                else
                {
                    step = -p;
                    outTop++;
                }
                r.localRotationZ = Get360(r.localRotationZ + step);
            }
            SendBulliet(skill, 0);
            addTop++;
            topFile++;
        });
        // The start offset turns the rig after the opening volley, from the rotation kept for the end.
        restoreZ = before;
        if (offset is { } off && rig != null) rig.localRotationZ = Get360(rig.localRotationZ + off);
    }

    private void StartFixed(T_skilldata skill, int side)
    {
        var owner = actor!;
        var rig = Rig;
        var firing = rig?.localRotationZ ?? 0f;
        if (side == 0)
        {
            // The y of forward (z) cross the last move direction is the move's x.
            firing = owner.LastMoverPosDirection.X >= 0f ? 90f : -90f;
        }
        Run(skill, () =>
        {
            if (Rig != null) Rig.localRotationZ = firing;
            SendBulliet(skill, 0);
            addTop++;
        });
    }

    private void StartSpread(T_skilldata skill, int range)
    {
        Run(skill, () =>
        {
            var r = range > 0 ? MyUtil.Shared.Next(-range, range) : 0;
            SendBulliet(skill, r);
            addTop++;
        });
    }

    private void Burst(T_skilldata skill, int n, int s)
    {
        var owner = actor!;
        var m = owner.skillPassiveMgr?.GetMinusRadomAngle(skill.Skill_type) ?? 0;
        ShowFlash(skill);
        var lo = m - s;
        var hi = s - m;
        for (var i = 0; i < n; i++)
        {
            var a = hi > lo ? MyUtil.Shared.Next(lo, hi) : 0;
            owner.SendSERBullet(skill, a);
        }
        owner.SendSEROrderBullet(skill);
    }

    private void ShowFlash(T_skilldata skill)
    {
        var owner = actor;
        var rig = Rig;
        if (owner == null || rig == null || skill.EffectId <= 0) return;
        owner.SetShowEffect(skill.EffectId, rig.position, rig.eulerAngles);
    }

    /// <summary>Stops the running pattern where it stands.</summary>
    public void Exit()
    {
        TimerManager.RemoveTimer(sendTime);
        sendTime = 0;
    }

    /// <summary>Wraps an angle: at 360 or more it loses a turn (0 when still 360 or more); below -360 it is 0.</summary>
    public float Get360(float angel)
    {
        if (angel >= 360f)
        {
            var a = angel - 360f;
            return a >= 360f ? 0f : a;
        }
        return angel < -360f ? 0f : angel;
    }

    /// <summary>One pattern shot: the muzzle flash, then the actor's pattern shot at <paramref name="range"/> degrees.</summary>
    public void SendBulliet(T_skilldata skillcfg, int range)
    {
        var owner = actor;
        if (owner == null) return;
        ShowFlash(skillcfg);
        owner.SendSERBullet(skillcfg, range);
    }
}
