using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Run;

// Waves, spawning, the forced-wave timer, event fights, summons, the end room's content and the
// end-of-depth sequence.
public sealed partial class MapDtls
{
    /// <summary>Seconds between the hero's entry (or a new wave) and its first spawn.</summary>
    public const float WaveDelay = 1f;
    public const float EndSequenceDelay = 1.5f;
    public const int LastDepth = 15;

    private Routine? waveRoutine;
    private readonly Queue<int> pendingWaves = new();
    private Routine? furniture;
    private long lastTimer;

    /// <summary>True while a wave is still being spawned or waits its turn: the room is not over yet.</summary>
    public bool IsSpawning => waveRoutine != null || pendingWaves.Count > 0;

    /// <summary>The room's current fight has ended and been settled; set once, until the next fight starts.</summary>
    [NonSerialized] public bool fightDone;

    /// <summary>Starts the wave at the current index; a wave asked for while one still spawns follows it.</summary>
    private void StartWave()
    {
        if (monsterGrop.Count == 0) return;
        var wave = Math.Clamp(mosterGropIndex, 0, monsterGrop.Count - 1);
        if (waveRoutine != null)
        {
            pendingWaves.Enqueue(wave);
            return;
        }
        waveRoutine = StartCoroutine(SpawnWave(wave, true));
    }

    private void StopWaves()
    {
        if (waveRoutine != null) StopCoroutine(waveRoutine);
        waveRoutine = null;
        pendingWaves.Clear();
    }

    /// <summary>One wave: a second's pause, then each "role|count" cell spawned monster by monster.</summary>
    private IEnumerator SpawnWave(int wave, bool announce)
    {
        yield return new WaitForSeconds(WaveDelay);
        if (wave >= 0 && wave < monsterGrop.Count)
        {
            var row = monsterGrop[wave];
            var pause = new WaitForSeconds(Config.GetConfigValue(ConfigIds.WaveSpawnPauseHundredths, 0) / 100f);
            foreach (var cell in row.Enermy_group)
            {
                if (cell == null || cell.Length < 2)
                {
                    Loger.Error(Id + "===怪物组=" + wave + "   T_mapMonsterGroup:" + row.Enermy_id + "   找不到怪物：" + cell);
                    continue;
                }
                var pair = MyUtil.FormaStringList(cell, '|');
                // The count is bounded as the start-up check bounds a copy's: a wave's monsters come one a pause.
                for (var k = 0; k < Math.Min(pair[1], (int)NumberRanges.MonsterCount.Most); k++)
                {
                    SetLoadMonster(pair[0], true, 0, null, false);
                    yield return pause;
                }
            }
        }
        addtopBorn = new int[6];
        waveRoutine = null;
        if (pendingWaves.Count > 0)
        {
            waveRoutine = StartCoroutine(SpawnWave(pendingWaves.Dequeue(), announce));
            yield break;
        }
        if (announce) checkMonsters?.Invoke(monsters);
        // Monsters killed while the wave was still coming are settled now that it is complete.
        if (monsters.Count == 0 && !fightDone && MainGameMgr.instance.currMapRoom == this) MainGameMgr.instance.CheckGameOver();
    }

    /// <summary>Spawns one monster of the role at an anchor (or the room's own anchors); null when it cannot.</summary>
    public Monster? SetLoadMonster(int roleId, bool isShow, int roomPos, Transform? born, bool isCkCallBoss)
    {
        var role = Config.Role_Info.GetData(roleId);
        if (role == null) return null;
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.ROLE, role.Icon.ToString(CultureInfo.InvariantCulture));
        if (go == null)
        {
            Loger.Error(Id + "==没找到对应地图  Role_Info =" + role.RoleoType + "   roldId:" + role.Rolekey);
            return null;
        }
        var anchor = born ?? GetBorn(role.Borntype, role.RoleoType);
        if (anchor == null)
        {
            Loger.Error(Id + "==没找到对应地图类型=" + role.RoleoType + "   roldId:" + role.Rolekey);
            GameObjectPool.instance.CollectObject(go);
            return null;
        }
        go.transform.SetParent(transform, true);
        var p = anchor.position;
        go.transform.position = new Vector3(p.X + RandomRange(-0.3f, 0.2f), p.Y + RandomRange(-0.2f, 0.3f), p.Z);
        go.SetActive(isShow);
        var monster = MyUtil.GetGameObjMono<Monster>(go);
        monster.CreateRoleId(role.Rolekey);
        monster.SetTarget(MainGameMgr.instance.GetPlayer);
        if (isCkCallBoss) monster.CheckCallBoss();
        monsters.Add(monster);
        return monster;
    }

    private static float RandomRange(float min, float max) => min + (float)MyUtil.Shared.NextDouble() * (max - min);

    /// <summary>The next anchor for a role: its own type's anchors in turn, else those of one of its born types.</summary>
    public Transform? GetBorn(int[] bornTypes, int roleType)
    {
        if (Borns.Count == 0)
        {
            Loger.Error(Id + "===没有找到任何类型的怪物出生点==" + roleType);
            return null;
        }
        var type = roleType;
        if (!Borns.TryGetValue(type, out var list) || list.Count == 0)
        {
            type = GetSelIBornType(bornTypes);
            if (type < 0 || !Borns.TryGetValue(type, out list) || list.Count == 0) return null;
        }
        var slot = type - 1;
        if (slot < 0 || slot >= addtopBorn.Length) return list[0];
        var k = addtopBorn[slot];
        var n = list.Count;
        var anchor = list[k > n - 1 ? 0 : k];
        addtopBorn[slot] = k >= n - 1 ? 0 : k + 1;
        return anchor;
    }

    /// <summary>One of the listed born types the room has anchors of, uniformly; -1 when it has none.</summary>
    public int GetSelIBornType(int[] bornTypes)
    {
        var have = bornTypes.Where(t => Borns.TryGetValue(t, out var l) && l.Count > 0).ToList();
        return have.Count == 0 ? -1 : have[MyUtil.GetRandom(0, have.Count)];
    }

    /// <summary>The forced-wave timer: counted from activation, at most one wave forced per room.</summary>
    private void CheckRunNextMoserTime()
    {
        TimerManager.RemoveTimer(chekNextRunTime);
        chekNextRunTime = 0;
        if (monsterGrop.Count <= 1 || mosterGropIndex >= monsterGrop.Count - 1) return;
        topnextMoser = monsterGrop[Math.Max(mosterGropIndex, 0)].Monster_force_time;
        chekNextRunTime = TimerManager.runTimeUpdate(1f, WaveTick, -1);
    }

    private void WaveTick()
    {
        addnextTime++;
        if (monsterGrop.Count <= 1 || mosterGropIndex >= monsterGrop.Count - 1) return;
        if (addnextTime == topnextMoser + Config.GetConfigValue(ConfigIds.WaveWarningOffsetSeconds, 0))
            TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_enermy_coming_1));
        if (addnextTime == topnextMoser + 1) TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_enermy_coming_2));
        if (addnextTime == topnextMoser) NextMonser(false);
    }

    /// <summary>
    /// The next wave (true), or the end of the room's fight (false): with <paramref name="checkWin"/> the
    /// doors open and the room is won.
    /// </summary>
    public bool NextMonser(bool checkWin)
    {
        mosterGropIndex++;
        if (mosterGropIndex > monsterGrop.Count - 1)
        {
            if (checkWin)
            {
                isLock = false;
                isWin = true;
                fightDone = true;
            }
            TimerManager.RemoveTimer(chekNextRunTime);
            chekNextRunTime = 0;
            return false;
        }
        if (checkWin) ClearMonsters();
        StartWave();
        return true;
    }

    /// <summary>The fight a devil (3), angel (4) or challenge (5) event calls up.</summary>
    public void ShowLuckMonster(int kind)
    {
        monsters.Clear();
        var cfg = selMapCfg;
        var groups = kind switch
        {
            (int)LuckMapEvent.Devil => cfg?.Devil_monster,
            (int)LuckMapEvent.Angle => cfg?.Angel_monster,
            (int)LuckMapEvent.Challenge => cfg?.Challenge_monster,
            _ => null,
        };
        var id = 0;
        if (groups is { Length: > 0 }) id = groups[Math.Min(MyUtil.GetRandom(0, 2), groups.Length - 1)];
        if (id == 0)
        {
            Loger.Error(Id + "========LuckMonster  enemryid 0=========" + kind);
            return;
        }
        SetMonsterGrop(id);
        if (monsterGrop.Count == 0)
        {
            Loger.Error(Id + "==找不到怪物组ID===" + id);
            return;
        }
        isLock = true;
        mosterGropIndex = 0;
        fightDone = false;
        CoreMgr.Send(EventMsg.EXIT_NPC_EVENT);
        StartWave();
    }

    /// <summary>Summoned monsters, one a frame, at the point given or the room's anchors.</summary>
    public IEnumerator AddMonster(string[] cells, Transform? born)
    {
        foreach (var cell in cells)
        {
            var pair = MyUtil.FormaStringList(cell, '|');
            for (var k = 0; k < pair[1]; k++)
            {
                SetLoadMonster(pair[0], true, 0, born, true);
                yield return null;
            }
        }
    }

    /// <summary>The end room's content on first entry, by its end-room type.</summary>
    private void CheckAddEndEvent()
    {
        if (isWin || telepcfg == null) return;
        endParim.Clear();
        foreach (var cell in telepcfg.Last_room_function)
        {
            var pair = MyUtil.FormaStringList(cell, '|');
            endParim[pair[0]] = pair[1];
        }
        ClearLuckData();
        eventTypeId = 0;
        switch (telepcfg.Last_room_type)
        {
            case 1:
            case 3:
                PlaceEndEvent(telepcfg.Last_room_type);
                break;
            case 2:
            case 5:
                SetMonsterGrop(GetEndEventValue(2));
                mosterGropIndex = 0;
                if (monsterGrop.Count == 0)
                {
                    Loger.Error(Id + "==终点房间没有怪物组=" + GetEndEventValue(2) + "，直接显示传送门");
                    isWin = true;
                    break;
                }
                StartWave();
                isLock = true;
                break;
            case 4:
                var boss = SetLoadMonster(GetEndEventValue(4), true, 0, null, false);
                if (boss == null)
                {
                    Loger.Error(Id + "==终点房间的Boss无法生成=" + GetEndEventValue(4) + "，直接显示传送门");
                    isWin = true;
                    break;
                }
                boss.SetIsBoss(true);
                if (protalpoint != null) protalpoint.gameObject.SetActive(false);
                isLock = true;
                AudioManager.instance?.PlayBgMusic(3);
                MainGameMgr.instance.StopPlayer();
                checkMonsters?.Invoke(monsters);
                boss.IsStop = true;
                break;
        }
    }

    /// <summary>The end-of-depth sequence, 1.5 s after the end room is cleared.</summary>
    public void ShowLast(int currDepth)
    {
        TimerManager.RemoveTimer(lastTimer);
        lastTimer = TimerManager.runTimeOnce(EndSequenceDelay, () =>
        {
            lastTimer = 0;
            RunLast(currDepth);
        });
    }

    private void RunLast(int currDepth)
    {
        var mgr = MainGameMgr.instance;
        if (currDepth == LastDepth)
        {
            SetShowProtalevent();
            mgr.ShowExpList();
            return;
        }
        var type = GetEndEventType();
        switch (type)
        {
            case 4:
            case 2:
                var listId = GetEndEventValue(3);
                var rows = listId != 0 ? Config.eventMap.GetData(listId) : null;
                var row = rows == null ? null : GetSelEventMap(rows, 1);
                if (row == null)
                {
                    SetShowProtalevent();
                    mgr.ShowExpList();
                    break;
                }
                mgr.StopPlayer();
                PrestigeClassCtrl.Instance.skillListId = row.Event_reward_SKILLmagic_ID;
                PrestigeClassCtrl.Instance.SelCallBack = () =>
                {
                    MainGameMgr.instance.ShowExpList();
                    SetShowProtalevent();
                    PrestigeClassCtrl.Instance.skillListId = 0;
                };
                PrestigeClassCtrl.Instance.OpenWindow();
                break;
            case 5:
                SetShowProtalevent();
                GetSelEventMapData(GetEndEventValue(3));
                var events = EventMapCtrl.Instance;
                events.currMapEvent = GetEvent(0);
                events.selEvnetType = (int)LuckMapEvent.ExpSp;
                events.CallBack = SelEndMosterCallBack;
                events.selViewType = 1;
                events.luckEventMapData = luckEventMapData;
                events.OpenWindow();
                break;
        }
    }

    public void SelEndMosterCallBack(bool accepted)
    {
        SetShowProtalevent();
        MainGameMgr.instance.ShowExpList();
    }

    /// <summary>Shows and arms the portal when the room has one.</summary>
    public void SetShowProtalevent()
    {
        if (protalevent == null || protalpoint == null || !SceneObject.IsAlive(protalevent)) return;
        protalpoint.gameObject.SetActive(true);
        protalevent.isShowCollison(true);
    }
}
