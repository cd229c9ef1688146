using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.AI;

/// <summary>
/// A monster's AI: one state object per <see cref="EVENTS"/> key, stepped each frame; the weighted choice
/// of the next skill with cooldowns; the switch to the role's second skill set at half health; a boss's
/// aura. Cooldowns count whole seconds of the unscaled real clock: they keep running while the game is
/// paused, and a wall clock moved back blocks nothing.
/// </summary>
public sealed class AiBase
{
    public enum EVENTS
    {
        LOOKTO = 0,
        ATTACK = 1,
        MOVE = 2,
        PATROL = 3,
        STAND = 4,
        BACK = 5,
        Die = 6,
    }

    public PlayerAction action;
    public AIStateBase? currState;
    public readonly Dictionary<EVENTS, AIStateBase> states = new();
    public EVENTS currStateEvents = EVENTS.LOOKTO;
    public bool isReady;
    public PlayerAction? target;
    public Vector3 fistPos;
    public bool _isFindTarget;
    public readonly List<int[]> skills = new();
    public readonly List<long> skillsTime = new();
    public string[]? skill1;
    public string[]? skill2;
    public T_skilldata? currSkill;
    public T_skilldata? nextSkill;
    public int firstSkillid;
    public int changeFirstSkillid;
    public T_BulletEffect? currBulle;
    public bool isSkillActive;
    public EffectPlay? BossEffectPlay;

    private int[] weights = [];
    private bool[] rejected = [];

    public AiBase(PlayerAction owner)
    {
        action = owner;
        Add(new AiStand(this));
        Add(new AiLook(this, 0.8f));
        Add(new AiMove(this, 0.5f));
        Add(new AiPatrol(this, 0.3f, 5f, 10f));
        Add(new AiAttack(this));
        Add(new AiBack(this, 2f));
        Add(new AiDie(this));
    }

    private void Add(AIStateBase state) => states[state.StateType] = state;

    /// <summary>Whole seconds of the unscaled real clock, from 1 (a stamp of 0 means never picked).</summary>
    public long Now => (long)MathF.Floor((action.gameObject.world ?? World.Current).Time.realtimeSinceStartup) + 1;

    /// <summary>Enters state <paramref name="key"/>; the current key is ignored, and the state left is not told.</summary>
    public void ChangeState(EVENTS key)
    {
        if (key == currStateEvents) return;
        if (!states.TryGetValue(key, out var next))
        {
            Loger.Error($"AI of role {action.getRoleId}: no state object for {key}; every state is added in the AiBase constructor");
            return;
        }
        currStateEvents = key;
        currState = next;
        currState.OnEnter(target);
    }

    /// <summary>
    /// The spawn's entry of the kind's first state. Loading the skills has entered <see cref="EVENTS.ATTACK"/>,
    /// which without a target leaves at once and arms its look; every timer a state armed is stopped before
    /// the first state is entered, so nothing of the state it replaces moves the AI on later. A first state
    /// that is the current one is kept as it runs.
    /// </summary>
    public void EnterFirstState(EVENTS first)
    {
        if (first == currStateEvents) return;
        StopTimers();
        ChangeState(first);
    }

    public void OnUpdate(float time)
    {
        if (!isReady || action.IsDeath()) return;
        currState?.OnUpdate(time);
    }

    // ----- skills -----

    /// <summary>Loads the first skill set (cells "skill id|weight"); an empty first cell leaves the AI as it was.</summary>
    public void SetSkill(string[]? skill, string[]? skill2)
    {
        skill1 = skill;
        this.skill2 = skill2;
        if (HasFirstCell(skill))
        {
            Load(skill!);
            currSkill = GetSkill(skills);
            currBulle = currSkill != null && currSkill.BulletId > 0 ? Config.BulletEffect.GetData(currSkill.BulletId) : null;
            isSkillActive = false;
            isReady = true;
            StopTimers();
        }
        else if (action.IsFighter)
            Loger.Error("=====skill[0] 空技能=== roleid:" + action.getRoleId);
    }

    private static bool HasFirstCell(string[]? cells) => cells != null && cells.Length > 0 && !string.IsNullOrEmpty(cells[0]);

    private void Load(string[] cells)
    {
        skills.Clear();
        skillsTime.Clear();
        foreach (var cell in cells)
        {
            if (string.IsNullOrEmpty(cell)) continue;
            skills.Add(MyUtil.FormaStringList(cell, '|'));
            skillsTime.Add(0);
        }
    }

    public void SetSpecialSkill(int first, int changeFirst)
    {
        firstSkillid = first;
        changeFirstSkillid = changeFirst;
    }

    public void GetReady() => ChangeState(EVENTS.ATTACK);

    public void SetTarget(PlayerAction? t) => target = t;

    /// <summary>The next skill: the opening skill once, the only one, or a weighted pick off cooldown (else the first).</summary>
    public T_skilldata? GetSkill(List<int[]> list)
    {
        if (firstSkillid > 0)
        {
            var first = firstSkillid;
            firstSkillid = 0;
            return Picked(Config.skilldata.GetData(first));
        }
        if (list.Count == 0)
        {
            Loger.Error("===没有技能===" + action.getRoleId);
            return null;
        }
        if (list.Count == 1) return Picked(Config.skilldata.GetData(list[0][0]));
        return Picked(WeightedPick(list) ?? Config.skilldata.GetData(list[0][0]));
    }

    private T_skilldata? Picked(T_skilldata? skill)
    {
        if (skill != null && action.IsBoss) Loger.Log($"====boos user skill=={skill.Id}");
        return skill;
    }

    private T_skilldata? WeightedPick(List<int[]> list)
    {
        var n = list.Count;
        if (weights.Length != n)
        {
            weights = new int[n];
            rejected = new bool[n];
        }
        Array.Clear(rejected, 0, n);
        var now = Now;
        while (true)
        {
            // In 64 bits: the weights come from the tables, and a copy's may add up past the integer range.
            long left = 0;
            var w = weights;
            for (var i = 0; i < n; i++)
            {
                w[i] = rejected[i] ? 0 : Math.Max(0, list[i][1]);
                left += w[i];
            }
            // With no weight left the draw gives index 0: a pick only while that entry is still open.
            var index = left > 0 ? MyUtil.GetWeight(w) : 0;
            if (rejected[index]) return null;
            var skill = Config.skilldata.GetData(list[index][0]);
            if (skillsTime.Count != list.Count)
            {
                Loger.Error("====skillsTime.Count 溢出====" + action.getRoleId);
                return skill;
            }
            var stamp = skillsTime[index];
            if (skill == null || (stamp != 0 && skill.Skill_cd > now - stamp))
            {
                rejected[index] = true;
                continue;
            }
            skillsTime[index] = now;
            return skill;
        }
    }

    /// <summary>At half health or below, once: the second skill set, a boss's aura, and the set's opening skill next.</summary>
    public void SetActiveSkill2()
    {
        var max = action.playerData?.MaxHp ?? 0;
        if (isSkillActive || !HasFirstCell(skill2) || !(action.currHp <= max * 0.5f)) return;
        Load(skill2!);
        isSkillActive = true;
        if (action.IsBoss)
        {
            var aura = Config.GetConfigValue(ConfigIds.BossSecondSkillSetEffect, 0);
            if (aura > 0) BossEffectPlay = action.SetShowEffect(aura, action.transform);
        }
        if (changeFirstSkillid > 0)
        {
            firstSkillid = changeFirstSkillid;
            changeFirstSkillid = 0;
        }
    }

    public bool IsTargetTrue() => target != null && !target.IsDeath();

    /// <summary>A boss's aura goes when the boss dies; it is forgotten in any case.</summary>
    public void RemoveBossEff()
    {
        if (action.IsBoss && BossEffectPlay != null && SceneObject.IsAlive(BossEffectPlay) && BossEffectPlay.effcfg != null)
            BossEffectPlay.Clear();
        BossEffectPlay = null;
    }

    /// <summary>Forgets the skills (a dead monster's body is hidden) and stops the states' timers.</summary>
    public void Clear()
    {
        skills.Clear();
        skillsTime.Clear();
        skill1 = skill2 = null;
        currSkill = nextSkill = null;
        currBulle = null;
        StopTimers();
    }

    /// <summary>Removes every timer a state armed; the body's reuse or removal calls it.</summary>
    public void StopTimers()
    {
        foreach (var s in states.Values) s.StopTimers();
    }

    // ----- operations nothing in the game calls -----

    public PlayerAction GetAction() => action;
    public void GetAttack() => ChangeState(EVENTS.ATTACK);

    public void GetChase(PlayerAction? t)
    {
        target = t;
        ChangeState(EVENTS.MOVE);
    }

    public void GetAtkSkill()
    {
        SetActiveSkill2();
        currSkill = GetSkill(skills);
    }

    public void ExitState()
    {
        currState?.OnExit();
        currState = null;
    }

    public void SetIsReady(bool ready) => isReady = ready;
    public bool getReady() => isReady;
    public EVENTS GetStateType() => currState?.StateType ?? currStateEvents;
    public bool isFindTarget => _isFindTarget;
}
