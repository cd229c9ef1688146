/*
 * Checks how stamina grows back from two stored values: player_pow, and LastStaminaTime, the
 * second from which the current period is counted. Fixture sets the rules in the config, and Given
 * writes the starting pair. Some tests then change stamina directly through the profile; the
 * others restart under a different clock and call StartLogic.UpdatePow by hand. A restart starts a
 * new process, so each one needs a new Ticker before the next UpdatePow.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class StaminaTests
{
    private const int Cap = 20;
    /// <summary>
    /// Seconds for one point. The config row takes minutes, hence the division by 60, which gives
    /// 5.
    /// </summary>
    private const int Period = 300;

    private static GameRig Fixture()
    {
        var f = GameRig.ForProfile();
        GameRig.SetConfig(ConfigIds.StaminaCap, Cap);
        GameRig.SetConfig(ConfigIds.MinutesPerStamina, Period / 60);
        GameRig.SetConfig(ConfigIds.RunStaminaCost, 5);
        return f;
    }

    /// <summary>
    /// Writes the pair straight to the store, past the stamp rules and without events. stampAgo is
    /// in seconds before the rig's current time, so 0 means now.
    /// </summary>
    private static void Given(GameRig f, int pow, int stampAgo)
    {
        f.Store.SetInt("player_pow", pow);
        f.Store.SetInt("LastStaminaTime", f.Now - stampAgo);
    }

    /// <summary>
    /// Below the cap a gain moves the stamp on by 300 seconds a point, but not past now: one point
    /// on a stamp 400 seconds old leaves it 100 old, while three points on one 500 old would need
    /// 900 and stop at now. Reaching the cap sets it to now whatever its age. When both events are
    /// sent, the stamp's comes first.
    /// </summary>
    public static TheoryData<string, int, int, Action<PlayerSaveData>, int, int?, string[]> StampRules => new()
    {
        // name, stamina, stamp age, operation, stamina after, stamp age after (null: unchanged), events
        { "a regenerated point keeps the unfinished period", 18, 400, p => p.AddStamina(1), 19, 100, ["UPDATE_STAMINA_TIME", "UPDATE_STAMINA"] },
        { "reaching the cap restarts the stamp at now", 19, 100, p => p.AddStamina(1), 20, 0, ["UPDATE_STAMINA_TIME", "UPDATE_STAMINA"] },
        { "points from an item move the stamp on but never past now", 10, 500, p => p.AddStamina(3), 13, 0, ["UPDATE_STAMINA_TIME", "UPDATE_STAMINA"] },
        { "above the cap a gain leaves the stamp", 20, 50, p => p.AddStamina(5), 25, null, ["UPDATE_STAMINA"] },
        { "leaving the cap starts the count", 25, 5000, p => Assert.True(p.GetExpendPow()), 20, 0, ["UPDATE_STAMINA_TIME", "UPDATE_STAMINA"] },
        { "a loss below the cap leaves the stamp", 12, 120, p => Assert.True(p.GetExpendPow()), 7, null, ["UPDATE_STAMINA"] },
        { "too little stamina for a run changes nothing", 4, 120, p => Assert.False(p.GetExpendPow()), 4, null, [] },
        { "a silent gain sends no stamina event", 10, 120, p => p.OnlyAddStamina(1), 11, 0, ["UPDATE_STAMINA_TIME"] },
        { "taking more stamina than is held leaves none", 3, 120, p => p.SubStamina(5), 0, null, ["UPDATE_STAMINA"] },
    };

    [Theory]
    [MemberData(nameof(StampRules))]
    public void Stamina_changes_move_the_regeneration_stamp_by_the_rules(string name, int pow, int stampAgo, Action<PlayerSaveData> change, int powAfter, int? stampAgoAfter, string[] events)
    {
        using var f = Fixture();
        Given(f, pow, stampAgo);
        var stampBefore = f.Store.GetInt("LastStaminaTime");

        change(f.Profile);

        Assert.Equal(powAfter, f.Store.GetInt("player_pow"));
        // The rig's clock does not move during the change, so ages can be counted from Now
        // afterwards. A null age demands exactly the stamp read before the change.
        var expectedStamp = stampAgoAfter is { } ago ? f.Now - ago : stampBefore;
        Assert.True(expectedStamp == f.Store.GetInt("LastStaminaTime"), name);
        Assert.Equal(events, f.EventNames);
    }

    /// <summary>
    /// The object stays inactive until ShowWorkMode is set, so the component is activated with its
    /// mode in place. The last call runs the handler once by hand, because it otherwise waits for a
    /// stamina event and none has been sent since the start.
    /// </summary>
    private static StartLogic Ticker(GameRig f)
    {
        var go = new GameObject("StartLogic");
        go.SetActive(false);
        var boot = go.AddComponent<StartLogic>();
        boot.ShowWorkMode = AppConst.WorkModeDef.Debug;
        go.SetActive(true);
        GameWiring.WireProfile();
        boot.StaminaRecordTime = Period;
        CoreMgr.events!.AddEventListener(EventMsg.UPDATE_STAMINA, boot.UpdateIsMaxStaMina);
        boot.UpdateIsMaxStaMina(EventMsg.UPDATE_STAMINA, null);
        return boot;
    }

    [Fact]
    public void Points_earned_while_the_game_was_closed_arrive_at_the_next_start_keeping_the_remainder()
    {
        using var f = Fixture();
        Given(f, 10, 0);
        var stamp = f.Store.GetInt("LastStaminaTime");
        // 1000 seconds hold three periods of 300 and 100 left over: 10 becomes 13 and the stamp
        // moves by 900, not to now. That remainder is why 199 more seconds give nothing and the
        // 200th gives the next point.
        f.Restart(f.Utc.UtcNow.AddSeconds(1000));

        var boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(13, f.Profile.pow);
        Assert.Equal(stamp + 3 * Period, PlayerSaveData.GetLastStaminaTime());

        f.Advance(199);
        boot.UpdatePow();
        Assert.Equal(13, f.Profile.pow);
        f.Advance(1);
        boot.UpdatePow();
        Assert.Equal(14, f.Profile.pow);
        Assert.Equal(stamp + 4 * Period, PlayerSaveData.GetLastStaminaTime());
    }

    [Fact]
    public void A_long_gap_fills_up_to_the_cap_and_the_ticker_then_rests()
    {
        using var f = Fixture();
        Given(f, 7, 0);
        // Three days are far more than the 13 missing points need (3900 seconds), so the gain has
        // to be cut at the cap.
        f.Restart(f.Utc.UtcNow.AddDays(3));

        var boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(Cap, f.Profile.pow);
        Assert.Equal(f.Now, PlayerSaveData.GetLastStaminaTime());
        Assert.True(boot.IsIsMaxStamina);

        f.Advance(10 * Period);
        boot.UpdatePow();
        Assert.Equal(Cap, f.Profile.pow);

        // A new player's stamp is 0: the first check fills whatever is missing.
        f.Store.DeleteKey("LastStaminaTime");
        f.Store.SetInt("player_pow", 2);
        f.Restart();
        boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(Cap, f.Profile.pow);
    }

    [Fact]
    public void A_clock_moved_back_pulls_the_stamp_to_now_so_regeneration_does_not_stall()
    {
        using var f = Fixture();
        Given(f, 10, 0);
        var stamp = f.Store.GetInt("LastStaminaTime");
        // With the stamp left two hours ahead, the elapsed time would be negative and no point
        // would come until the clock had caught up.
        f.Restart(f.Utc.UtcNow.AddHours(-2));
        Assert.True(f.Now < stamp);

        var boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(10, f.Profile.pow);
        Assert.Equal(f.Now, f.Store.GetInt("LastStaminaTime"));
        Assert.Contains(EventMsg.UPDATE_STAMINA_TIME, f.EventNames);

        f.Advance(Period);
        boot.UpdatePow();
        Assert.Equal(11, f.Profile.pow);

        // Moving the clock back gives nothing for free.
        f.Restart(f.Utc.UtcNow.AddHours(-5));
        boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(11, f.Profile.pow);
    }

    /// <summary>
    /// A new player's stamp of 0 fills the stamina at once, but a negative one counts as damage: it
    /// is recorded in DamagedSave and replaced by now. Taken at face value, -1 would look like
    /// decades of waiting, and subtracting int.MinValue from the current time would overflow an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void A_stamp_before_1970_restarts_regeneration_now_instead_of_stalling_it_or_filling_at_once(int stamp)
    {
        using var f = Fixture();
        f.Store.SetInt("player_pow", 10);
        f.Store.SetInt("LastStaminaTime", stamp);
        f.Restart();

        var boot = Ticker(f);
        boot.UpdatePow();
        Assert.Equal(10, f.Profile.pow);
        Assert.Equal(f.Now, f.Store.GetInt("LastStaminaTime"));
        Assert.Contains("LastStaminaTime", DamagedSave.Parts);

        f.Advance(Period);
        boot.UpdatePow();
        Assert.Equal(11, f.Profile.pow);
    }
}
