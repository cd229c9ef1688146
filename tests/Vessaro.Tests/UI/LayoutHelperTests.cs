/*
 * Tests three layout helpers: the scale UISpecialScale derives from the screen size, the sort
 * order UIDepth sums along its DependCanvas links, and the page snapping of PageView. Scale rows
 * call ScaleFor directly, while the other tests build live components, each inside its own
 * GameRig, and step frames before reading results. The Pager helper builds the view, content,
 * ScrollRect and PageView for the paging tests, and leaves ResetContent to the caller because one
 * test needs the state before the stops exist.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>Screen scaling, depth sorting and the pager.</summary>
[Collection(WorldCollection.Name)]
public sealed class LayoutHelperTests
{
    /// <summary>
    /// Outside reference mode the rows fit 16:9 divided by the screen's own ratio, capped at
    /// minScale. 2340 by 1080 gives 1.7778 / 2.1667 = 0.8205; 1280 by 1024 gives 1.7778 / 1.25 =
    /// 1.4222, which a minScale of 1 cuts to 1 and a minScale of 2 lets through. In reference mode
    /// the result may exceed a minScale of 1.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, false, 1f, 0.8205f)]
    [InlineData(1280, 1024, false, 1f, 1f)]
    [InlineData(1280, 1024, false, 2f, 1.4222f)]
    [InlineData(1920, 1080, false, 1f, 1f)]
    [InlineData(1920, 1080, true, 1f, 1.1739f)]
    [InlineData(3840, 2160, true, 1f, 1.1739f)]
    [InlineData(1280, 600, true, 1f, 1.0222f)]
    public void Special_scale_follows_the_screen_proportions(int w, int h, bool referenceMode, float minScale, float expected) =>
        Assert.Equal(expected, UISpecialScale.ScaleFor(w, h, minScale, referenceMode), 3);

    [Fact]
    public void Special_scale_is_computed_again_when_the_window_changes_size()
    {
        using var rig = new GameRig();
        rig.Host.SetScreenSize(2340, 1080);
        var scaled = GameObject.CreateRect("Panel").AddComponent<UISpecialScale>();
        rig.Step();
        Assert.Equal(0.8205f, scaled.transform.localScale.X, 3);

        // The second screen is narrower than 16:9, so the scale has to come back to exactly one; a
        // value computed only once would stay at 0.8205.
        rig.Host.SetScreenSize(1280, 1024);
        rig.Step();
        Assert.Equal(Vector3.One, scaled.transform.localScale);
    }

    [Fact]
    public void Depth_chains_add_their_orders_plus_the_top_offset_and_a_loop_stops_with_a_log()
    {
        using var rig = new GameRig();
        var top = GameObject.CreateRect("Top").AddComponent<UIDepth>();
        top._isUIView = true;
        top._order = 5;
        top.OffsetOrder = 10;
        top.Refresh();
        var below = GameObject.CreateRect("Below").AddComponent<UIDepth>();
        below._order = 3;
        below.OffsetOrder = 99; // not counted below the top of the chain
        below.DependCanvas = top._canvas;
        // The top gives 5 + 10 = 15 and the one below adds only its own 3, making 18; with its 99
        // counted it would be 117.
        Assert.Equal(15, top.SortOrderValue());
        Assert.Equal(18, below.SortOrderValue());
        Assert.Equal(15, top._canvas!.sortingOrder);

        // Three canvases depending on each other in a ring.
        var ring = Enumerable.Range(0, 3).Select(i =>
        {
            var d = GameObject.CreateRect("Ring" + i).AddComponent<UIDepth>();
            d.IsView = true;
            d._order = 1;
            return d;
        }).ToArray();
        // Links 0 to 1, 1 to 2 and 2 back to 0. They are set in a second pass because each needs
        // the next member's canvas to exist.
        for (var i = 0; i < 3; i++) ring[i].DependCanvas = ring[(i + 1) % 3]._canvas;
        var value = ring[0].SortOrderValue();
        // Each member adds 1, so the sum shows how many links were walked: the bound proves that
        // the walk was cut off near MaxChain.
        Assert.InRange(value, 1, UIDepth.MaxChain + 2);
        Assert.Single(rig.Log.Errors, e => e.Contains("loop", StringComparison.Ordinal));
    }

    /// <summary>A 400-wide viewport over a content of <paramref name="pages"/> pages, each as wide as the viewport.</summary>
    private static (UiFixture ui, ScrollRect scroll, PageView pager) Pager(int pages)
    {
        var ui = new UiFixture();
        var view = ui.ImageBox("View", ui.Root, 0, 0, 400, 300).rectTransform;
        // With no pages the content still gets one viewport's width, so the zero-page case differs
        // only in having no children.
        var content = UiFixture.Box("Content", view, 0, 0, 400 * Math.Max(1, pages), 300);
        for (var i = 0; i < pages; i++) UiFixture.Box("Page" + i, content, 400 * i, 0, 400, 300);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var pager = view.gameObject.AddComponent<PageView>();
        ui.Step();
        return (ui, scroll, pager);
    }

    /// <summary>
    /// Stops lie at i / (pages - 1). Five pages make a content of 2000 with 1600 to scroll, so page
    /// 1 stops at 400 / 1600 = 0.25. A single page must give 0 without dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(1, new[] { 0f })]
    [InlineData(0, new float[0])]
    public void Each_page_gives_one_stop(int pages, float[] stops)
    {
        using var rig = new GameRig();
        var (_, _, pager) = Pager(pages);
        pager.ResetContent();
        Assert.Equal(stops, pager.posList.Select(p => MathF.Round(p, 3)));
    }

    [Fact]
    public void A_drag_moves_at_most_one_page_a_filter_may_keep_the_page_and_nothing_moves_before_the_stops_exist()
    {
        using var rig = new GameRig();
        var (ui, scroll, pager) = Pager(5);
        var changes = new List<int>();
        pager.OnPageChanged = changes.Add;

        pager.pageTo(1);
        Assert.Empty(changes);                        // before ResetContent
        pager.ResetContent();
        pager.pageTo(1);
        Assert.Equal([1], changes);
        Assert.Equal(0.25f, scroll.horizontalNormalizedPosition, 3);

        // Plays a whole drag: the position is set by hand between begin and end, then 20 frames
        // let the snap finish.
        void Drag(float to)
        {
            pager.OnBeginDrag(null!);
            scroll.horizontalNormalizedPosition = to;
            pager.OnEndDrag(null!);
            for (var i = 0; i < 20; i++) ui.Step();
        }

        Drag(0.76f);                                  // nearest to page 3: one page at most
        Assert.Equal([1, 2], changes);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
        Assert.True(pager.GetIsStopMove());

        // The filter answers with the current page, so the release at 0.7 must slide back to 0.5
        // without a change being reported.
        pager.CheckPageChanged = _ => pager.currentPageIndex;
        Drag(0.7f);
        Assert.Equal([1, 2], changes);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);

        // Valid indexes run from 0 to 4. The log text is compared exactly, so rewording the
        // message breaks this test.
        pager.pageTo(9);
        Assert.Contains(rig.Log.Entries, e => e.Text == "页码不存在");
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
    }
}
