using System.Numerics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;

namespace Vessaro.Tests.Run;

/// <summary>
/// What the framings alone say of a covered figure's place (a failure shows it when no place tried on the
/// game was accepted): the moves are the figure's box out of what covers it, in units of the world, over
/// every framing at once.
/// </summary>
public sealed class HubPlacesTests
{
    // The herald at 64 pixels a unit: its box 64 px wide from x 100, 96 px tall from y 100.
    private static readonly RectF Herald = new(100, 100, 64, 96);
    private static readonly RectF Hub = new(0, -5, 30, 16);
    private static readonly Vector2 World = new(HomeInteractions.Herald.X, HomeInteractions.Herald.Y);

    private static string AdviceFor(params RectF[][] framings)
    {
        var places = new HubPlaces();
        foreach (var clearOf in framings) places.Note("npc_jt", Herald, clearOf, 64f);
        places.Note("npc_sj", Herald, [new RectF(0, 0, 500, 500)], 64f);
        places.Covered("npc_jt");
        return Assert.Single(places.Advice(Hub, _ => World));
    }

    [Fact]
    public void A_covered_figure_is_told_the_nearest_clear_place_and_how_far_each_way_over_all_framings()
    {
        // A box from x 150 to 250, y 80 to 180 over the herald's right side: 14 px left, 150 px right, 80 px up or 116 px down clear it.
        var advice = AdviceFor([new RectF(150, 80, 100, 100)]);
        Assert.StartsWith("npc_jt stands at (23.2f, 5.6f) in HomeInteractions.Herald; over the 1 framing(s) looked at", advice);
        Assert.Contains("the nearest place clear in all of them is (22.9f, 5.6f); straight: left 0.3 to (22.9f, 5.6f), right 2.4 to (25.6f, 5.6f), up 1.3 to (23.2f, 6.9f), down 1.9 to (23.2f, 3.7f)", advice);

        // Another framing with a box over its left side up to 40 px above its feet: left must pass that one too (124 px),
        // and the nearest place is a little left and above it.
        advice = AdviceFor([new RectF(150, 80, 100, 100)], [new RectF(40, 100, 70, 40)]);
        Assert.Contains("over the 2 framing(s) looked at", advice);
        Assert.Contains("the nearest place clear in all of them is (22.9f, 6.3f); straight: left 2.0 to (21.2f, 5.6f), right 2.4 to (25.6f, 5.6f)", advice);
    }

    [Fact]
    public void A_place_beyond_the_hub_s_walls_is_never_offered()
    {
        // Clear only 9 units left (beyond the reach) or 6.5 right, which is past the east wall at 29.5.
        var advice = AdviceFor([new RectF(-412, -2000, 928, 4000)]);
        Assert.Contains("no place within 8 units is clear in all of them", advice);
        Assert.Contains("left none within 8, right none within 8, up none within 8, down none within 8", advice);
    }
}
