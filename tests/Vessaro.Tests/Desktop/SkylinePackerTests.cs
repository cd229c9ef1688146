/*
 * Checks the packer through TryPlace alone, which either reports a corner for a rectangle or
 * refuses it. Three tests use pages of their own size to check filling, overlap and bounds; the
 * last uses the real texture page size, so changing those constants can fail it.
 */
using Vessaro.Desktop.Rendering;

namespace Vessaro.Tests.Desktop;

public sealed class SkylinePackerTests
{
    [Fact]
    public void Equal_squares_fill_the_page_edge_to_edge_and_one_more_is_refused()
    {
        var packer = new SkylinePacker(1024, 1024);
        var placed = new HashSet<(int, int)>();
        // A 1024 page holds 4 by 4 squares of 256. Sixteen distinct corners, all on multiples of
        // 256, leave no gap between them.
        for (var i = 0; i < 16; i++)
        {
            Assert.True(packer.TryPlace(256, 256, out var x, out var y), $"square {i}");
            placed.Add((x, y));
        }
        Assert.Equal(16, placed.Count);
        Assert.All(placed, p => Assert.True(p.Item1 % 256 == 0 && p.Item2 % 256 == 0));
        Assert.False(packer.TryPlace(256, 256, out _, out _));
        Assert.False(packer.TryPlace(1025, 1, out _, out _));
    }

    [Fact]
    public void Images_of_mixed_sizes_stay_inside_the_page_and_never_overlap()
    {
        // The fixed seed repeats the same sizes from run to run on the same runtime.
        var random = new Random(5);
        var packer = new SkylinePacker(2048, 2048);
        var rects = new List<(int X, int Y, int W, int H)>();
        var refused = 0;
        // Eight of the 400 are tall sheets; the others run from 66x58 to 514x394 and average about
        // six pages' worth of area, so refusals are expected.
        for (var i = 0; i < 400; i++)
        {
            // Like the art: bullets, effect strips, model sheets, a tall boss sheet now and then.
            var (w, h) = (i % 50 == 7) ? (514, 2038) : (random.Next(1, 9) * 64 + 2, random.Next(1, 8) * 56 + 2);
            if (packer.TryPlace(w, h, out var x, out var y)) rects.Add((x, y, w, h));
            else refused++;
        }
        Assert.True(refused > 0, "the page fills up");
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= 2048 && r.Y + r.H <= 2048, $"{r} inside");
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
        {
            var (a, b) = (rects[i], rects[j]);
            // Strict comparisons let edges touch: a rectangle ending at x = 66 and one starting
            // there do not overlap.
            var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
            Assert.False(overlap, $"{a} and {b} overlap");
        }
        // The summed areas equal the page covered only because overlaps were ruled out above.
        var used = rects.Sum(r => (long)r.W * r.H) / (2048.0 * 2048.0);
        Assert.True(used > 0.6, $"only {used:P0} of the page used");
    }

    [Fact]
    public void A_page_that_is_not_square_bounds_each_side_by_its_own_length()
    {
        var packer = new SkylinePacker(100, 200);
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        Assert.False(packer.TryPlace(1, 201, out _, out _));
        // The full-width 100x150 leaves 50 rows, the next piece fills them from y = 150, and then
        // not even one pixel fits.
        Assert.True(packer.TryPlace(100, 150, out _, out var y) && y == 0);
        Assert.True(packer.TryPlace(100, 50, out _, out y) && y == 150);
        Assert.False(packer.TryPlace(1, 1, out _, out _));
    }

    [Fact]
    public void The_home_s_art_and_the_first_fight_s_packed_as_first_drawn_share_one_page()
    {
        // Sizes of the shipped images in the order the home, then the first fight, first draw them.
        (int W, int H)[] home = [(1, 1), (1024, 616), (1024, 728), (512, 884), (128, 102), (512, 920), (512, 262)];
        (int W, int H)[] fight = [(512, 964), (256, 200), (512, 262), (1024, 638), (256, 166), (256, 248), (256, 200), (512, 786)];
        // All 15 go in as listed, unsorted, since order affects where a packer puts things; the
        // added 2 makes a 1024-wide image take 1026.
        var packer = new SkylinePacker(TexturePages.PageWidth, TexturePages.PageHeight);
        foreach (var (w, h) in home.Concat(fight))
            Assert.True(packer.TryPlace(w + 2, h + 2, out _, out _), $"{w}x{h} (with its border) fits");
    }
}
