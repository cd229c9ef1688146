/*
 * Carries a room from set-up through activation to tear-down. SetIndex and SpecialMastIndex come
 * before SetData, which reads both values, picks the wave group and collects the anchors that
 * waves and furniture stand on. InitLoadMonster then starts what the room's kind calls for, and
 * later calls and timers advance mosterGropIndex through monsterGrop. Clear stops routines and
 * timers and resets the shared fields, so that the pooled template can take another SetData.
 */
using System.Globalization;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Run;

/// <summary>
/// One room of the current depth, on a pooled room template: its rows, fighters and room objects, doors,
/// event objects and, in the end room, the exit portal. It chooses and spawns its waves, keeps itself
/// locked while a fight runs, and after the end room is cleared runs the end-of-depth sequence. It has no
/// per-frame step: it works from calls, timers and stepwise routines.
/// </summary>
[TemplateComponent]
public sealed partial class MapDtls : Component
{
    /// <summary>
    /// Opposite directions lie two apart within each group of four: UP 0 and DOWN 2, UP_LEFT 4 and
    /// DOWN_RIGHT 6.
    /// </summary>
    public enum DoorDirection
    {
        UP = 0,
        lEFT = 1,
        DOWN = 2,
        RIGHT = 3,
        UP_LEFT = 4,
        UP_RIGHT = 5,
        DOWN_RIGHT = 6,
        DOWN_LEFT = 7,
    }

    /// <summary>
    /// Null before SetData and after Clear, so methods callable at other times test it.
    /// </summary>
    [NonSerialized] public T_mapChapter? selMapCfg;
    [NonSerialized] public MapStruct? mapdata;
    [NonSerialized] public int roomSize;
    [NonSerialized] public int mapid;
    /// <summary>
    /// Fighters spawned by SetLoadMonster. SpawnWave takes an empty list at the end of the last
    /// queued wave as a fight that may be over.
    /// </summary>
    [NonSerialized] public List<Monster> monsters = new();
    /// <summary>
    /// Boxes, pillars and spikes, kept apart from monsters so that they never hold up the end of a
    /// fight.
    /// </summary>
    [NonSerialized] public List<Monster> PitfallBox = new();
    [NonSerialized] public ProtalEvent? protalevent;
    /// <summary>
    /// The wave group ChooseWaveGroup settled on; SetMonsterGrop turns it into the rows of
    /// monsterGrop.
    /// </summary>
    [NonSerialized] public int enemryid;
    [NonSerialized] public List<T_mapMonsterGroup> monsterGrop = new();
    [NonSerialized] public Action<List<Monster>>? checkMonsters;
    [NonSerialized] public List<MapDoor> doorMaps = new();
    [NonSerialized] public List<GameObject> mapEventObj = new();
    [NonSerialized] public int depth;
    /// <summary>
    /// Starts as the cell's own flag and turns true when the fight is won or an end room has
    /// nothing to fight.
    /// </summary>
    [NonSerialized] public bool isWin;
    /// <summary>
    /// Backing field of isLock; writing it directly leaves SetLock uncalled.
    /// </summary>
    [NonSerialized] public bool _isLock;
    [NonSerialized] public bool isShowBoss;
    [NonSerialized] public int index = -1;
    /// <summary>
    /// Position in monsterGrop, -1 before the first wave; NextMonser raises it before starting the
    /// next one.
    /// </summary>
    [NonSerialized] public int mosterGropIndex = -1;
    [NonSerialized] public bool isGetReady;
    [NonSerialized] public Transform? protalpoint;
    [NonSerialized] public int eventTypeId;
    /// <summary>
    /// Spawn anchors by born type, filled by SetMonsterBorn and handed out in turn by GetBorn.
    /// </summary>
    [NonSerialized] public Dictionary<int, List<Transform>> Borns = new();
    /// <summary>
    /// Next anchor to use for born types 1 to 6, stored at type minus 1; SpawnWave starts it afresh
    /// after each wave.
    /// </summary>
    [NonSerialized] public int[] addtopBorn = new int[6];
    [NonSerialized] public T_teleportroom? telepcfg;
    [NonSerialized] public Dictionary<int, LuckEventMapData> luckEventMapData = new();
    [NonSerialized] public Transform[]? PitfallBorn, BoxBorn, GearBorn;
    [NonSerialized] public int tempeventid;
    /// <summary>
    /// Handle of the repeating wave timer; 0 stands for none.
    /// </summary>
    [NonSerialized] public long chekNextRunTime;
    [NonSerialized] public List<int> skillList = new();
    /// <summary>
    /// Force time of the wave that was current when the timer started; WaveTick compares
    /// addnextTime with it.
    /// </summary>
    [NonSerialized] public int topnextMoser;
    /// <summary>
    /// Ticks counted by WaveTick, one a second; Clear puts it back to 0.
    /// </summary>
    [NonSerialized] public int addnextTime;
    /// <summary>
    /// End-room values by key, parsed from the "key|value" cells of telepcfg.
    /// </summary>
    [NonSerialized] public Dictionary<int, int> endParim = new();
    [NonSerialized] public int specialIndex;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private string Id => mapid.ToString(Inv);

    /// <summary>
    /// Each assignment runs SetLock, even when the value stays the same, and the field is stored
    /// before that call.
    /// </summary>
    public bool isLock
    {
        get => _isLock;
        set
        {
            _isLock = value;
            SetLock();
        }
    }

    /// <summary>
    /// The flag SetData stores for end rooms only, unlike IsBossRoom, which reads the chapter row
    /// for a room of any kind.
    /// </summary>
    public bool ckIsBossRoom => isShowBoss;

    public void SetIndex(int i) => index = i;

    public void SpecialMastIndex(int i) => specialIndex = i;

    /// <summary>Set-up when the depth is built: the rows, the room's kind, its anchors and its doors.</summary>
    public void SetData(T_mapChapter chapterRow, MapStruct cell, int currDepth, int size, int templateId)
    {
        selMapCfg = chapterRow;
        // The cached rectangle belongs to the previous set-up; dropping it makes FloorLocal
        // measure the tiles again.
        floorCells = null;
        mapdata = cell;
        depth = currDepth;
        roomSize = size;
        mapid = templateId;
        isWin = cell.isWin;
        // May be null; the end room then counts as type 0 and is won on entry.
        telepcfg = Config.teleportroom.GetData(chapterRow.Chapter, chapterRow.Deepth);
        switch (cell.type)
        {
            case MapType.born:
                var born = transform.Find("Born");
                // The hero goes to the first child of "Born" under this room's index, so SetIndex
                // must have run by now.
                if (born != null && born.childCount > 0) MainGameMgr.instance.SetPlayerParent(born.GetChild(0), index, true);
                else Loger.Error(Id + "====没有找到 Born 出生点=====");
                isLock = false;
                // Ready at once, since InitLoadMonster has no case for the starting room.
                isGetReady = true;
                Loger.Log("====Born Event ====" + (isWin ? "True" : "False"));
                CheckAddBothEvent(transform.Find("Event")?.gameObject);
                break;
            case MapType.monster:
                // Without a wave group the room gets neither anchors nor furniture, and
                // InitLoadMonster later reports the empty wave list.
                if (ChooseWaveGroup())
                {
                    SetMonsterGrop(enemryid);
                    // Must come before StartFurniture, which limits its counts by the anchors
                    // collected here.
                    SetMonsterBorn();
                    StartFurniture();
                }
                break;
            case MapType.end:
                protalpoint = transform.Find("Portal/Protalpoint");
                if (protalpoint != null)
                {
                    protalevent = MyUtil.GetGameObjMono<ProtalEvent>(protalpoint.gameObject);
                    // The portal stays hidden until SetShowProtalevent shows it and turns its
                    // collision on.
                    protalpoint.gameObject.SetActive(false);
                }
                else Loger.Error(Id + "====没有找到 Portal/Protalpoint=====");
                // Only the anchors are prepared now; CheckAddEndEvent picks the boss or the waves
                // on entry.
                SetMonsterBorn();
                StartFurniture();
                isShowBoss = chapterRow.BoosID.Length > 0 && chapterRow.BoosID[0] > 0;
                break;
            case MapType.lucky:
                ShowEventBoth(transform.Find("Event")?.gameObject);
                isLock = false;
                break;
        }
        SetDoor();
    }

    /// <summary>The wave group of a monster room: by weight from its room row, or its place in a hand-made layout.</summary>
    private bool ChooseWaveGroup()
    {
        var cfg = selMapCfg!;
        if (cfg.Special_map_id <= 0)
        {
            var row = GetSelMonster();
            if (row == null) return false;
            // A first weight of 0 rejects the row, whatever weights follow it.
            if (row.Weight.Length == 0 || row.Weight[0] == 0)
            {
                Loger.Error(Id + "==mapMonster Weight 怪物权重是0=" + row.Map_id + "  Depth:" + row.Depth);
                return false;
            }
            var i = MyUtil.GetWeight(row.Weight);
            // The drawn index may lie past the ids: three weights with two ids and a draw of 2
            // give group 0.
            enemryid = i < row.Enermy_id.Length ? row.Enermy_id[i] : 0;
            return true;
        }
        var fixedRow = Config.fixedMap.GetData(cfg.Special_map_id);
        if (fixedRow == null) return false;
        // The place comes from SpecialMastIndex and must lie within the layout's groups.
        if (specialIndex < 0 || specialIndex >= fixedRow.Enermy_group.Length)
        {
            Loger.Error(Id + "====T_fixedMap " + cfg.Special_map_id + " 没有第" + specialIndex + "个怪物组");
            return false;
        }
        enemryid = fixedRow.Enermy_group[specialIndex];
        return true;
    }

    /// <summary>The room row of this depth, room number, size and template, falling back to lower room numbers.</summary>
    public T_mapMonster? GetSelMonster()
    {
        // The chapter selected in GameMapCtrl goes first, then the one of the room's own row, then
        // 0.
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? selMapCfg?.Chapter ?? 0;
        var rows = Config.mapMonster.GetData(chapter);
        if (rows == null)
        {
            Loger.Error("===找不到第" + chapter + "章节的怪物组==");
            return null;
        }
        // A room without a cell is looked up as room number 1.
        if (RoomRow(rows, selMapCfg!.Deepth, mapdata?.posType ?? 1, roomSize, mapid) is { } row) return row;
        Loger.Error("==找不到怪物组==章节ID:" + chapter + " 地图id:" + mapid + "  层:" + depth + "  顺序: 1234 都找不到 大小:" + roomSize);
        return null;
    }

    public T_mapMonster? GetMapMonster() => GetSelMonster();

    /// <summary>The room row of a depth's room: its room number or, failing that, the nearest lower one, with its size and template.</summary>
    internal static T_mapMonster? RoomRow(List<T_mapMonster> rows, int depth, int posType, int roomScale, int templateId)
    {
        // For room number 3 with rows only for 1 and 2, the pass for 3 finds nothing and the pass
        // for 2 returns its row. A number of 1 or less gets a single pass, so the loop always
        // ends.
        for (var num = posType; ; num--)
        {
            foreach (var r in rows)
                if (r.Depth == depth && r.Room_num == num && r.Room_scale == roomScale && r.Map_id == templateId) return r;
            if (num <= 1) return null;
        }
    }

    /// <summary>Whether a wave group has a wave the room would spawn.</summary>
    internal static bool HasWaves(int groupId) => Config.mapMonsterGroup.GetData(groupId)?.Exists(r => r.Monster_force_time >= 0) == true;

    /// <summary>The waves of a group, in table order, without rows of a negative force time.</summary>
    public void SetMonsterGrop(int groupId)
    {
        // Replaced before the lookup, so an unknown group leaves no waves of the previous one.
        // Force times 20, -1 and 0 keep the first and third rows.
        monsterGrop = new List<T_mapMonsterGroup>();
        var rows = Config.mapMonsterGroup.GetData(groupId);
        if (rows == null) return;
        foreach (var r in rows)
            if (r.Monster_force_time >= 0) monsterGrop.Add(r);
    }

    /// <summary>The spawn anchors under "Spawn", keyed by their born type; then the furniture anchors.</summary>
    public void SetMonsterBorn()
    {
        Borns = new Dictionary<int, List<Transform>>();
        var spawn = transform.Find("Spawn");
        if (spawn != null)
            foreach (var group in spawn.Children)
            {
                // The group's name is its born type: "2" files its anchors under 2. Any name that
                // isn't a whole number is logged and skipped.
                if (!int.TryParse(group.name, NumberStyles.Integer, Inv, out var type))
                {
                    Loger.Error(Id + "====出生点组名不是数字: " + group.name);
                    continue;
                }
                // Groups whose names parse to the same number share one list.
                if (!Borns.TryGetValue(type, out var list)) Borns[type] = list = new List<Transform>();
                foreach (var anchor in group.Children)
                {
                    // Anchors serve only as positions, so they are kept inactive.
                    anchor.gameObject.SetActive(false);
                    list.Add(anchor);
                }
            }
        AddPitfallBorn(transform.Find("Pitfall")?.gameObject);
        AddBoxBorn(transform.Find("Box")?.gameObject);
        AddGearBorn(transform.Find("Gear")?.gameObject);
    }

    /// <summary>Activation on the hero's first entry: waves, the event, or the end room's content.</summary>
    public void InitLoadMonster()
    {
        // A room without a cell matches no case and is simply marked ready.
        switch (mapdata?.type)
        {
            case MapType.monster:
                // Done before the win check, so the furniture of a room already won is readied
                // too.
                CheckPitfallBoxReady();
                if (!mapdata.isWin)
                {
                    ClearMonsters();
                    monsters.Clear();
                    if (monsterGrop.Count == 0)
                    {
                        Loger.Error(Id + "==找不到怪物组ID===" + enemryid);
                        // Leaves before the lock is set and before isGetReady, so a room with no
                        // waves doesn't shut the hero in.
                        return;
                    }
                    isLock = true;
                    // Set before StartWave and CheckRunNextMoserTime, which both read the index to
                    // find the current wave.
                    mosterGropIndex = 0;
                    fightDone = false;
                    StartWave();
                    CheckRunNextMoserTime();
                    Loger.Log("====Top monster====" + monsterGrop.Count);
                }
                break;
            case MapType.lucky:
                // When the event can't be placed, isGetReady is not set.
                if (!PlaceLuckyEvent()) return;
                break;
            case MapType.end:
                monsters.Clear();
                if (protalpoint != null) protalpoint.gameObject.SetActive(false);
                // A missing row or type 0 has no content to play, so the room is won straight
                // away.
                if (!isWin && (telepcfg?.Last_room_type ?? 0) != 0) CheckAddEndEvent();
                else isWin = true;
                // Tested afresh because CheckAddEndEvent sets isWin itself when its waves or boss
                // can't be made; the portal must then open without a fight.
                if (isWin) SetShowProtalevent();
                break;
        }
        isGetReady = true;
    }

    /// <summary>
    /// Runs the activation again. The monsters are cleared first because the end room's case only
    /// empties the list, without calling ClearAll on them.
    /// </summary>
    public void ReadyAgain()
    {
        ClearMonsters();
        InitLoadMonster();
    }

    /// <summary>Experience of the room: the end room pays Map_boss, the others by size.</summary>
    public int GetMapExp()
    {
        var cfg = selMapCfg;
        if (cfg == null) return 0;
        // The end room is decided before size is looked at; elsewhere a size outside 1 to 3 also
        // pays Map_boss.
        if (mapdata?.type == MapType.end) return cfg.Map_boss;
        return roomSize switch
        {
            1 => cfg.Map_small_exp,
            2 => cfg.Map_mid_exp,
            3 => cfg.Map_large_exp,
            _ => cfg.Map_boss,
        };
    }

    /// <summary>
    /// Takes the first monster in the list, or -1 when there is none. In an end room of type 4 that
    /// is the boss, spawned into an emptied list.
    /// </summary>
    public int GetBossID() => monsters.Count > 0 ? monsters[0].getRoleId : -1;

    /// <summary>After the boss introduction: the boss moves and the camera zooms to the fight.</summary>
    public void ShowBoss()
    {
        // Undoes the IsStop that CheckAddEndEvent set when it spawned the boss.
        if (monsters.Count > 0 && SceneObject.IsAlive(monsters[0])) monsters[0].IsStop = false;
        CameraController.instance.ShowBoss();
    }

    public bool IsBossRoom() => selMapCfg != null && selMapCfg.BoosID.Length > 0 && selMapCfg.BoosID[0] > 0;

    public int GetEndEventType() => telepcfg?.Last_room_type ?? 0;

    /// <summary>
    /// An absent key and a stored 0 look the same to callers.
    /// </summary>
    public int GetEndEventValue(int key) => endParim.TryGetValue(key, out var v) ? v : 0;

    public List<Monster> GetMonster => monsters;

    public List<Monster> GetPitfallBox => PitfallBox;

    public int GetGropIndex => mosterGropIndex;

    public int GetTopMonsterGrop => monsterGrop.Count;

    public int GetMapId => mapid;

    /// <summary>Room objects run while the hero is inside.</summary>
    public void SetGetInRoom(bool isIn)
    {
        foreach (var m in PitfallBox)
            if (SceneObject.IsAlive(m)) m.SetPitfallBoxPlay(isIn);
    }

    public void CheckPitfallBoxReady()
    {
        foreach (var m in PitfallBox)
            if (SceneObject.IsAlive(m)) m.SetReady();
    }

    public void ClearMonsters()
    {
        // ClearAll must not add to or remove from this list: changing a List inside its own
        // foreach throws.
        foreach (var m in monsters)
            if (SceneObject.IsAlive(m)) m.ClearAll();
        monsters.Clear();
    }

    /// <summary>The room's monsters stand still and think no more (the hero gave up).</summary>
    public void StopMonsters()
    {
        // The monsters stay in the list and in the room, unlike after ClearMonsters.
        foreach (var m in monsters)
        {
            if (!SceneObject.IsAlive(m)) continue;
            m.StopMover();
            m.isAiRun = false;
        }
    }

    public void ClearPitfallBox()
    {
        foreach (var m in PitfallBox)
            if (SceneObject.IsAlive(m)) m.ClearAll();
        PitfallBox.Clear();
    }

    /// <summary>Tear-down when the depth goes: the template is ready for its next use from the pool.</summary>
    public void Clear()
    {
        // Routines are stopped first, so that no wave or furniture piece is spawned into a room
        // being emptied.
        StopWaves();
        if (furniture != null) StopCoroutine(furniture);
        furniture = null;
        Borns.Clear();
        ClearMonsters();
        ClearDoor();
        // A timer left running would act on the template after it has been given to another room,
        // for example by starting RunLast there.
        TimerManager.RemoveTimer(chekNextRunTime);
        TimerManager.RemoveTimer(lastTimer);
        chekNextRunTime = lastTimer = 0;
        depth = 0;
        mapdata = null;
        isGetReady = false;
        isWin = false;
        fightDone = false;
        // Goes through the property, so SetLock runs as well, ahead of the emptying of doorMaps.
        isLock = false;
        doorMaps.Clear();
        index = -1;
        mosterGropIndex = -1;
        selMapCfg = null;
        telepcfg = null;
        roomSize = 0;
        isShowBoss = false;
        // The component stays on the template, so its collision is switched off before the
        // reference is dropped.
        if (protalevent != null && SceneObject.IsAlive(protalevent)) protalevent.isShowCollison(false);
        protalevent = null;
        ReSetEventObj();
        ClearLuckData();
        skillList.Clear();
        endParim.Clear();
        eventTypeId = 0;
        // Drops the listener, so the next room's waves don't report to it.
        checkMonsters = null;
        gameObject.SetActive(false);
        ClearPitfallBox();
        // SetMonsterBorn collects the anchors anew; until then each kind counts as having none.
        PitfallBorn = BoxBorn = GearBorn = null;
        monsterGrop = new List<T_mapMonsterGroup>();
        topnextMoser = 0;
        addnextTime = 0;
        addtopBorn = new int[6];
    }

    /// <summary>
    /// The timers live in TimerManager, not in this object, and would go on calling a destroyed
    /// room if they weren't removed here.
    /// </summary>
    protected override void OnDestroy()
    {
        TimerManager.RemoveTimer(chekNextRunTime);
        TimerManager.RemoveTimer(lastTimer);
    }
}
