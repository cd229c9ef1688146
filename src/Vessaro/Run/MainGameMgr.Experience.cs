using System.Collections;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Run;

// Room cleared, experience, the level-up and the passive draws of the choice screens.
public sealed partial class MainGameMgr
{
    public const int ExpBuffKey = 19;

    public void SetAddExp(int n) => addExp += n;

    public void SetAddMagic(int n) => addMagic += n;

    /// <summary>
    /// After a monster left the list: the next wave, the room cleared, or a new special target. A room
    /// still spawning a wave is not cleared until the spawning ends; the room reports back then. A room
    /// emptied while the hero is down (a burn, a shot in flight) waits for the revive, which asks again:
    /// its banner would take the revive offer's place and leave a fallen hero with no way on.
    /// </summary>
    public void CheckGameOver()
    {
        var room = currMapRoom;
        if (room == null || runOver) return;
        if (room.GetMonster.Count > 0)
        {
            if (Player != null && !Player.IsDeath()) CheckSetSpecialTarget();
            return;
        }
        if (room.IsSpawning || room.fightDone || Player?.IsDeath() == true) return;
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        if (targetEff != null && SceneObject.IsAlive(targetEff))
        {
            GameObjectPool.instance.SetObjectParent(targetEff);
            targetEff.SetActive(false);
        }
        if (room.mapdata?.type == MapType.end)
        {
            TimerManager.RemoveTimer(cdTarget);
            MainFightCtrl.Instance.SetShowBossHpView(false, string.Empty);
            MainFightCtrl.Instance.SetShowBossHpView2(false, string.Empty);
            room.fightDone = true;
            room.isWin = true;
            room.isLock = false;
            GameMapCtrl.Instance.SetUpSetMap(room.mapdata.pos);
            Player?.SetTarget(null);
            StopPlayer();
            PlayerSaveData.Instance.SaveKill(maindata.killBossTop, maindata.killMonsterTop);
            CoreMgr.Send(EventMsg.RESET_TOUCH, true);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, (int)room.mapdata.type);
            GCClear();
            room.ShowLast(currDepth);
            PlayerSaveData.Instance.SetLastChapterDeth(chapter, currDepth, true);
            return;
        }
        if (room.NextMonser(true)) return;
        ShowExpList();
        Player?.ClearMonster();
        if (room.mapdata != null) GameMapCtrl.Instance.SetUpSetMap(room.mapdata.pos);
        PlayerSaveData.Instance.SaveKill(maindata.killBossTop, maindata.killMonsterTop);
        SaveContinueDepth();
        TimerManager.RemoveTimer(cdTarget);
        Player?.SetTarget(null);
        Player?.LevelUpFullHPMp(addMagic);
        addMagic = 0;
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, (int)(room.mapdata?.type ?? MapType.monster));
        MonsterClearCtrl.Instance.OpenWindow();
        Loger.Log("=====当前房间怪物已经清理====" + maindata.playTime + "  杀Boss:" + maindata.killBossTop + "   杀敌:" + maindata.killMonsterTop + "  事件激活:" + maindata.TriggerEventTop);
        PlayerSaveData.Instance.SetLastChapterDeth(chapter, currDepth, false);
    }

    /// <summary>Experience orbs pop out at the point: five in the end room, three elsewhere.</summary>
    public void AddExpEff(int n, Transform point)
    {
        var count = currMapRoom?.mapdata?.type == MapType.end ? 5 : 3;
        for (var i = 0; i < count; i++)
        {
            var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.EFFECT, "expeffect");
            if (go == null) return;
            var orb = MyUtil.GetGameObjMono<EffectPlay>(go);
            orb.SetShowEffect(point);
            expeffect.Add(orb);
        }
    }

    /// <summary>The orbs fly to the hero and the room's experience is paid.</summary>
    public void ShowExpList()
    {
        if (Player != null)
            foreach (var orb in expeffect)
                if (SceneObject.IsAlive(orb)) orb.SetShowOut(Player.transform);
        ShowAddExp(0);
        expeffect.Clear();
    }

    public void ClearExpEffect()
    {
        foreach (var orb in expeffect)
            if (SceneObject.IsAlive(orb)) orb.Clear();
        expeffect.Clear();
    }

    /// <summary>Pays the pending kill experience plus the room's, raised by the experience buff; at most one level per call.</summary>
    public void ShowAddExp(int extra)
    {
        var room = currMapRoom?.GetMapExp() ?? 0;
        var bonus = Player?.buffMgr?.GetChangeAtt(ExpBuffKey) ?? 0;
        addExp += (int)((bonus * 0.01f + 1f) * room);
        currExp += extra + addExp;
        var lastTop = currExpLevel >= 1 ? Config.exp.GetData(currExpLevel)?.Exp ?? 0 : 0;
        var nextTop = 0;
        // Whatever happens below, the pending experience has been counted once.
        addExp = 0;
        if (currExp >= nextLevelFullExp)
        {
            currExpLevel++;
            if (currExpLevel > maxLevel)
            {
                currExpLevel = maxLevel;
                return;
            }
            Overlays?.AddGameUpgradePanel();
            if (currExpLevel == maxLevel)
            {
                Loger.Log("=====已经满级=====");
                StartLevelUp();
                return;
            }
            nextTop = currExpLevel + 1 < maxLevel ? Config.exp.GetData(currExpLevel + 1)?.Exp ?? 0 : 0;
            Loger.Log("=====播放升级=====");
            StartLevelUp();
        }
        Loger.Log("===== Add exp=====" + currExp + "  curr Chec Full Exp:" + nextLevelFullExp + "  Next Top Full Exp:" + nextTop);
        MainFightCtrl.Instance.AddExp(currExp, nextLevelFullExp, nextTop, Math.Min(currExpLevel, maxLevel), lastTop);
        TimerManager.RemoveTimer(fullExpTimer);
        fullExpTimer = TimerManager.runTimeOnce(0.5f, () =>
        {
            fullExpTimer = 0;
            SetFullExp();
        });
    }

    public void SetFullExp()
    {
        if (maxLevel >= currExpLevel + 1) nextLevelFullExp = Config.exp.GetData(currExpLevel + 1)?.Exp ?? nextLevelFullExp;
    }

    private void StartLevelUp()
    {
        if (levelUp != null) StopCoroutine(levelUp);
        levelUp = null;
        if (Player != null && Player.IsDeath())
        {
            // Experience paid by the blow that also killed the hero: the level counts, but its heal must not
            // raise a dead hero behind the revive offer, and its pick waits for the revive.
            maindata.SetExp(currExpLevel);
            Player.SetExp(maindata.currExpCfg);
            pickPending = false;
            pickOwed = true;
            return;
        }
        levelUp = StartCoroutine(PlayUpLevel());
    }

    /// <summary>The level-up: the new level's bonuses and heal, the effect, then the passive pick.</summary>
    public IEnumerator PlayUpLevel()
    {
        pickPending = true;
        maindata.SetExp(currExpLevel);
        Player?.SetExp(maindata.currExpCfg);
        Player?.SetAddUpLeveHp(maindata.currExpCfg?.Level_up_recover ?? 0);
        StopPlayer();
        Player?.PlayUpLevel();
        MainFightCtrl.Instance.SetIsOpenEventView(true);
        yield return new WaitForSeconds(2f);
        pickPending = false;
        MetamagicCtrl.Instance.OpenWindow();
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.RESET_TOUCH, true);
        MainFightCtrl.Instance.SetIsOpenEventView(false);
        levelUp = null;
    }

    // A level-up between its effect and its pick, and a pick held back by a death until the revive.
    private bool pickPending, pickOwed;

    /// <summary>
    /// The run stops (a death, or its result opens) while a level-up is still on its way to the pick: opened
    /// later, the pick would replace the revive offer or the result and leave the player with no way on.
    /// The pick is held back instead; a revive gives it.
    /// </summary>
    private void HoldBackPick()
    {
        if (levelUp == null) return;
        StopCoroutine(levelUp);
        levelUp = null;
        pickOwed |= pickPending;
        pickPending = false;
        MainFightCtrl.Instance.SetIsOpenEventView(false);
    }

    /// <summary>The pick a death held back, given once the hero is up again.</summary>
    private void GiveOwedPick()
    {
        if (!pickOwed) return;
        pickOwed = false;
        MetamagicCtrl.Instance.OpenWindow();
    }

    /// <summary>Gives the hero a passive and saves the run.</summary>
    public void AddNewPassSkill(int id)
    {
        Player?.AddPassiveSkill(id);
        SavePlaye();
    }

    public void SavePlaye()
    {
        if (currMapRoom == null) return;
        SaveContinueDepth();
    }

    public List<PassiveSkillItem> GetPlayerPassiveSkillList() => Player?.skillPassiveMgr?.GetSkillitemList ?? new List<PassiveSkillItem>();

    /// <summary>Whether a passive of this type and id may still be offered.</summary>
    public bool CheckAllowAddPassive(int type, int id)
    {
        if (id == 0) return true;
        foreach (var item in GetPlayerPassiveSkillList())
        {
            var cfg = item.cfg ?? Config.skillpassive.GetData(item.id);
            if (cfg == null || cfg.Passive_type != type || cfg.PassiveID != id) continue;
            if (cfg.Overlying == 0) return false;
            return (Player?.skillPassiveMgr?.CheckTopSkill(id) ?? 0) < cfg.Overlying;
        }
        return true;
    }

    /// <summary>A passive drawn from a skill list by weight: -1 without rows, 0 when the first row is drawn and full.</summary>
    public int GetEventSkillFromList(int listId)
    {
        var rows = Config.skillList.GetData(listId);
        if (rows == null || rows.Count == 0) return -1;
        var mgr = Player?.skillPassiveMgr;
        var weights = rows.Select(r => mgr == null || mgr.CheckWeightPassive(r) ? r.Reward_weight : 0).ToArray();
        var index = MyUtil.GetWeight(weights);
        if (index == 0 && (mgr?.CheckTopSkill(rows[0].Passive_id) ?? 0) >= rows[0].Top_number) return 0;
        return rows[index].Passive_id;
    }

    /// <summary>The same draw leaving out passives already offered; 0 when none is left.</summary>
    public int GetEventSkillFromList(int listId, List<int> excluded)
    {
        var rows = Config.skillList.GetData(listId);
        if (rows == null || rows.Count == 0) return 0;
        var mgr = Player?.skillPassiveMgr;
        var passed = 0;
        var weights = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var ok = (mgr == null || mgr.CheckWeightPassive(rows[i])) && !excluded.Contains(rows[i].Passive_id);
            if (!ok) continue;
            passed++;
            weights[i] = rows[i].Reward_weight;
        }
        if (passed == 0) return 0;
        var index = MyUtil.GetWeight(weights);
        if (index != 0) return rows[index].Passive_id;
        return excluded.Contains(rows[0].Passive_id) ? 0 : rows[0].Passive_id;
    }
}
