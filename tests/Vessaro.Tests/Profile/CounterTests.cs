/*
 * Checks how the shop and chest counters of PlayerSaveData count down, renew and survive a
 * restart. Each test builds a GameRig at a chosen UTC time and looks a counter up by its table
 * row; those that spend a use lower and stamp the returned object and save it. The rig's clock is
 * then moved on with Advance, or a new process is started over the same store with Restart, and
 * the counter is looked up again. The save has to come before a restart, because the new process
 * knows only what the store holds.
 */
using Vessaro.Profile;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

/// <summary>
/// Counters and table rows are reached through static members, so the class joins the shared
/// collection: xUnit runs the tests of one collection one after another, and none of them changes
/// that state under another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CounterTests
{
    private static DateTime At(int day, int hour, int minute, int second = 0) => new(2026, 3, day, hour, minute, second, DateTimeKind.Utc);

    /// <summary>
    /// One second across midnight UTC renews, while nearly 24 hours inside one day (00:10 to 23:58)
    /// do not: the date decides, not the time passed.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool, bool> DayChanges => new()
    {
        // used at (UTC), looked up at (UTC), across a restart, renewed
        { At(10, 23, 59), At(11, 0, 1), true, true },
        { At(10, 23, 59, 59), At(11, 0, 0, 0), false, true },
        { At(10, 23, 59, 58), At(10, 23, 59, 59), false, false },
        { At(10, 0, 10), At(10, 23, 58), true, false },
        { At(10, 15, 59), At(10, 16, 1), false, false },   // local midnight in a zone 8 hours east
        { At(10, 12, 0), At(14, 12, 0), true, true },
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public void Daily_counters_renew_exactly_at_midnight_utc(DateTime usedAt, DateTime lookedUpAt, bool restart, bool renewed)
    {
        // With the local zone 8 hours east, 16:00 UTC is local midnight. A comparison of local
        // dates would renew in the 15:59 to 16:01 row and fail there.
        using var f = GameRig.ForProfile(usedAt, zoneHours: 8);
        var offer = GameRig.ShopRow(2001);
        var chest = GameRig.ChestRow(11);
        var shopCounter = PlayerSaveData.GetShopBuyTimes(offer);
        // The lookup hands out the live counter, full at 3 for this offer and at 5 for the chest
        // below, so the edits leave 2 and 4.
        shopCounter.LastBuyNum--;
        shopCounter.LastBuyTime = f.Now;
        PlayerSaveData.SaveShopBuyTimes();
        var chestCounter = PlayerSaveData.GetEquipMentExtractTimes(chest);
        chestCounter.LastExtractNum--;
        chestCounter.LastExtractTime = f.Now;
        PlayerSaveData.SaveEquipmentExtractTimes();

        // Both ways reach the same instant: the restart tests counters read back from the store,
        // the advance those already in memory.
        if (restart) f.Restart(lookedUpAt);
        else f.Advance((lookedUpAt - usedAt).TotalSeconds);

        var shop = PlayerSaveData.GetShopBuyTimes(offer);
        var drawn = PlayerSaveData.GetEquipMentExtractTimes(chest);
        // A renewed counter is full and its stamp goes back to 0, not to the time of the renewal.
        // One that did not renew keeps the lowered count and the stamp of its use.
        Assert.Equal(renewed ? (3, 0) : (2, shopCounter.LastBuyTime), (shop.LastBuyNum, shop.LastBuyTime));
        Assert.Equal(renewed ? (5, 0) : (4, chestCounter.LastExtractTime), (drawn.LastExtractNum, drawn.LastExtractTime));
        f.Restart();
        Assert.Equal(renewed ? 3 : 2, PlayerSaveData.GetShopBuyTimes(offer).LastBuyNum);
    }

    /// <summary>
    /// A chestLimit of -1 marks a shop case; any other value is the limit kind written to the chest
    /// row. Kind 0 renews daily for a chest, but a shop offer whose Buy_limit is 0 does not renew.
    /// </summary>
    [Theory]
    [InlineData("shop offer limited for all time", 1001, -1, false)]
    [InlineData("shop offer without a limit", 2003, -1, false)]
    [InlineData("daily shop offer", 2002, -1, true)]
    [InlineData("chest limited for all time", 12, 1, false)]
    [InlineData("chest without a limit kind", 12, 0, true)]
    [InlineData("daily chest", 12, 2, true)]
    public void Only_daily_counters_renew_and_lifetime_ones_never(string name, int id, int chestLimit, bool renewed)
    {
        using var f = GameRig.ForProfile();
        // An offer without a limit keeps whatever count it is given; give it one to watch.
        if (chestLimit < 0 && GameRig.ShopRow(id).Buy_limit == 0) GameRig.ShopRow(id).Buy_limit_parameter = 2;
        int Left()
        {
            if (chestLimit < 0) return PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(id)).LastBuyNum;
            var row = GameRig.ChestRow(id);
            // Written at each call, so the lookup after the restart works with the same limit kind
            // as the first one.
            row.Buy_limit = chestLimit;
            return PlayerSaveData.GetEquipMentExtractTimes(row).LastExtractNum;
        }
        var full = Left();
        if (chestLimit < 0)
        {
            var c = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(id));
            (c.LastBuyNum, c.LastBuyTime) = (c.LastBuyNum - 1, f.Now);
            PlayerSaveData.SaveShopBuyTimes();
        }
        else
        {
            var c = PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(id));
            (c.LastExtractNum, c.LastExtractTime) = (c.LastExtractNum - 1, f.Now);
            PlayerSaveData.SaveEquipmentExtractTimes();
        }

        f.Restart(f.Utc.UtcNow.AddDays(30));
        // Offer 2002 goes from 5 to 4 and is back at 5, while offer 1001 goes from 1 to 0 and is
        // still at 0 after 30 days.
        Assert.True((renewed ? full : full - 1) == Left(), name);
    }

    [Fact]
    public void A_first_lookup_makes_a_full_counter_and_stores_it_only_when_it_renews()
    {
        using var f = GameRig.ForProfile();
        var lifetime = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1001));
        Assert.Equal((0, 1001, 1), (lifetime.LastBuyTime, lifetime.ItemID, lifetime.LastBuyNum));
        Assert.False(f.Store.HasKey("ShopBuyTimes"));

        // A new counter has the stamp 0, which counts as an earlier day, so a daily one renews at
        // its first lookup and is saved. The save writes the whole list, which is how the lifetime
        // counter of 1001 reaches the store too.
        var daily = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2001));
        Assert.Equal("""[{"LastBuyTime":0,"ItemID":1001,"LastBuyNum":1},{"LastBuyTime":0,"ItemID":2001,"LastBuyNum":3}]""", f.Text("ShopBuyTimes"));
        Assert.Same(daily, PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2001)));

        PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(11));
        Assert.Equal("""[{"LastExtractTime":0,"ExtractID":11,"LastExtractNum":5}]""", f.Text("EquipmentExtractTimes"));
    }

    [Fact]
    public void Stored_counters_load_once_in_stored_order_and_a_record_missing_a_key_is_replaced_by_a_new_one()
    {
        using var f = GameRig.ForProfile();
        // The last record, number 2 counted from 0, lacks LastBuyTime and is set aside, while the
        // text "7" still reads as a number. The text must be stored before the first lookup, which
        // loads the list.
        f.Store.SetString("ShopBuyTimes", """[{"LastBuyTime":5,"ItemID":3002,"LastBuyNum":0},{"LastBuyTime":"7","ItemID":1002,"LastBuyNum":0},{"ItemID":1001,"LastBuyNum":0}]""");
        using var log = new LogCapture();

        var first = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1001));
        var second = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(1002));
        var third = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(3002));

        Assert.Equal((0, 1), (first.LastBuyTime, first.LastBuyNum));
        Assert.Equal((7, 0), (second.LastBuyTime, second.LastBuyNum));
        Assert.Equal((5, 0), (third.LastBuyTime, third.LastBuyNum));
        Assert.Contains(log.Errors, e => e.Contains("1 of 3 records could not be read and are set aside", StringComparison.Ordinal) && e.Contains("the first, record 2", StringComparison.Ordinal));
        // The new counter for 1001 goes to the end although it was looked up first; the loaded
        // ones keep their stored places.
        PlayerSaveData.SaveShopBuyTimes();
        Assert.Equal("""[{"LastBuyTime":5,"ItemID":3002,"LastBuyNum":0},{"LastBuyTime":7,"ItemID":1002,"LastBuyNum":0},{"LastBuyTime":0,"ItemID":1001,"LastBuyNum":1}]""", f.Text("ShopBuyTimes"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clock_set_back_across_midnight_renews_no_daily_limit_until_a_day_has_really_passed(bool shop)
    {
        using var f = GameRig.ForProfile(new DateTime(2026, 3, 10, 1, 0, 0, DateTimeKind.Utc));
        int Left() => shop ? PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002)).LastBuyNum : PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(11)).LastExtractNum;
        // Every use of the day taken at 01:00.
        if (shop)
        {
            var c = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002));
            (c.LastBuyNum, c.LastBuyTime) = (0, f.Now);
            PlayerSaveData.SaveShopBuyTimes();
        }
        else
        {
            var c = PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(11));
            (c.LastExtractNum, c.LastExtractTime) = (0, f.Now);
            PlayerSaveData.SaveEquipmentExtractTimes();
        }

        // The clock set back to 09:00 the day before: the profile goes on from 01:00, the limits stay used.
        f.Restart(new DateTime(2026, 3, 9, 9, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, Left());
        Assert.True(f.Log.Has("behind the latest time this profile has seen"));
        // The profile clock runs on from 01:00 on the 10th, so 22 hours bring it to 23:00 of the
        // same day. The further hour below brings it to midnight, and only then is the limit full
        // again.
        f.Advance(22 * 3600);
        Assert.Equal(0, Left());

        // A whole day of real time later the next day has come.
        f.Advance(3600);
        Assert.Equal(5, Left());
    }

    [Fact]
    public void A_counter_stamp_ahead_of_the_clock_in_a_save_without_a_clock_mark_renews_nothing_and_reads_as_now()
    {
        using var f = GameRig.ForProfile(new DateTime(2026, 3, 9, 9, 0, 0, DateTimeKind.Utc));
        // Used up at 01:00 the next day, written before the profile kept its clock mark.
        var usedAt = f.Now + 16 * 3600;
        f.Store.SetString("ShopBuyTimes", "[{\"LastBuyTime\":" + usedAt + ",\"ItemID\":2002,\"LastBuyNum\":0}]");
        f.Restart();

        var counter = PlayerSaveData.GetShopBuyTimes(GameRig.ShopRow(2002));
        Assert.Equal((0, f.Now), (counter.LastBuyNum, counter.LastBuyTime));
        Assert.True(f.Log.Has("counter stamp(s) ahead of the clock"));
    }
}
