using System.Numerics;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// One room on the mini-map: an icon by the room's kind, dim until the room is won, and the frame that
/// marks the hero's room.
/// </summary>
public sealed class SmallMapViewItem : UIViewBase
{
    public static readonly string[] Kinds = ["MonsterRoom", "BossRoom", "EventRoom", "TeleportRoom", "BornRoom"];

    /// <summary>How far the hero's mark reaches beyond its cell, as a share of the cell.</summary>
    public const float HereReach = 0.16f;

    [NonSerialized] public MapDtls? map;
    [NonSerialized] public GameObject? here;
    [NonSerialized] private readonly Dictionary<string, (GameObject? group, GameObject? dim, GameObject? bright)> kinds = new();

    public override void OnShow()
    {
        kinds.Clear();
        foreach (var kind in Kinds)
        {
            var path = "SmallmapObj/" + kind;
            kinds[kind] = (SwapChild(path), SwapChild(path + "/DisactiveObject"), SwapChild(path + "/ActiveObject"));
        }
        here = HasChild("Here") ? SwapChild("Here") : null;
    }

    /// <summary>Shows <paramref name="room"/>, marked when the hero stands in it, in a cell of <paramref name="cell"/> units.</summary>
    public void SetData(MapDtls room, bool isHere, float cell)
    {
        foreach (var (group, _, _) in kinds.Values) group?.SetActive(false);
        map = room;
        if (here != null)
        {
            here.SetActive(isHere);
            if (here.transform is RectTransform mark) mark.sizeDelta = new Vector2(2 * HereReach * cell, 2 * HereReach * cell);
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

    /// <summary>Whether the dungeon links two neighbouring rooms: born and end rooms only to rooms on the true path.</summary>
    public static bool Linked(MapStruct? a, MapStruct? b)
    {
        if (a == null || b == null) return false;
        static bool Edge(MapStruct s) => s.type is MapType.born or MapType.end;
        return (!Edge(b) || a.isTruePath) && (!Edge(a) || b.isTruePath);
    }
}
