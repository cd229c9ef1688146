/*
 * Tests the rules behind the run's windows without opening any of them: the wheel's draw and
 * angles in CircleWheel, the achievement rows built by LevelFinishHints, and the paged
 * conversation in NpcChainPages. The input rows are made by hand in small helpers, so expected
 * values can be read from the test itself. Only the tests that draw random sectors set up a
 * GameRig, and those that count log entries use a LogCapture. A conversation follows a fixed
 * order: Open shows the first page, each Tap reports what comes next, and Close ends it.
 */
using Vessaro.Core;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class RunScreenRuleTests
{
    /// <summary>
    /// Needs six weights, since a shorter array throws. Each sector has its own gift and amount, so
    /// a gift paired with the wrong sector's amount would show.
    /// </summary>
    private static T_event_circle Wheel(params int[] weights) => new()
    {
        Gift_1 = 101, Num_1 = 10, Weight_1 = weights[0],
        Gift_2 = 102, Num_2 = 20, Weight_2 = weights[1],
        Gift_3 = 103, Num_3 = 30, Weight_3 = weights[2],
        Gift_4 = 201, Num_4 = 40, Weight_4 = weights[3],
        Gift_5 = 202, Num_5 = 50, Weight_5 = weights[4],
        Gift_6 = 203, Num_6 = 60, Weight_6 = weights[5],
    };

    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 10 }, 5)]
    [InlineData(new[] { 7, 0, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 0, 3, 0, 0, 0 }, 2)]
    public void A_single_weighted_sector_is_always_drawn_and_the_wheel_ends_one_turn_past_it(int[] weights, int sector)
    {
        using var rig = new GameRig();
        var row = Wheel(weights);
        // The draw is random, so it is repeated to show that a sector with weight 0 does not turn
        // up by chance.
        for (var i = 0; i < 50; i++) Assert.Equal(sector, MyUtil.GetWeight(CircleWheel.Weights(row)));
        Assert.Equal(sector * 60 + 360f, CircleWheel.EndAngle(sector));
        Assert.Equal((101, 10), CircleWheel.Gift(row, 0));
        Assert.Equal((203, 60), CircleWheel.Gift(row, 5));
    }

    [Fact]
    public void Equal_weights_draw_every_sector_about_as_often()
    {
        using var rig = new GameRig();
        // A fixed seed makes the counts the same on each run. 6000 draws over six equal sectors
        // average 1000 each, and the allowed range is 15 percent either way.
        MyUtil.SeedRandom(5);
        var counts = new int[6];
        for (var i = 0; i < 6000; i++) counts[MyUtil.GetWeight(CircleWheel.Weights(Wheel(1, 1, 1, 1, 1, 1)))]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// The bands start at 1 and not at 0: 1 up to just below 61 is sector 1, 61 up to just below
    /// 121 is sector 2, and so on until 361. Angles outside that span, including 0 and negative
    /// ones, give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(60.9f, 1)]
    [InlineData(61f, 2)]
    [InlineData(180f, 3)]
    [InlineData(300f, 5)]
    [InlineData(360f, 6)]
    [InlineData(361f, 0)]
    [InlineData(-5f, 0)]
    public void The_sector_number_follows_sixty_degree_bands(float angle, int number) =>
        Assert.Equal(number, CircleWheel.GetIntNum(angle));

    [Fact]
    public void The_free_spin_slows_by_two_a_frame_down_to_five_hundred()
    {
        Assert.Equal(998f, CircleWheel.NextSpeed(1000f));
        // 501 - 2 would be 499, so the lower limit of 500 takes over.
        Assert.Equal(500f, CircleWheel.NextSpeed(501f));
        // At 45 frames a second the three seconds end near 730 degrees per second.
        var speed = CircleWheel.FreeSpinSpeed;
        // 3 seconds at 45 frames are 135 steps of 2, which takes 270 off the starting speed of
        // 1000.
        for (var i = 0; i < 135; i++) speed = CircleWheel.NextSpeed(speed);
        Assert.Equal(730f, speed);
    }

    /// <summary>
    /// Takes the place of the text lookup and returns the id's own name, so the expected rows do
    /// not depend on table texts.
    /// </summary>
    private static string Tip(T_tips.UID id) => id.ToString();

    [Fact]
    public void Result_rows_for_a_finished_chapter_mark_what_the_run_met()
    {
        // The arguments are the chapter's achievements, those the run met, the number of rows and
        // the text lookup. Three achievements for five rows give three hints, with no padding.
        var hints = LevelFinishHints.Build([1, 2, 5], [1, 5], 5, Tip);
        Assert.Equal(
            [new("tips_achievement_1", true), new("tips_achievement_2", false), new("tips_achievement_5", true)],
            hints);
    }

    [Fact]
    public void Result_rows_for_a_failed_run_are_all_unmet_and_an_unknown_kind_repeats_the_text_before_it()
    {
        // The ids 9 and 0 have no text of their own. The 9 comes first and has nothing to repeat,
        // so it stays empty, while the 0 takes over the text of the 3 before it.
        var hints = LevelFinishHints.Build([9, 3, 0, 6], [], 5, Tip);
        Assert.Equal(
            [new("", false), new("tips_achievement_3", false), new("tips_achievement_3", false), new("tips_achievement_6", false)],
            hints);
    }

    [Fact]
    public void More_achievements_than_rows_fill_the_rows_there_are_and_log_the_rest()
    {
        using var log = new LogCapture();
        // Only 1 and 2 fit, so 3 and 4 are logged once each. The met 4 is among those dropped and
        // does not push its way into a row.
        var hints = LevelFinishHints.Build([1, 2, 3, 4], [4], 2, Tip);
        Assert.Equal(2, hints.Count);
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("LevelFinishView")));
    }

    /// <summary>
    /// The only parameter is the id of the next page, held as text, and "0" means that no page
    /// follows.
    /// </summary>
    private static T_skillpassive Page(int id, string next) => new() { PassiveID = id, Passive_name = "page " + id, Parameter = [next] };

    /// <summary>
    /// An id without a page yields null, which is how these tests imitate a missing table row. Page
    /// ids must be unique, or building the dictionary throws.
    /// </summary>
    private static NpcChainPages Chain(params T_skillpassive[] pages)
    {
        var byId = pages.ToDictionary(p => p.PassiveID);
        return new NpcChainPages(id => byId.GetValueOrDefault(id));
    }

    [Fact]
    public void A_three_page_conversation_turns_one_page_per_tap_and_ends_on_the_fourth()
    {
        var chain = Chain(Page(100, "200"), Page(200, "300"), Page(300, "0"));
        Assert.Equal(100, chain.Open(100)!.PassiveID);
        Assert.Equal(NpcChainPages.Step.Page, chain.Tap(out var b));
        Assert.Equal(200, b!.PassiveID);
        Assert.Equal(NpcChainPages.Step.Page, chain.Tap(out var c));
        Assert.Equal(300, c!.PassiveID);
        // Page 300 names no successor, so the chain already knows on showing it that the next tap
        // will finish.
        Assert.True(chain.nextClose);
        Assert.Equal(NpcChainPages.Step.Finish, chain.Tap(out _));
    }

    [Fact]
    public void Two_characters_start_no_conversation_but_continue_one()
    {
        // The length of the next id matters only on the opening page: "12" named there is not
        // followed, while the same "12" named by a later page is.
        var shortStart = Chain(Page(100, "12"), Page(12, "0"));
        shortStart.Open(100);
        Assert.Equal(NpcChainPages.Step.Finish, shortStart.Tap(out _));

        var shortLater = Chain(Page(100, "200"), Page(200, "12"), Page(12, "0"));
        shortLater.Open(100);
        shortLater.Tap(out _);
        Assert.Equal(NpcChainPages.Step.Page, shortLater.Tap(out var page));
        Assert.Equal(12, page!.PassiveID);
    }

    [Fact]
    public void A_new_conversation_never_shows_a_page_left_by_the_last_one()
    {
        var chain = Chain(Page(100, "200"), Page(200, "0"), Page(500, "0"));
        chain.Open(100);          // left with page 200 to come
        chain.Close();
        chain.Open(500);          // names no next page
        // Page 200 was still waiting when the first conversation closed, and it would be shown
        // here if it had been kept.
        Assert.Null(chain.nextPassive);
        Assert.Equal(NpcChainPages.Step.Finish, chain.Tap(out var page));
        Assert.Null(page);
    }

    [Fact]
    public void A_next_page_without_a_row_ends_the_conversation_at_the_page_on_screen()
    {
        using var log = new LogCapture();
        // Page 200 points to 999, which has no row, so page 200 is still shown and the tap after
        // it finishes.
        var chain = Chain(Page(100, "200"), Page(200, "999"));
        chain.Open(100);
        Assert.Equal(NpcChainPages.Step.Page, chain.Tap(out var page));
        Assert.Equal(200, page!.PassiveID);
        Assert.Equal(NpcChainPages.Step.Finish, chain.Tap(out _));
        // Opening a page that does not exist returns null but still counts as open, so the tap
        // reports Finish and not Ignored.
        var empty = Chain();
        Assert.Null(empty.Open(7));
        Assert.Equal(NpcChainPages.Step.Finish, empty.Tap(out _));
    }

    [Fact]
    public void A_closed_conversation_ignores_taps()
    {
        var chain = Chain(Page(100, "0"));
        // Ignored means that no conversation is open, and it applies both before the first Open
        // and after Close.
        Assert.Equal(NpcChainPages.Step.Ignored, chain.Tap(out _));
        chain.Open(100);
        chain.Close();
        Assert.Equal(NpcChainPages.Step.Ignored, chain.Tap(out _));
    }
}
