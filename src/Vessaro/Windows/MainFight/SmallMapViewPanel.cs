using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The mini-map of the fight HUD: the current room in the middle and its eight neighbours on the depth's
/// grid around it ("roomList" holds one cell per direction, child i for direction i).
/// </summary>
public sealed class SmallMapViewPanel : UIViewBase
{
    [NonSerialized] public SmallMapViewItem? midRoom;
    [NonSerialized] public readonly List<SmallMapViewItem> roomlists = new();
    [NonSerialized] public MapDtls? midMap;

    public override void OnShow()
    {
        midRoom = SwapView<SmallMapViewItem>("mid");
        roomlists.Clear();
        var list = SwapChild("roomList");
        if (list == null) return;
        foreach (var cell in list.transform.Children)
        {
            cell.gameObject.SetActive(false);
            if (SwapView<SmallMapViewItem>(cell.gameObject) is { } item) roomlists.Add(item);
        }
    }

    public void SetData(MapDtls room)
    {
        midMap = room;
        ResetRoom();
        midRoom?.SetData(room, (int)MapDtls.DoorDirection.UP, null);
        var ring = MainGameMgr.Current?.Get9Sprite() ?? new MapDtls?[8];
        for (var d = 0; d < ring.Length && d < roomlists.Count; d++)
            if (ring[d] is { } neighbour) roomlists[d].SetData(neighbour, d, ring);
    }

    public void ResetRoom()
    {
        foreach (var cell in roomlists) cell.gameObject.SetActive(false);
    }
}
