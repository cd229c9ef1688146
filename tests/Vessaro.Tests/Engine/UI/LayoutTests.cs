/*
 * Checks where the row, column and grid groups and the content size fitter place and size their
 * children, by comparing rectangles with figures worked out by hand. A test builds a container,
 * adds a layout component and then has layout run, either through a step of the fixture or through
 * a direct call of LayoutRebuilder.ForceRebuildLayoutImmediate. Children start at (0,0) in their
 * parent, so an expected position away from there is the work of layout. Y grows upwards, so the
 * first child of a column has the largest y.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>A container at screen (0,0) sized w x h with children of the given sizes.</summary>
    private static (UiFixture ui, RectTransform box, List<RectTransform> children) Container(float w, float h, params (float w, float h)[] sizes)
    {
        var ui = new UiFixture();
        var box = ui.Box("Box", 0, 0, w, h);
        // Children are named by index, c0, c1 and so on; the event log of the canvas test below is
        // matched against the name c1.
        var children = sizes.Select((s, i) => UiFixture.Box("c" + i, box, 0, 0, s.w, s.h)).ToList();
        return (ui, box, children);
    }

    /// <summary>
    /// Joins the rectangles as x,y,width,height in the order given, so one string comparison covers
    /// both the geometry and which child got which place.
    /// </summary>
    private static string Rects(IEnumerable<RectTransform> nodes) =>
        string.Join(" ", nodes.Select(n => { var b = n.WorldBounds(); return $"{b.X},{b.Y},{b.Width},{b.Height}"; }));

    /// <summary>
    /// UpperLeft: x starts at the left padding 10, and the second child at 10 + 100 + 10 = 120; the
    /// tops are at 100 - 5 = 95, giving y 55 and 75. MiddleCenter: the children and their gap take
    /// 160 of the 470 inside the padding, so the row starts at 10 + 310 / 2 = 165. LowerRight: it
    /// starts at 500 - 20 - 160 = 320, with both children on the bottom padding 15.
    /// </summary>
    public static TheoryData<TextAnchor, float, string> HorizontalCases => new()
    {
        // 500x100 box, padding left 10 right 20 top 5 bottom 15, spacing 10, children 100x40 and 50x20
        { TextAnchor.UpperLeft, 0, "10,55,100,40 120,75,50,20" },
        { TextAnchor.MiddleCenter, 0, "165,35,100,40 275,45,50,20" },
        { TextAnchor.LowerRight, 0, "320,15,100,40 430,15,50,20" },
        { TextAnchor.UpperLeft, 25, "10,55,100,40 135,75,50,20" },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_group_lines_children_up_with_padding_spacing_and_alignment(TextAnchor alignment, float spacing, string expected)
    {
        var (ui, box, children) = Container(500, 100, (100, 40), (50, 20));
        var group = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 5, 15);
        // A spacing of 0 in the case data means the usual 10, so a row that really wants no gap
        // can't be expressed this way.
        group.spacing = spacing == 0 ? 10 : spacing;
        group.childAlignment = alignment;
        // With expansion on, the surplus width would be shared out between the children and the
        // alignment would have nothing left to move.
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        ui.Step();
        Assert.Equal(expected, Rects(children));
    }

    [Fact]
    public void Vertical_group_controlling_sizes_shares_the_surplus_between_children()
    {
        var (ui, box, children) = Container(200, 300, (10, 10), (10, 10));
        var group = box.gameObject.AddComponent<VerticalLayoutGroup>();
        // Control lets the group overwrite the 10x10 sizes. Expansion is not set here, so the
        // expected rectangles also depend on it being on by default.
        group.childControlWidth = group.childControlHeight = true;
        group.spacing = 20;
        ui.Step();
        // Both children expand to fill: (300 - 20) / 2 each, full width, top one first.
        Assert.Equal("0,160,200,140 0,0,200,140", Rects(children));
    }

    [Fact]
    public void Inactive_children_and_those_ignoring_layout_are_left_out()
    {
        var (ui, box, children) = Container(500, 100, (100, 40), (50, 20), (30, 30));
        var group = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        children[0].gameObject.SetActive(false);
        children[1].gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        ui.Step();
        // The remaining child sits at x 0 and y 100 - 30 = 70. If either of the others still took
        // up room, x would be at least 50.
        Assert.Equal("0,70,30,30", Rects([children[2]]));
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 4, "0,300,100,100 110,300,100,100 220,300,100,100 330,300,100,100 0,190,100,100 110,190,100,100")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, "0,300,100,100 110,300,100,100 220,300,100,100 0,190,100,100 110,190,100,100 220,190,100,100")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, "0,300,100,100 110,300,100,100 220,300,100,100 330,300,100,100 440,300,100,100 0,190,100,100")]
    public void Grid_fills_rows_of_cells_with_a_column_or_row_constraint(GridLayoutGroup.Constraint constraint, int count, string expected)
    {
        // The 1x1 sizes give way to the cell size. Cells repeat every 110, so the rows are at y
        // 300 and 190. Two fixed rows for six children make 6 / 2 = 3 columns. Flexible takes as
        // many columns as fit: five need 540 of the 600, six would need 650.
        var (ui, box, children) = Container(600, 400, (1, 1), (1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        var grid = box.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        ui.Step();
        Assert.Equal(expected, Rects(children));
    }

    [Fact]
    public void Content_size_fitter_sizes_a_bubble_to_its_wrapped_text_at_once()
    {
        var ui = new UiFixture();
        var bubble = ui.Box("Bubble", 0, 0, 10, 10);
        var fitter = bubble.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter is told to fit the height only, so this width of 160 stays and decides where
        // the text wraps.
        bubble.sizeDelta = new Vector2(160, 10);
        var group = bubble.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.childControlWidth = group.childControlHeight = true;
        var label = UiFixture.Box("Text", bubble, 0, 0, 10, 10);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "one two three four"; // 180 wide unwrapped, 18 characters of 10

        // One call has to settle the width before the height, because the number of text lines is
        // known only once the text has its width.
        LayoutRebuilder.ForceRebuildLayoutImmediate(bubble);

        // The text gets 140 of width inside the padding and wraps to "one two three" and "four".
        Assert.Equal(140f, label.rect.Width);
        // Two lines at font size 20 make 40, and the bubble adds 10 of padding above and below to
        // reach 60.
        Assert.Equal(40f, label.rect.Height);
        Assert.Equal(60f, bubble.rect.Height);
    }

    [Fact]
    public void Content_size_fitter_on_a_horizontal_list_follows_its_children()
    {
        var (_, box, children) = Container(10, 10, (100, 40), (50, 60));
        var group = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 5;
        group.padding = new RectOffset(1, 2, 3, 4);
        var fitter = box.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        // Width is 1 + 100 + 5 + 50 + 2 = 158; height is the taller child plus padding, 60 + 3 + 4
        // = 67.
        Assert.Equal(new Vector2(158, 67), box.rectSize);

        children[1].gameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        // The gap goes away together with the hidden child: 1 + 100 + 2 = 103, and 40 + 7 = 47.
        Assert.Equal(new Vector2(103, 47), box.rectSize);
    }

    [Fact]
    public void The_canvas_lays_out_every_frame_before_the_pointer_pass()
    {
        var (ui, box, children) = Container(300, 100, (100, 100), (100, 100));
        var group = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without expansion the children are packed from the left, which puts the second one at
        // exactly x 100 in the 300 wide box.
        group.childForceExpandWidth = false;
        var log = EventLog.On(new List<string>(), children[1]);
        children[1].gameObject.AddComponent<Image>();
        // The second child moves to x 100..200 only by layout; a tap there must already reach it.
        ui.Tap(150, 50);
        Assert.Contains("c1:click", log);
        Assert.Equal(new RectF(100, 0, 100, 100), children[1].WorldBounds());
    }

    [Fact]
    public void The_canvas_lays_out_what_a_rebuild_of_its_whole_tree_lays_out()
    {
        // The canvas starts only where groups and fitters sit: wherever they are in the tree, nested or
        // below plain nodes, switched on late or in a branch shown late, the result is the whole walk's.
        var ui = new UiFixture();
        var nodes = new List<RectTransform>();
        // Records each node it makes, so that Laid compares it later. A node created directly
        // through UiFixture.Box would escape the comparison.
        RectTransform Node(string name, Transform parent, float w, float h)
        {
            var rt = UiFixture.Box(name, parent, 0, 0, w, h);
            nodes.Add(rt);
            return rt;
        }
        // Adds one 20 high child per width and then the group, with a fixed gap of 7 and no
        // expansion.
        HorizontalLayoutGroup Row(RectTransform at, params float[] widths)
        {
            foreach (var w in widths) Node(at.name + "-" + w, at, w, 20);
            var row = at.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 7;
            row.childForceExpandWidth = row.childForceExpandHeight = false;
            return row;
        }
        var fitted = Node("fitted", ui.Root, 5, 5);
        Row(fitted, 30, 40);
        var fit = fitted.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var deep = Node("deep", Node("plain", Node("plainer", ui.Root, 300, 300), 300, 300), 300, 100);
        Row(deep, 10, 20, 30);
        var outer = Node("outer", ui.Root, 500, 500);
        var column = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        Row(Node("inner", outer, 200, 50), 15, 25);
        var hidden = Node("hidden", ui.Root, 300, 100);
        Row(Node("hiddenRow", hidden, 300, 100), 11, 22);
        // Hidden only after its row is built, so the group exists but sits in an inactive branch
        // during the first step.
        hidden.gameObject.SetActive(false);
        var late = Node("late", ui.Root, 300, 100);
        var lateRow = Row(late, 12, 24);
        lateRow.enabled = false;
        // Plain nodes with no group or fitter, which must come out the same from both ways of
        // laying out.
        for (var i = 0; i < 50; i++) Node("label" + i, ui.Root, 10, 10);

        string Laid() => string.Join(" ", nodes.Select(n => $"{n.name}:{n.WorldBounds()}"));
        // This rebuild changes the tree itself, so the result of the step has to be read into a
        // string before it is called.
        string AsWholeWalk()
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(ui.Root);
            return Laid();
        }

        ui.Step();
        var before = Laid();
        Assert.Equal(AsWholeWalk(), before);
        // 30 + 7 + 40 = 77 wide and 20 high, which proves that layout really ran and the two
        // results are not equal merely because nothing moved.
        Assert.Equal(new Vector2(77, 20), fitted.rectSize);

        hidden.gameObject.SetActive(true);
        lateRow.enabled = true;
        ui.Step();
        var after = Laid();
        // Showing the branch and enabling the row must change something: in the late row, for
        // example, the second child moves from x 0 to 12 + 7 = 19. Without this check a step that
        // ignored both changes could go unnoticed until the next line.
        Assert.NotEqual(before, after);
        Assert.Equal(AsWholeWalk(), after);
    }
}
