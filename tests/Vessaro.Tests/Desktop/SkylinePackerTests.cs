using Vessaro.Desktop.Rendering;

namespace Vessaro.Tests.Desktop;

public sealed class SkylinePackerTests
{
    [Fact]
    public void Equal_squares_fill_the_page_edge_to_edge_and_one_more_is_refused()
    {
        var packer = new SkylinePacker(1024, 1024);
        var placed = new HashSet<(int, int)>();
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
        var random = new Random(5);
        var packer = new SkylinePacker(2048, 2048);
        var rects = new List<(int X, int Y, int W, int H)>();
        var refused = 0;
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
            var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
            Assert.False(overlap, $"{a} and {b} overlap");
        }
        var used = rects.Sum(r => (long)r.W * r.H) / (2048.0 * 2048.0);
        Assert.True(used > 0.6, $"only {used:P0} of the page used");
    }
}
