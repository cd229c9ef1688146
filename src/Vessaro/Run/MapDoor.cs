using System.Globalization;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Run;

/// <summary>
/// A door of a room, and each of its two triggers: the outer one (child 0) where the hero comes in and the
/// inner one (child 1) where it goes out. One side of each link builds the bridge to the neighbour and
/// shows a mark of what lies beyond; a door without a neighbour stays hidden.
/// </summary>
[TemplateComponent]
public sealed class MapDoor : Component
{
    public const float BridgeStep = 1.28f;
    public const float LockMarkDelay = 1.5f;

    [NonSerialized] public bool isPath;
    [NonSerialized] public bool IsShow;
    [NonSerialized] public MapDoor? partnerMapDoor;
    [NonSerialized] public MapDtls.DoorDirection direction;
    [NonSerialized] public MapDoor? BackPartnerMapDoor;
    [NonSerialized] public MapDtls.DoorDirection BackDirection;
    [NonSerialized] public Transform? brigde;
    [NonSerialized] public MapDtls? mainRoom;
    [NonSerialized] public BoxCollider2D? boxcoll;
    [NonSerialized] public MapDoor? inDoor;
    [NonSerialized] public MapDoor? outDoor;
    [NonSerialized] public List<GameObject> brigdeList = new();
    [NonSerialized] public GameObject? bossEff, monsterEff, LockEff, Door_event;

    private long lockTimer;
    private bool marksFound;

    protected override void Awake() => boxcoll = GetComponent<BoxCollider2D>();

    /// <summary>Set-up by the room: the bridge anchor, the two triggers tied together, the marks.</summary>
    public void Init()
    {
        brigde = transform.Find("brigde");
        if (transform.childCount >= 2)
        {
            var outer = MyUtil.GetGameObjMono<MapDoor>(transform.GetChild(0).gameObject);
            var inner = MyUtil.GetGameObjMono<MapDoor>(transform.GetChild(1).gameObject);
            outer.mainRoom = mainRoom;
            inner.mainRoom = mainRoom;
            inDoor = outer;
            outDoor = inner;
            outer.outDoor = inner;
            outer.inDoor = null;
            inner.inDoor = outer;
            inner.outDoor = null;
            MyUtil.SetLayerMask(outer.gameObject, "door");
            MyUtil.SetLayerMask(inner.gameObject, "door");
        }
        else Loger.Error("====门缺少内外触发器: " + gameObject.name);
        var marks = transform.Find("Door_ch1");
        if (marks != null && !marksFound)
        {
            marksFound = true;
            bossEff = marks.Find("Door_boss")?.gameObject;
            monsterEff = marks.Find("Door_monster")?.gameObject;
            LockEff = marks.Find("DoorBlock")?.gameObject;
            Door_event = marks.Find("Door_event")?.gameObject;
            LockEff?.SetActive(false);
            bossEff?.SetActive(false);
            monsterEff?.SetActive(false);
        }
    }

    public void SetMain(MapDtls room) => mainRoom = room;

    public void SetLayer() => MyUtil.SetLayerMask(gameObject, "door");

    /// <summary>Locking shows the blocking mark 1.5 s later; unlocking hides it and calls off a pending show.</summary>
    public void SetLock(bool isLock)
    {
        TimerManager.RemoveTimer(lockTimer);
        lockTimer = 0;
        if (LockEff == null) return;
        if (!isLock)
        {
            LockEff.SetActive(false);
            return;
        }
        lockTimer = TimerManager.runTimeOnce(LockMarkDelay, () =>
        {
            lockTimer = 0;
            if (LockEff != null && SceneObject.IsAlive(LockEff) && mainRoom != null && mainRoom.isLock) LockEff.SetActive(true);
        });
    }

    public void SetBoss(bool isShow)
    {
        bossEff?.SetActive(isShow);
        Door_event?.SetActive(!isShow);
    }

    public void SetMonster()
    {
        monsterEff?.SetActive(true);
        Door_event?.SetActive(false);
    }

    /// <summary>Set on a door and on its outer trigger: crossing it enters the room.</summary>
    public MapDoor? GetOutDoor => outDoor;

    /// <summary>Set on a door and on its inner trigger.</summary>
    public MapDoor? GetInDoor => inDoor;

    /// <summary>Links this door to the neighbour's; the path side builds the bridge.</summary>
    public void SetAddPath(MapDoor partner, MapDtls.DoorDirection dir, bool path)
    {
        if (path)
        {
            partnerMapDoor = partner;
            direction = dir;
        }
        else
        {
            BackPartnerMapDoor = partner;
            BackDirection = dir;
        }
        gameObject.SetActive(true);
        if (path)
        {
            LoadPath();
            isPath = true;
        }
        IsShow = true;
    }

    public Transform? GetBrigde() => brigde ??= transform.Find("brigde");

    /// <summary>The bridge of 1.28-unit pieces from this door's anchor to the neighbour's.</summary>
    public void LoadPath()
    {
        var other = partnerMapDoor?.GetBrigde();
        var mine = GetBrigde();
        if (other == null || mine == null)
        {
            Loger.Error("======找不到对应 brigde=========");
            return;
        }
        SetEffect();
        var d = MyUtil.Get2DMagnitude(mine.position, other.position);
        var n = BridgePieces(d);
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        if (chapter == null) return;
        var folder = MainGameMgr.RoomFolder(chapter);
        for (var i = 0; i < n; i++)
        {
            var template = CoreMgr.assetBundle.LoadGameObject(folder, "brigde");
            if (template == null) return;
            var piece = Instantiate(template, mine);
            piece.transform.localEulerAngles = Vector3.Zero;
            var along = BridgeStep * i + BridgeStep;
            piece.transform.localPosition = direction switch
            {
                MapDtls.DoorDirection.UP or MapDtls.DoorDirection.lEFT => new Vector3(along, 0, 0),
                MapDtls.DoorDirection.DOWN or MapDtls.DoorDirection.RIGHT => new Vector3(-along, 0, 0),
                _ => piece.transform.localPosition,
            };
            brigdeList.Add(piece);
        }
    }

    /// <summary>How many 1.28-unit pieces a bridge over that distance has.</summary>
    public static int BridgePieces(float distance) => (int)((distance - BridgeStep) / BridgeStep) + 1;

    /// <summary>The mark of what lies beyond: monsters, the boss, or an event.</summary>
    public void SetEffect()
    {
        if (!marksFound) return;
        var beyond = partnerMapDoor?.mainRoom;
        if (beyond?.mapdata == null) return;
        switch (beyond.mapdata.type)
        {
            case MapType.monster: SetMonster(); break;
            case MapType.end: SetBoss(beyond.IsBossRoom()); break;
        }
    }

    /// <summary>The hero crossed this trigger: a room not yet ready is activated, then its furniture starts or stops.</summary>
    public void CheckRoomEnemy(bool IsIn)
    {
        if (mainRoom == null) return;
        if (!mainRoom.isGetReady) mainRoom.InitLoadMonster();
        mainRoom.SetGetInRoom(IsIn);
    }

    /// <summary>Hides this link when the neighbour lies off the true path.</summary>
    public bool Check()
    {
        var partner = partnerMapDoor ?? BackPartnerMapDoor;
        if (partner?.mainRoom?.mapdata == null) return false;
        if (partner.mainRoom.mapdata.isTruePath) return false;
        SetShow(false);
        partner.SetShow(false);
        return true;
    }

    public void SetShow(bool isShow) => gameObject.SetActive(isShow);

    /// <summary>Unlinks the door: partners and bridge gone, triggers untied, hidden, the event mark back.</summary>
    public void Clear()
    {
        TimerManager.RemoveTimer(lockTimer);
        lockTimer = 0;
        partnerMapDoor = null;
        BackPartnerMapDoor = null;
        IsShow = false;
        isPath = false;
        ClearBrigdeList();
        if (inDoor != null) { inDoor.mainRoom = null; inDoor.outDoor = null; }
        if (outDoor != null) { outDoor.mainRoom = null; outDoor.inDoor = null; }
        LockEff?.SetActive(false);
        bossEff?.SetActive(false);
        monsterEff?.SetActive(false);
        gameObject.SetActive(false);
        Door_event?.SetActive(true);
    }

    public void ClearBrigdeList()
    {
        foreach (var piece in brigdeList)
            if (SceneObject.IsAlive(piece)) Destroy(piece);
        brigdeList.Clear();
    }

    protected override void OnDestroy() => TimerManager.RemoveTimer(lockTimer);
}
