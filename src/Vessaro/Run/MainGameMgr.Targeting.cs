/*
 * Picks what the hero aims at and keeps the current room's monsters in step with the fight. A
 * spawned wave enters at RunMonsters, which may mark a special target and then starts the
 * repeating tick. A tick either leaves the hero's target alone or sorts the visible monsters by
 * distance and moves the one shared mark, targetEff, to the nearest. A death comes in through
 * RemoveEnemy, which settles counters and the special mark before the room is checked.
 */
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Skills;

namespace Vessaro.Run;

// Auto-targeting, the special target, kills and the current room's monsters.
public sealed partial class MainGameMgr
{
    public const float TargetTick = 0.2f;
    public const float TargetRayLength = 20f;
    public const SkillEffectType2 SpecialTargetPower = SkillEffectType2.kill_target_surprise;

    /// <summary>The current room's hook once a wave has spawned.</summary>
    public void RunMonsters(List<Monster> monsters)
    {
        // An end room with event type 4 gets no special target; normal targeting starts there all
        // the same.
        if (!(currMapRoom?.mapdata?.type == MapType.end && currMapRoom.GetEndEventType() == 4)) CheckSetSpecialTarget();
        CheckTarget();
    }

    public void CheckSetSpecialTarget()
    {
        if (Player == null || currMapRoom == null) return;
        // Either the power or the hero's flag is enough to mark a monster; only when both are
        // missing is the wave left unmarked.
        if (Player.skillPassiveMgr?.currSkillType != SpecialTargetPower && !Player.SpecialTargetHasValid) return;
        var list = currMapRoom.GetMonster;
        if (list.Count == 0) return;
        selSpecialId = MyUtil.GetRandom(0, list.Count);
        list[selSpecialId].SetSpecialTarget(true);
    }

    /// <summary>Restarts the 0.2 s targeting tick.</summary>
    public void CheckTarget()
    {
        // Waves and revives both come here, so the old timer goes first; otherwise several ticks
        // would run side by side.
        TimerManager.RemoveTimer(cdTarget);
        cdTarget = TimerManager.runTimeUpdate(TargetTick, BackSelTarget, -1);
    }

    /// <summary>One targeting tick: keep a good target, else aim at the nearest visible living monster.</summary>
    public void BackSelTarget()
    {
        // Returning here leaves the hero's present target and its mark untouched.
        if (Player == null || !SceneObject.IsAlive(Player) || Player.IsDeath() || Player.CheckTargetHaveTrue()) return;
        targetList.Clear();
        var room = currMapRoom;
        if (room != null)
            foreach (var m in room.GetMonster)
            {
                if (!SceneObject.IsAlive(m)) continue;
                var hit = MyUtil.Get2DRayTarget(m.transform.position, Player.transform.position, TargetRayLength, 0, "enemy");
                // The distance is stored on the monster because SortTarget reads it from there.
                m.dis = MyUtil.Get2DMagnitude(Player.transform.position, m.transform.position);
                if (hit && !m.IsDeath()) targetList.Add(m);
            }
        if (targetList.Count == 0)
        {
            Player.SetTarget(null);
            SetTargeEff(false);
            return;
        }
        targetList.Sort(SortTarget);
        var nearest = targetList[0];
        Player.SetTarget(nearest);
        if (targetEff != null && SceneObject.IsAlive(targetEff)) nearest.SetTagetEffect(targetEff);
        SetTargeEff(true);
    }

    /// <summary>
    /// Compared rather than subtracted: distances 1.5 and 1.2 differ by 0.3, which cast to int
    /// would read as equal. List.Sort is not stable, so ties come in no fixed order.
    /// </summary>
    public static int SortTarget(Monster a, Monster b) => a.dis > b.dis ? 1 : a.dis < b.dis ? -1 : 0;

    public void SetTargeEff(bool show)
    {
        if (targetEff == null || !SceneObject.IsAlive(targetEff))
        {
            Loger.Error("===targetEff 被销毁===");
            return;
        }
        targetEff.SetActive(show);
    }

    public void SetPlayerShowTaget(bool show) => Player?.SetShowTargetEff(show);

    /// <summary>The monster of the current room whose object is the one given.</summary>
    public Monster? CheckMonster(GameObject? obj)
    {
        var list = GetMonsterList();
        if (list == null || obj == null) return null;
        foreach (var m in list)
            if (SceneObject.IsAlive(m) && m.gameObject == obj) return m;
        return null;
    }

    /// <summary>
    /// The staged fight's list is used only when there is no current room list; an empty room list
    /// is still returned as it is.
    /// </summary>
    public List<Monster>? GetMonsterList() => currMapRoom?.GetMonster ?? currRoomMonsters;

    /// <summary>Summoned monsters join the current room, at the point or at its spawn anchors.</summary>
    public void AddMonster(string[] group, Transform? born)
    {
        if (currMapRoom == null) return;
        StartCoroutine(currMapRoom.AddMonster(group, born));
    }

    /// <summary>A monster died: count it, drop its orbs, settle the special target, then check the room.</summary>
    public void RemoveEnemy(Monster monster)
    {
        if (monster.IsBoss) maindata.killBossTop++;
        else maindata.killMonsterTop++;
        AddExpEff(1, monster.transform);
        var room = currMapRoom;
        var list = room?.GetMonster;
        // Killing any monster but the special one ends the bonus: the flag drops and the marked
        // monster loses its mark.
        if (Player != null && Player.skillPassiveMgr?.currSkillType == SpecialTargetPower && monster.currPlayerState != PlayerAction.PlayerState.SpecialTarget)
        {
            Player.SpecialTargetHasValid = false;
            if (list != null && selSpecialId >= 0 && selSpecialId < list.Count && SceneObject.IsAlive(list[selSpecialId]))
                list[selSpecialId].SetSpecialTarget(false);
        }
        // Removed only after the lookup above, since removal shifts later indexes: with the mark
        // at 3, removing entry 1 would move it to 2. The room check follows, so the list no longer
        // holds the dead monster.
        list?.Remove(monster);
        CheckGameOver();
    }

    /// <summary>Aims the room's monsters and wall mechanisms at the hero again (after a revive).</summary>
    public void SetMonsterTarget()
    {
        if (currMapRoom == null) return;
        foreach (var m in currMapRoom.GetMonster)
            if (SceneObject.IsAlive(m) && !m.IsDeath()) m.SetTarget(Player);
        // Of the room's pitfalls, only those with the Gear role are aimed and reset.
        foreach (var m in currMapRoom.GetPitfallBox)
            if (SceneObject.IsAlive(m) && m.roleCfg?.RoleoType == (int)RoleType.Gear)
            {
                m.SetTarget(Player);
                m.ReSetPifall();
            }
    }

    public void SetMonsterIsPlay(bool play)
    {
        if (currMapRoom == null) return;
        foreach (var m in currMapRoom.GetMonster)
            if (SceneObject.IsAlive(m) && !m.IsDeath()) m.IsStop = !play;
    }

    /// <summary>
    /// Unlike the two methods above, this also reaches dead monsters whose objects still exist.
    /// </summary>
    public void SetShowMonsterHp(bool show)
    {
        if (currMapRoom == null) return;
        foreach (var m in currMapRoom.GetMonster)
            if (SceneObject.IsAlive(m)) m.SetShowFlowHp(show);
    }
}
