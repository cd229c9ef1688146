/*
 * Checks that a text-measuring override reaches only the thread that set it and gives way to the
 * earlier measure when disposed, and that the approximate measure depends on character width.
 */
using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

public sealed class TextMetricsTests
{
    [Fact]
    public void AThreadOverrideIsSeenOnlyOnThatThreadAndEndsWhenDisposed()
    {
        Func<string, string, float, Vector2> fixedSize = (_, _, _) => new Vector2(7, 9);
        var before = TextMetrics.Measure("ab", "", 10);
        var elsewhere = Vector2.Zero;
        using (TextMetrics.UseOnThisThread(fixedSize))
        {
            Assert.Equal(new Vector2(7, 9), TextMetrics.Measure("ab", "", 10));
            var other = new Thread(() => elsewhere = TextMetrics.Measure("ab", "", 10));
            other.Start();
            // Join guarantees the other thread has stored its measure before it is compared below.
            other.Join();
            using (TextMetrics.UseOnThisThread((_, _, _) => Vector2.One))
                Assert.Equal(Vector2.One, TextMetrics.Measure("ab", "", 10));
            Assert.Equal(new Vector2(7, 9), TextMetrics.Measure("ab", "", 10));
        }
        Assert.Equal(before, elsewhere);
        Assert.Equal(before, TextMetrics.Measure("ab", "", 10));
    }

    /// <summary>
    /// Narrow characters count half the size and wide ones the full size: "体力: 5" at 10 gives 2 ×
    /// 10 + 3 × 5 = 35.
    /// </summary>
    [Theory]
    [InlineData("abc", 20f, 30f)]
    [InlineData("体力", 20f, 40f)]
    [InlineData("体力: 5", 10f, 35f)]
    [InlineData("", 12f, 0f)]
    public void TheApproximationCountsWideCharactersAsFullSize(string text, float size, float width)
    {
        Assert.Equal(new Vector2(width, size), TextMetrics.Approximate(text, "", size));
    }
}
