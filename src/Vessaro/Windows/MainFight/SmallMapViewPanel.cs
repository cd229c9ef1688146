using System.Numerics;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The mini-map of the fight HUD: every room of the depth in its cell of the grid, laid out by
/// <see cref="MiniMapLayout"/> to fit the frame, the hero's room marked, and a link between each two
/// neighbouring rooms the dungeon joins. Cells and links are copies of the template's "rooms/room" and
/// "links/link", made as a depth first needs them and kept for the next.
/// </summary>
public sealed class SmallMapViewPanel : UIViewBase
{
    /// <summary>How thick a link is drawn, and how far it reaches under each of its cells.</summary>
    public const float LinkThickness = 20f, LinkTuck = 4f;

    [NonSerialized] public MapDtls? midMap;
    [NonSerialized] public readonly List<SmallMapViewItem> rooms = new();
    [NonSerialized] public readonly List<RectTransform> links = new();
    [NonSerialized] public MiniMapLayout layout;

    [NonSerialized] private GameObject? roomTemplate, linkTemplate;

    public override void OnShow()
    {
        rooms.Clear();
        links.Clear();
        roomTemplate = SwapChild("rooms/room");
        linkTemplate = SwapChild("links/link");
        roomTemplate?.SetActive(false);
        linkTemplate?.SetActive(false);
    }

    /// <summary>Draws the depth of the run with <paramref name="room"/> as the hero's room.</summary>
    public void SetData(MapDtls room)
    {
        midMap = room;
        var depth = new List<MapDtls>();
        foreach (var r in MainGameMgr.Current?.MapDtlsList ?? new List<MapDtls>())
            if (r.mapdata != null && SceneObject.IsAlive(r)) depth.Add(r);
        var frame = transform is RectTransform rt ? new Vector2(rt.rect.Width, rt.rect.Height) : Vector2.Zero;
        layout = MiniMapLayout.Fit(depth.Select(r => r.mapdata!.pos), frame);

        var shown = 0;
        foreach (var r in depth)
        {
            var cell = Room(shown++);
            if (cell == null) break;
            cell.SetData(r, r == room, layout.Cell);
            Place(cell.transform, layout.CentreOf(r.mapdata!.pos), new Vector2(layout.Cell, layout.Cell), 0f);
        }
        for (var i = shown; i < rooms.Count; i++) rooms[i].gameObject.SetActive(false);

        var linked = 0;
        for (var i = 0; i < depth.Count; i++)
            for (var j = i + 1; j < depth.Count; j++)
            {
                var (a, b) = (depth[i].mapdata!, depth[j].mapdata!);
                if (!MiniMapLayout.Adjacent(a.pos, b.pos) || !SmallMapViewItem.Linked(a, b)) continue;
                var link = Link(linked++);
                if (link == null) break;
                var from = layout.CentreOf(a.pos);
                var to = layout.CentreOf(b.pos);
                var length = layout.Pitch - layout.Cell + 2 * LinkTuck;
                Place(link, (from + to) / 2f, new Vector2(length, LinkThickness), from.X == to.X ? 90f : 0f);
                link.gameObject.SetActive(true);
            }
        for (var i = linked; i < links.Count; i++) links[i].gameObject.SetActive(false);
    }

    private static void Place(Transform t, Vector2 at, Vector2 size, float rotation)
    {
        if (t is not RectTransform rt) return;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        rt.localRotationZ = rotation;
    }

    private SmallMapViewItem? Room(int index)
    {
        while (rooms.Count <= index)
        {
            if (roomTemplate == null) return null;
            var copy = SceneObject.Instantiate(roomTemplate, roomTemplate.transform.parent);
            copy.name = "room " + rooms.Count;
            if (SwapView<SmallMapViewItem>(copy) is not { } item) return null;
            rooms.Add(item);
        }
        return rooms[index];
    }

    private RectTransform? Link(int index)
    {
        while (links.Count <= index)
        {
            if (linkTemplate == null) return null;
            var copy = SceneObject.Instantiate(linkTemplate, linkTemplate.transform.parent);
            copy.name = "link " + links.Count;
            if (copy.transform is not RectTransform rt) return null;
            links.Add(rt);
        }
        return links[index];
    }
}
