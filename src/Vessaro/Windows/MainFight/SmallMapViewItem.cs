using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One room on the mini-map: an icon by the room's kind, dim until the room is won, and the connector
/// lines toward the rooms the dungeon links it to.
/// </summary>
public sealed class SmallMapViewItem : UIViewBase
{
    public static readonly string[] Kinds = ["MonsterRoom", "BossRoom", "EventRoom", "TeleportRoom", "BornRoom"];

    [NonSerialized] public MapDtls? map;
    [NonSerialized] private readonly Dictionary<string, (GameObject? group, GameObject? dim, GameObject? bright)> kinds = new();

    public override void OnShow()
    {
        kinds.Clear();
        foreach (var kind in Kinds)
        {
            var path = "SmallmapObj/" + kind;
            kinds[kind] = (SwapChild(path), SwapChild(path + "/DisactiveObject"), SwapChild(path + "/ActiveObject"));
        }
    }

    public void SetData(MapDtls room, int direction, MapDtls?[]? ring)
    {
        foreach (var (group, _, _) in kinds.Values) group?.SetActive(false);
        map = room;
        var current = MainGameMgr.Current?.currMapRoom;
        if (direction >= 4 && ring != null)
        {
            var vertical = SwapChild("line (1)");
            var horizontal = SwapChild("line");
            vertical?.SetActive(false);
            horizontal?.SetActive(false);
            var up = direction is (int)MapDtls.DoorDirection.UP_LEFT or (int)MapDtls.DoorDirection.UP_RIGHT;
            var left = direction is (int)MapDtls.DoorDirection.UP_LEFT or (int)MapDtls.DoorDirection.DOWN_LEFT;
            var v = ring[up ? (int)MapDtls.DoorDirection.UP : (int)MapDtls.DoorDirection.DOWN];
            var h = ring[left ? (int)MapDtls.DoorDirection.lEFT : (int)MapDtls.DoorDirection.RIGHT];
            if (v != null && CheckTruePath(v)) vertical?.SetActive(true);
            if (h != null && CheckTruePath(h)) horizontal?.SetActive(true);
        }
        else if (direction < 4 && current?.mapdata != null && room.mapdata?.pos != current.mapdata.pos && HasChild("line"))
        {
            var line = SwapChild("line");
            line?.SetActive(CheckTruePath(current));
        }
        var data = room.mapdata;
        switch (data?.type)
        {
            case MapType.born:
                Show("BornRoom", won: true);
                break;
            case MapType.monster:
                Show("MonsterRoom", data.isWin);
                break;
            case MapType.end:
                Show(HasBoss() ? "BossRoom" : "TeleportRoom", data.isWin);
                break;
            case MapType.lucky:
                Show("EventRoom", data.isWin);
                break;
        }
        gameObject.SetActive(true);
    }

    private void Show(string kind, bool won)
    {
        var (group, dim, bright) = kinds[kind];
        group?.SetActive(true);
        dim?.SetActive(!won);
        bright?.SetActive(won);
    }

    /// <summary>The end room of this depth holds a boss when the depth's first boss id is not 0.</summary>
    private static bool HasBoss()
    {
        var chapter = GameMapCtrl.Instance.selChapterCfg?.Chapter ?? 0;
        var row = Config.mapChapter.GetData(chapter, MainGameMgr.Current?.currDepth ?? 1);
        return row != null && row.BoosID.Length > 0 && row.BoosID[0] != 0;
    }

    /// <summary>Whether the dungeon links this room and <paramref name="other"/>: born and end rooms only to rooms on the true path.</summary>
    public bool CheckTruePath(MapDtls other) => Linked(map?.mapdata, other.mapdata);

    public static bool Linked(MapStruct? a, MapStruct? b)
    {
        if (a == null || b == null) return false;
        static bool Edge(MapStruct s) => s.type is MapType.born or MapType.end;
        return (!Edge(b) || a.isTruePath) && (!Edge(a) || b.isTruePath);
    }
}
