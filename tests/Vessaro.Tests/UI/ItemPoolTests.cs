/*
 * Checks the helpers that fill item grids: the cell pool, row padding, cost texts and equipment
 * sorting. For the pool, Scene writes a small cell template into the rig's data folder and Bind
 * runs the pool on it, while ProbeCell logs each lifecycle call in a static list. The tests clear
 * that log between binds, so every check sees the calls of one bind only. The padding and cost
 * tests need no rig, and the sort test needs only the tables.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>The item-view pools keep a grid of cells in step with a list, and the list helpers around them.</summary>
[Collection(WorldCollection.Name)]
public sealed class ItemPoolTests
{
    /// <summary>
    /// A cell that writes each call to the log under its object's name, so that both the kind and
    /// the order of calls can be compared.
    /// </summary>
    internal sealed class ProbeCell : UIViewBase
    {
        public static readonly List<string> Calls = new();
        public object? item;
        public override void OnShow() => Calls.Add(name + ":OnShow");
        public override void Show() => Calls.Add(name + ":Show");
        /// <summary>
        /// The base call has to stay, since it keeps the owner that parentClass is checked against.
        /// </summary>
        public override void SetParent(UIViewBase? parent) { base.SetParent(parent); Calls.Add(name + ":SetParent"); }
        /// <summary>
        /// data[0] is the record and data[1] the array of extra arguments, whose length ends the
        /// entry.
        /// </summary>
        public override void OnData(object?[] data) { item = data[0]; Calls.Add(name + ":OnData " + data[0] + " " + ((object?[])data[1]!).Length); }
        public override void OnRelease() => Calls.Add(name + ":OnRelease");
    }

    /// <summary>
    /// Serves both as the template's folder and as the bundle name given to the pool, so the two
    /// must agree.
    /// </summary>
    private const string Bundle = "ui/prefab/pooltest";

    private static (GameRig rig, GameObject grid, UIViewBase owner) Scene()
    {
        var rig = new GameRig().WithTables().WithBus();
        // A cell template of the test's own, in the data folder's bundles (they override the packaged ones).
        var folder = Path.Combine(rig.Data, "bundles", Bundle);
        Directory.CreateDirectory(folder);
        // Written before WithWindows, so the template is in place when the window system starts.
        File.WriteAllText(Path.Combine(folder, "Cell.json"), """{ "name": "Cell", "rect": true, "sizeDelta": [100, 100] }""");
        rig.WithWindows();
        ProbeCell.Calls.Clear();
        var grid = GameObject.CreateRect("Grid");
        return (rig, grid, grid.AddComponent<UIViewBase>());
    }

    /// <summary>
    /// The one extra argument is why each OnData entry in these tests ends in " 1".
    /// </summary>
    private static void Bind(List<string> data, List<ProbeCell> cells, GameObject grid, UIViewBase owner) =>
        UIUtil.CreateObjectPool(data, cells, grid, "Cell", Bundle, owner, "extra");

    [Fact]
    public void A_longer_list_appends_new_cells_and_a_shorter_one_gives_the_tail_back_keeping_the_rest()
    {
        var (rig, grid, owner) = Scene();
        using (rig)
        {
            var cells = new List<ProbeCell>();
            Bind(["a", "b", "c"], cells, grid, owner);
            // A copy, because the pool changes the cells list in place.
            var firstThree = cells.ToList();
            ProbeCell.Calls.Clear();

            Bind(["a2", "b2", "c2", "d2", "e2"], cells, grid, owner);

            Assert.Equal(5, cells.Count);
            Assert.Equal(firstThree, cells.Take(3));
            // Both new cells bear the same name, so this one prefix serves for the two of them
            // below.
            var n3 = cells[3].name;
            // Kept cells only get new data; new ones are shown, given their owner and then filled,
            // one cell after the other.
            Assert.Equal(["prefab_Cell:OnData a2 1", "prefab_Cell:OnData b2 1", "prefab_Cell:OnData c2 1",
                n3 + ":OnShow", n3 + ":Show", n3 + ":SetParent", n3 + ":OnData d2 1",
                n3 + ":OnShow", n3 + ":Show", n3 + ":SetParent", n3 + ":OnData e2 1"], ProbeCell.Calls);
            Assert.All(cells, c => Assert.Same(grid.transform, c.transform.parent));
            Assert.All(cells, c => Assert.Same(owner, c.parentClass));

            // Copied before the list shrinks, as these two cells are about to leave it.
            var tail = cells.Skip(3).ToList();
            ProbeCell.Calls.Clear();
            Bind(["x", "y", "z"], cells, grid, owner);

            Assert.Equal(firstThree, cells);
            Assert.Equal(3, ProbeCell.Calls.Count(c => c.EndsWith(" 1", StringComparison.Ordinal)));
            Assert.Equal(2, ProbeCell.Calls.Count(c => c.EndsWith(":OnRelease", StringComparison.Ordinal)));
            Assert.All(tail, c => Assert.False(c.gameObject.activeSelf));
            // Released cells are kept, switched off, under the pool's own object.
            Assert.All(tail, c => Assert.Same(GameObjectPool.instance.transform, c.transform.parent));

            // A cell taken back from the pool keeps its view and is not bound a second time.
            ProbeCell.Calls.Clear();
            Bind(["x", "y", "z", "w"], cells, grid, owner);
            Assert.Contains(cells[3], tail);
            Assert.DoesNotContain(ProbeCell.Calls, c => c.EndsWith(":OnShow", StringComparison.Ordinal));
            Assert.True(cells[3].gameObject.activeSelf);
            Assert.Equal("w", cells[3].item);

            // A null list gives all cells back; the type arguments are spelled out because null
            // lets none be inferred.
            UIUtil.CreateObjectPool<string, ProbeCell>(null, cells, grid, "Cell", Bundle, owner);
            Assert.Empty(cells);
            Assert.Empty(rig.Log.Errors);
        }
    }

    [Theory]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    public void Lists_are_padded_with_blank_records_to_whole_rows_of_four(int count, int padded)
    {
        // These records do have base info, so a null one below marks padding.
        var list = Enumerable.Range(0, count).Select(_ => new EquipInfo(new EquipBaseInfo())).ToList();
        UIUtil.Supplement(list);
        // Five records become eight, eight stay eight, and an empty list still gets one row of
        // four.
        Assert.Equal(padded, list.Count);
        Assert.All(list.Skip(count), e => Assert.Null(e.equipBaseInfo));
        // A null list must pass without an exception.
        UIUtil.Supplement(null);
    }

    [Theory]
    [InlineData(5, 5, "<color=#42bd06>5/5</color>", true)]
    [InlineData(5, 4, "<color=#dd0000>4/5</color>", false)]
    public void Costs_read_held_over_needed_green_when_affordable(int need, int have, string text, bool ok)
    {
        // The need is passed first, but the text puts the held amount first: need 5 and have 4
        // read "4/5".
        Assert.Equal(text, UIUtil.GetColorString(need, have, out var isOk));
        Assert.Equal(ok, isOk);
    }

    [Fact]
    public void Equipment_sorts_worn_first_then_by_rarity_level_and_item_id_descending_then_uid()
    {
        using var rig = new GameRig().WithTables();
        EquipInfo Item(int uid, int itemId, int level, int worn) => new(new EquipBaseInfo(uid, itemId) { level = level, isWear = worn });
        // 10101 is rarity 1, 10102 rarity 2 (both bows).
        var list = new List<EquipInfo> { Item(5, 10101, 3, 0), Item(4, 10101, 3, 0), Item(3, 10101, 9, 0), Item(2, 10102, 1, 0), Item(1, 10101, 1, 1) };
        UIUtil.EquipInfoListsSort(list);
        // Uids are chosen to equal the expected places: 1 is worn, 2 has the higher rarity, 3 has
        // level 9, and 4 and 5 tie on all but uid, which sorts upwards.
        Assert.Equal([1, 2, 3, 4, 5], list.Select(e => e.uid));
    }
}
