/*
 * Turns a stored layout into the rooms of one depth and brings the hero into them. RendeMap
 * prepares the run, shows the loading overlay and starts the LoadMap coroutine, which clears the
 * old rooms, picks a template per cell, has BuildRoom place it, then links doors, sets the current
 * room and saves. MapDtlsList is in build order until SetMapDoor sorts it, so its first room is
 * read only after that. loadMapRoomId carries recently used templates from depth to depth.
 * DepthReady runs from the overlay, apart from the coroutine, and both paths can lift the hero's
 * movement ban.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Profile;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Run;

// Building a depth from its layout: the rooms 16 units apart, their door links, the born room made
// current, the continue record and the room change.
public sealed partial class MainGameMgr
{
    public const float RoomSpacing = 16f;

    /// <summary>The next depth is on its way or still being built (its rooms, doors and the hero's entrance).</summary>
    public bool IsDepthLoading => depthLoad != null || nextDepthTimer != 0;

    /// <summary>Starts loading a depth: a fresh chapter (false, true), a continued run (true, true), the next depth (false, false).</summary>
    public void RendeMap(bool isReload, bool isEnterFirst)
    {
        // Only entering a chapter sets the revives: a continued run takes its saved count, a fresh
        // one takes the configured count and saves it at once. The next depth keeps what is left.
        if (isEnterFirst)
        {
            runOver = false;
            if (isReload) resurrectTime = PlayerSaveData.Instance.continueInfo.resurrectTime;
            else
            {
                resurrectTime = Config.GetConfigValue(ConfigIds.RevivesPerRun, 0);
                PlayerSaveData.Instance.SaveResurrectTime(resurrectTime);
            }
        }
        if (Player != null)
        {
            Player.gameObject.SetActive(true);
            // The ban holds while rooms are swapped under the hero; LoadRebirthEffect or the end
            // of LoadMap lifts it.
            Player.SetBanMover(true);
        }
        var overlay = LoadingUI.Instance;
        if (overlay != null)
        {
            overlay.ESCSelFun = DepthReady;
            overlay.Show();
        }
        CoreMgr.Send(EventMsg.LOADING, 20);
        GameObjectPool.instance.ClearAllMaxCount(5);
        StartPlayTime();
        MainFightCtrl.Instance.SetMapDepth(currDepth);
        // An earlier build still running is stopped first, or two coroutines would both fill
        // MapDtlsList.
        if (depthLoad != null) StopCoroutine(depthLoad);
        depthLoad = StartCoroutine(LoadMap(isReload));
        SetCdType();
    }

    /// <summary>Restarts the chapter at a new depth 1; nothing calls it.</summary>
    public void ReadyAgain()
    {
        GameMapCtrl.Instance.SetMapStruct(1);
        RendeMap(false, true);
    }

    private void StartPlayTime()
    {
        // Each depth starts this timer again; without the removal, playTime would gain two seconds
        // per second from the second depth on. The count itself is not reset here.
        TimerManager.RemoveTimer(playTimetoo);
        playTimetoo = TimerManager.runTimeUpdate(1f, () => maindata.playTime++, -1);
    }

    /// <summary>Runs once the loading overlay has filled and faded out.</summary>
    private void DepthReady()
    {
        CoreMgr.CheckUpdateVedio();
        // A depth that finished building under the run's result leaves the result on top.
        if (PlayerSaveData.Instance.isFirst != 0 && !runOver) LevelStartCtrl.Instance.OpenWindow();
        if (Player != null)
        {
            Player.gameObject.SetActive(true);
            Player.ChangeSkill(ActorStateType.IDLE, string.Empty);
        }
        LoadRebirthEffect();
    }

    /// <summary>The arrival effect on the hero; the hero moves again when it ends.</summary>
    public void LoadRebirthEffect()
    {
        if (Player == null) return;
        var id = Config.GetConfigValue(ConfigIds.HeroArrivalEffect, 0);
        var row = Config.Effect.GetData(id);
        var go = row == null ? null : GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.EFFECT, id.ToString(CultureInfo.InvariantCulture));
        var effect = go == null ? null : MyUtil.GetGameObjMono<EffectPlay>(go);
        // With no row or no effect there is no end to wait for, so the hero is freed at once.
        if (effect == null || row == null)
        {
            Player.SetBanMover(false);
            return;
        }
        go!.transform.SetParent(Player.transform, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localEulerAngles = Vector3.Zero;
        // The callback keeps this hero rather than reading Player later, and checks that it is
        // still alive when the effect ends.
        var hero = Player;
        effect.ClearCallBack = () => { if (SceneObject.IsAlive(hero)) hero.SetBanMover(false); };
        effect.SetData(row, null);
    }

    /// <summary>
    /// Integer division gives X and the remainder gives Y. If GridSize were 10, cell 23 would be
    /// (2, 3); a step in Y changes pos by 1, a step in X by GridSize.
    /// </summary>
    public static Vector2 transPos(int pos) => new(pos / GameMapCtrl.GridSize, pos % GameMapCtrl.GridSize);

    private IEnumerator LoadMap(bool isReload)
    {
        GuideCtrl.Instance.Remove();
        var layout = GameMapCtrl.Instance.GetMapStruct();
        ClearMap();
        Player?.SetIsGuid(false, null);
        // Ages the remembered templates before this depth adds its own at age 1, so the new ones
        // are not aged by their own depth.
        UpDataCheckRoomid();
        yield return new WaitForSeconds(0.1f);

        var chapter = GameMapCtrl.Instance.selChapterCfg;
        CoreMgr.Send(EventMsg.LOADING, 100);
        var row = chapter == null ? null : Config.mapChapter.GetData(chapter.Chapter, currDepth);
        if (chapter == null || row == null || layout.Count == 0)
        {
            Loger.Error("====深度加载失败 chapter:" + (chapter?.Chapter ?? 0) + " depth:" + currDepth);
            // Cleared on failure too, otherwise IsDepthLoading would stay true.
            depthLoad = null;
            yield break;
        }
        var fixedMap = row.Special_map_id > 0 ? Config.fixedMap.GetData(row.Special_map_id) : null;
        // Position in the fixed map's Monster_room_id. It is raised after each such room, so
        // BuildRoom gets counter - 1: 0 for the first, and -1 before any or without a fixed map.
        var monsterCounter = 0;
        // The first cell of the layout becomes the world's zero point; the count check above
        // guarantees there is one.
        var origin = transPos(layout[0].pos);
        var wait = new WaitForSeconds(0.1f);
        foreach (var cell in layout)
        {
            int template, size;
            // A continued run reuses the template and size stored in the cell, so its rooms look
            // the same; a cell with no stored template is drawn anew below.
            if (isReload && cell.selRoomId > 0)
            {
                template = cell.selRoomId;
                size = cell.selRoomSize;
                loadMapRoomId.Add((template, 1));
                // Keeps the position in step, so a later cell that is still to be drawn takes its
                // own entry and not the first one.
                if (cell.type == MapType.monster && fixedMap != null) monsterCounter++;
            }
            else if (cell.type == MapType.born)
            {
                template = row.BirthMap;
                size = 0;
            }
            else if (cell.type == MapType.end)
            {
                template = row.BossMap.Length > 1 ? row.BossMap[MyUtil.GetRandom(0, row.BossMap.Length)] : row.BossMap.FirstOrDefault();
                size = 0;
            }
            else
            {
                // The weight set depends on posType; the result is 0 small, 1 middle, 2 big. Event
                // rooms draw a size as well, though their template comes from EventMap.
                size = cell.posType switch
                {
                    3 => GetWeight2RoomType(row),
                    4 => GetWeight3RoomType(row),
                    _ => GetWeight1RoomType(row),
                };
                if (cell.type == MapType.lucky)
                    template = row.EventMap.Length > 1 ? row.EventMap[MyUtil.GetRandom(0, row.EventMap.Length)] : row.EventMap.FirstOrDefault();
                else if (fixedMap == null)
                {
                    var list = size switch { 2 => row.Map_big_id, 1 => row.Map_mid_id, _ => row.Map_small_id };
                    // A list with a single entry skips the freshness check, so that template may
                    // repeat in neighbouring depths.
                    template = list.Length > 1 ? GetLoadMapId(list) : list.FirstOrDefault();
                    loadMapRoomId.Add((template, 1));
                }
                else
                {
                    template = monsterCounter < fixedMap.Monster_room_id.Length ? fixedMap.Monster_room_id[monsterCounter] : 0;
                    monsterCounter++;
                }
                // Spreads the creation of newly drawn rooms over time; born, end and reused rooms
                // do not wait.
                yield return wait;
            }
            // Stored in the layout's cell before building; these are the two fields the reload
            // branch reads.
            cell.selRoomId = template;
            cell.selRoomSize = size;
            var room = BuildRoom(chapter, row, cell, template, size, origin, monsterCounter - 1);
            // A room that could not be built is left out and the depth goes on without it.
            if (room == null) continue;
            if (isReload && cell.type == MapType.born) RestoreHero();
        }
        yield return wait;

        SetMapDoor();
        // SetMapDoor has just sorted the list, so this is the room with the lowest posType and,
        // among equals, the lowest pos.
        if (MapDtlsList.Count > 0) SetPkRoom(MapDtlsList[0]);
        CheckBoosDoor();
        MainFightCtrl.Instance.ShowAngelOrDeiveMode(maindata.currGamePlayMode, maindata.killEventMode, maindata.rescueEventMode);
        // Saved only after RestoreHero; earlier, the hero's unrestored level and health would go
        // into the record.
        SaveContinueDepth();
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, (int)MapType.born);
        Player?.CallIn();
        SetPlayerShowTaget(true);
        CameraController.instance.SetCamerSize(Hundredths(ConfigIds.RunCameraSizeHundredths));
        Player?.SetBodySize(Hundredths(ConfigIds.RunHeroScaleHundredths));
        Player?.SetTempSpeed(-1);
        yield return new WaitForSeconds(2f);

        Player?.SetBanMover(false);
        Player?.SetReady();
        // Expired templates are dropped only now, because they still had to block draws during
        // this build.
        CheckRemoveRoomTop();
        Loger.Log("=== Map All Ready===");
        depthLoad = null;
    }

    /// <summary>
    /// Creates and places one room, or logs and returns null when the template or its MapDtls is
    /// missing. Only a finished room joins MapDtlsList.
    /// </summary>
    private MapDtls? BuildRoom(T_Chapter chapter, T_mapChapter row, MapStruct cell, int template, int size, Vector2 origin, int specialIndex)
    {
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.MAP, template.ToString(CultureInfo.InvariantCulture), null, RoomFolder(chapter));
        if (go == null)
        {
            Loger.Error("====房间模板不存在 " + RoomFolder(chapter) + "/" + template);
            return null;
        }
        var room = go.GetComponent<MapDtls>();
        if (room == null)
        {
            Loger.Error("====房间模板没有 MapDtls " + RoomFolder(chapter) + "/" + template);
            // The object has already left the pool, so it is handed back instead of staying in the
            // scene.
            GameObjectPool.instance.CollectObject(go);
            return null;
        }
        var grid = transPos(cell.pos);
        // With the origin at cell (2, 3), cell (3, 3) lands at (16, 0).
        go.transform.localPosition = new Vector3((grid.X - origin.X) * RoomSpacing, (grid.Y - origin.Y) * RoomSpacing, 0);
        // The count before adding gives a zero-based build number; the later sort moves rooms in
        // the list without renumbering them here.
        room.SetIndex(MapDtlsList.Count);
        room.SpecialMastIndex(specialIndex);
        MapDtlsList.Add(room);
        room.SetData(row, cell, currDepth, size + 1, template);
        return room;
    }

    /// <summary>A continued run gives the hero back its passives, level, experience and health.</summary>
    private void RestoreHero()
    {
        var record = PlayerSaveData.Instance.continueInfo;
        ReloadPassSkill(record);
        // The inner Max keeps the upper bound from going below 0, for which Math.Clamp throws.
        currExpLevel = Math.Clamp(record.Level, 0, Math.Max(maxLevel, 0));
        // Experience is capped at the top level's total: a record of 900 against a total of 800
        // resumes at 800. Without that row the record's value stands.
        var capExp = Config.exp.GetData(maxLevel)?.Exp ?? record.Exp;
        currExp = Math.Min(record.Exp, capExp);
        maindata.SetExp(currExpLevel);
        Player?.SetExp(maindata.currExpCfg);
        Player?.SetNewCurrHp(record.Hp);
        // Read through the hero's maximum with the run's passives back on; a buff that raised it when the record was written is gone.
        if (Player != null && Player.getCurrHp < record.Hp)
            Loger.Warn("====the continued run's HP " + record.Hp + " is above the hero's maximum; it resumes at " + Player.getCurrHp + "====");
        // With maxLevel 10, level 8 reads row 9, and level 9 reads row 9 again because 10 is not
        // below 10.
        var nextTop = currExpLevel + 1 < maxLevel ? Config.exp.GetData(currExpLevel + 1)?.Exp ?? 0 : Config.exp.GetData(currExpLevel)?.Exp ?? 0;
        // Must come before AddExp, which is passed the nextLevelFullExp set here.
        SetFullExp();
        var lastTop = currExpLevel >= 1 ? Config.exp.GetData(currExpLevel)?.Exp ?? 0 : 0;
        MainFightCtrl.Instance.AddExp(currExp, nextLevelFullExp, nextTop, currExpLevel, lastTop);
    }

    /// <summary>
    /// The order small, middle, big matters: LoadMap uses the drawn index as the room size. The two
    /// methods below keep the same order.
    /// </summary>
    public int GetWeight1RoomType(T_mapChapter row) => MyUtil.GetWeight(new[] { row.Small_weight_1, row.Middle_weight_1, row.Big_weight_1 });
    public int GetWeight2RoomType(T_mapChapter row) => MyUtil.GetWeight(new[] { row.Small_weight_2, row.Middle_weight_2, row.Big_weight_2 });
    public int GetWeight3RoomType(T_mapChapter row) => MyUtil.GetWeight(new[] { row.Small_weight_3, row.Middle_weight_3, row.Big_weight_3 });

    /// <summary>A template not used in the last depths when there is one; otherwise any, with a log.</summary>
    public int GetLoadMapId(int[] ids)
    {
        // The list must not be empty, as the fallback below indexes into it; LoadMap calls this
        // only with two or more entries.
        var fresh = ids.Where(id => !CheckHasMapId(id)).ToList();
        if (fresh.Count > 0) return fresh[MyUtil.GetRandom(0, fresh.Count)];
        var id = ids[MyUtil.GetRandom(0, ids.Length)];
        Loger.Log("=====有重复ID，增加配置地图数量====" + id);
        return id;
    }

    /// <summary>
    /// Age does not count here: a template blocks draws until CheckRemoveRoomTop takes it out.
    /// </summary>
    public bool CheckHasMapId(int id) => loadMapRoomId.Any(p => p.id == id);

    public void UpDataCheckRoomid()
    {
        for (var i = 0; i < loadMapRoomId.Count; i++) loadMapRoomId[i] = (loadMapRoomId[i].id, loadMapRoomId[i].age + 1);
    }

    /// <summary>
    /// A template used in depth 1 has age 2 in depth 2 and age 3 in depth 3, blocks draws in both,
    /// and is removed at the end of depth 3.
    /// </summary>
    public void CheckRemoveRoomTop()
    {
        // Runs backwards so that a removal does not shift entries still to be visited.
        for (var i = loadMapRoomId.Count - 1; i >= 0; i--)
            if (loadMapRoomId[i].age > 2) loadMapRoomId.RemoveAt(i);
    }

    public void ClearMap()
    {
        MapDtlsList ??= new List<MapDtls>();
        foreach (var room in MapDtlsList)
            if (SceneObject.IsAlive(room)) room.Clear();
        MapDtlsList.Clear();
    }

    public void ReloadPassSkill() => ReloadPassSkill(PlayerSaveData.Instance.continueInfo);

    /// <summary>
    /// Adds the recorded passives to whatever the hero already has; without a hero it does nothing.
    /// </summary>
    private void ReloadPassSkill(ContinueInfo record)
    {
        if (Player == null) return;
        foreach (var id in record.PassSkillList) Player.AddPassiveSkill(id);
    }

    /// <summary>Links the doors of rooms that share a side; the room earlier in the order builds the bridge.</summary>
    public void SetMapDoor()
    {
        // The sort decides which room of a pair is the earlier one and so gets the true flag
        // below.
        MapDtlsList.Sort(MapdtlsSort);
        for (var i = 0; i < MapDtlsList.Count; i++)
            for (var j = i + 1; j < MapDtlsList.Count; j++)
            {
                var a = MapDtlsList[i];
                var b = MapDtlsList[j];
                if (a.mapdata == null || b.mapdata == null) continue;
                var pa = transPos(a.mapdata.pos);
                var pb = transPos(b.mapdata.pos);
                int da, db;
                // Sides are 0 for Y + 1, 1 for X + 1, 2 for Y - 1 and 3 for X - 1, so facing doors
                // differ by 2. Rooms at (2, 3) and (2, 4) join door 0 to door 2. Comparing
                // coordinates, not pos, keeps the end of one row from touching the start of the
                // next.
                if (pb.X == pa.X && pb.Y == pa.Y + 1) (da, db) = (0, 2);
                else if (pb.X == pa.X && pb.Y == pa.Y - 1) (da, db) = (2, 0);
                else if (pb.X == pa.X + 1 && pb.Y == pa.Y) (da, db) = (1, 3);
                else if (pb.X == pa.X - 1 && pb.Y == pa.Y) (da, db) = (3, 1);
                else continue;
                var doorA = a.GetDoor(da);
                var doorB = b.GetDoor(db);
                // Both doors must exist, so a link is made on both sides or not at all.
                if (doorA == null || doorB == null) continue;
                a.SetDoor(da, doorB, true);
                b.SetDoor(db, doorA, false);
            }
    }

    /// <summary>
    /// Orders by posType, then pos: type 1 at cell 20 comes before type 2 at cell 5. A room without
    /// mapdata compares as equal.
    /// </summary>
    public static int MapdtlsSort(MapDtls a, MapDtls b)
    {
        var ca = a.mapdata;
        var cb = b.mapdata;
        if (ca == null || cb == null) return 0;
        if (ca.posType != cb.posType) return ca.posType < cb.posType ? -1 : 1;
        if (ca.pos != cb.pos) return ca.pos < cb.pos ? -1 : 1;
        return 0;
    }

    /// <summary>The born and end rooms close their links to rooms off the true path.</summary>
    public void CheckBoosDoor()
    {
        foreach (var room in MapDtlsList)
            if (room.mapdata?.type is MapType.born or MapType.end) room.CheckOpenDoor();
    }

    /// <summary>Makes the room current; its waves report to the targeting.</summary>
    public void SetPkRoom(MapDtls room)
    {
        currMapRoom = room;
        room.checkMonsters = RunMonsters;
    }

    /// <summary>The floor and walls of the depth's room whose floor holds <paramref name="p"/>; null at home and between rooms.</summary>
    public RectF? RoomFrameAt(Vector3 p)
    {
        // Rooms that are inactive or no longer alive are passed over; the first match in list
        // order wins.
        if (isHome) return null;
        foreach (var room in MapDtlsList)
            if (SceneObject.IsAlive(room) && room.gameObject.activeInHierarchy && room.FloorHolds(p)) return room.FrameRect();
        return null;
    }

    /// <summary>
    /// True only in an end room whose first BoosID is not 0; a missing row or an empty list gives
    /// false.
    /// </summary>
    public bool CheckIsBossRoom() =>
        currMapRoom?.mapdata?.type == MapType.end && currMapRoom.selMapCfg?.BoosID.FirstOrDefault() is > 0 or < 0;

    /// <summary>Saves the continue record with the run's state as it stands.</summary>
    private void SaveContinueDepth()
    {
        // Once the run is over, a late call, such as from a depth still building, must not write
        // the record again.
        if (runOver) return;
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        PlayerSaveData.Instance.AutoSetContinueDepth(Player?.skillPassiveMgr?.GetSkillitemList ?? new List<PassiveSkillItem>(),
            currExp, currDepth, chapter, Player?.getCurrHp ?? 0, currExpLevel, maindata.playTime);
    }
}
