/*
 * Pins down the random, parsing and formatting helpers of MyUtil with tables of inputs and
 * expected results. Random helpers are checked either by the set of values that turn up over many
 * draws or by how often they do, with the generator seeded first in the weight and percent tests.
 * Parsing tests open a LogCapture before the call, because the logged error is part of the result.
 * The class shares its xUnit collection with other tests that use the game's world, which keeps
 * them from running in parallel.
 */
using Vessaro.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class MyUtilTests
{
    /// <summary>
    /// Zero and negative weights cannot be drawn, and the left-out index counts as having none, so
    /// 3, 0, 1 without index 2 leaves only index 0. When nothing can be drawn the answer is still
    /// index 0, with an error logged, except for an empty array, which logs nothing.
    /// </summary>
    public static TheoryData<int[], int, int[], bool> WeightCases => new()
    {
        // weights, left-out index, indexes that can come out, whether the all-zero error is logged
        { new[] { 3, 0, 1 }, -1, new[] { 0, 2 }, false },
        { new[] { 3, 0, 1 }, 2, new[] { 0 }, false },
        { new[] { -3, 2 }, -1, new[] { 1 }, false },
        { new[] { 0, 0, 1 }, -1, new[] { 2 }, false },
        { new[] { 0, 0 }, -1, new[] { 0 }, true },
        { new[] { 5 }, 0, new[] { 0 }, true },
        { new int[0], -1, new[] { 0 }, false },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void Weighted_pick_gives_only_indexes_with_weight(int[] weights, int noindex, int[] possible, bool logsAllZero)
    {
        MyUtil.SeedRandom(11);
        using var log = new LogCapture();
        var seen = new HashSet<int>();
        // With the rarest index at a weight of 1 in 4, 400 draws make missing it practically
        // impossible, so the seen set can be compared exactly.
        for (var i = 0; i < 400; i++) seen.Add(MyUtil.GetWeight(weights, noindex));

        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
        Assert.Equal(logsAllZero, log.Errors.Any(e => e == "===所有权重都是0==="));
    }

    [Fact]
    public void Weighted_pick_follows_the_weights()
    {
        MyUtil.SeedRandom(3);
        var counts = new int[3];
        const int n = 20000;
        for (var i = 0; i < n; i++) counts[MyUtil.GetWeight([3, 0, 1])]++;
        // Weight 3 out of 4 gives an expected share of 0.75; the spread at 20,000 draws is about
        // 0.003, well inside the band.
        Assert.InRange(counts[0] / (double)n, 0.72, 0.78);
        Assert.Equal(0, counts[1]);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(-5, 0.0)]
    [InlineData(100, 1.0)]
    [InlineData(250, 1.0)]
    [InlineData(30, 0.3)]
    [InlineData(1, 0.01)]
    public void Percent_roll_is_true_that_often(int percent, double expected)
    {
        MyUtil.SeedRandom(5);
        const int n = 20000;
        var hits = Enumerable.Range(0, n).Count(_ => MyUtil.RandomTrue(percent));
        Assert.InRange(hits / (double)n, expected - 0.015, expected + 0.015);
    }

    /// <summary>
    /// Parsing stops at the first bad part and leaves the rest at 0: 5|x keeps the 5, while x|5
    /// gives 0 and 0. Parts after the second are ignored without an error.
    /// </summary>
    [Theory]
    [InlineData("12|34", 12, 34, false)]
    [InlineData(" 12 | 34 ", 12, 34, false)]
    [InlineData("-3|+4", -3, 4, false)]
    [InlineData("1|2|3", 1, 2, false)]
    [InlineData("12|", 12, 0, true)]
    [InlineData("7", 7, 0, true)]
    [InlineData("5|x", 5, 0, true)]
    [InlineData("x|5", 0, 0, true)]
    [InlineData("1.5|2", 0, 0, true)]
    [InlineData("", 0, 0, true)]
    public void Integer_pair_cells_parse_or_log_and_keep_what_parsed(string cell, int a, int b, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal([a, b], MyUtil.FormaStringList(cell, '|'));
        Assert.Equal(logs, log.Errors.Any(e => e == "====解析结构数组 strList======" + cell));
    }

    [Theory]
    [InlineData("2|150", 2f, 150f, false)]
    [InlineData("1.5| 0.25", 1.5f, 0.25f, false)]
    [InlineData("3|abc", 3f, 0f, true)]
    [InlineData("abc", 0f, 0f, true)]
    public void Float_pair_cells_parse_or_log_and_give_zeros(string cell, float a, float b, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal([a, b], MyUtil.FormFloatStringList(cell, '|'));
        Assert.Equal(logs, log.Errors.Any(e => e.Contains(cell, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both limits are exclusive, so 1000000 is still written out and 1000001 is shortened. Digits
    /// are cut, not rounded: 1234567 / 10000 = 123.4567 gives 123.4W, and 123456789 / 100000000
    /// gives 1.23Y.
    /// </summary>
    [Theory]
    [InlineData(12345L, "12345")]
    [InlineData(-50L, "-50")]
    [InlineData(1000000L, "1000000")]
    [InlineData(1000001L, "100W")]
    [InlineData(1234567L, "123.4W")]
    [InlineData(100000000L, "10000W")]
    [InlineData(100000001L, "1Y")]
    [InlineData(123456789L, "1.23Y")]
    public void Currency_text_shortens_large_amounts(long value, string expected) =>
        Assert.Equal(expected, MyUtil.GoldFormatting(value));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Draw_without_repetition_can_offer_every_candidate(int candidates)
    {
        var seenFirst = new HashSet<int>();
        for (var round = 0; round < 300; round++)
        {
            // Asking for as many as there are candidates must return each of them once, in some
            // order; the upper bound is exclusive.
            var all = MyUtil.RandomNoRepeat(candidates, 0, candidates);
            Assert.Equal(Enumerable.Range(0, candidates), all.OrderBy(x => x));
            seenFirst.Add(MyUtil.RandomNoRepeat(1, 0, candidates)[0]);
        }
        // The last candidate is offered too, also as a single pick.
        Assert.Equal(candidates, seenFirst.Count);
    }

    [Fact]
    public void Draw_without_repetition_gives_at_most_the_pool_and_stays_above_the_floor()
    {
        // The pool from 2 up to but not including 5 has three numbers, so asking for ten yields
        // those three and the draw still ends.
        var some = MyUtil.RandomNoRepeat(10, 2, 5);
        Assert.Equal([2, 3, 4], some.OrderBy(x => x));
        Assert.Empty(MyUtil.RandomNoRepeat(3, 0, 0));
    }

    [Fact]
    public void Small_draws_end_and_equal_bounds_give_the_bound()
    {
        var one = new List<int> { 9 };
        Assert.Equal([9], MyUtil.RandomSort(one));
        Assert.Empty(MyUtil.RandomSort(new List<int>()));
        Assert.Equal(0, MyUtil.GetWeight([1]));
        Assert.Equal(4, MyUtil.GetRandom(4, 4));
        // A reversed range never leaves it: the lower bound named first is the answer.
        for (var i = 0; i < 50; i++) Assert.Equal(7, MyUtil.GetRandom(7, 2));
        Assert.Equal([1, 1, 1], MyUtil.RandomFunction(3, 1, 1));
        // The upper bound is exclusive here as well, so 3 itself must not come up.
        for (var i = 0; i < 200; i++) Assert.InRange(MyUtil.GetRandom(-3, 3), -3, 2);
    }

    /// <summary>
    /// Both a boxed integer and a text that reads as one are accepted; null is answered with false
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData("12", true)]
    [InlineData("a", false)]
    [InlineData(null, false)]
    public void Integer_payloads_are_recognised(object? payload, bool expected) =>
        Assert.Equal(expected, MyUtil.IsInt(payload));
}
