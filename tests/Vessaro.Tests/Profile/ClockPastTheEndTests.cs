using System.Text.Json;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using static Vessaro.Tests.CrashSafety.ClockedParts;

namespace Vessaro.Tests.Profile;

/// <summary>
/// A clock run on past 2038-01-19 03:14 UTC, where a 32-bit stamp ends, through restarts over the real
/// store: each daily and the video chest are paid once a day, stamina regenerates, every stored stamp
/// stays within the integer range and nothing is named as damaged; a clock set back across the end is
/// held as any clock set back; a clock past what the game can keep stands at the end.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ClockPastTheEndTests
{
    private static readonly DateTime Year2040 = new(2040, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>Every stamp the save holds: the mark, stamina, the counters, the idle clock.</summary>
    private static List<int> Stamps(GameRig f)
    {
        var stamps = new List<int> { f.Store.GetInt(PlayerSaveData.LatestSeenTimeKey), f.Store.GetInt(PlayerSaveData.LastStaminaTime) };
        foreach (var (key, field) in new[] { (PlayerSaveData.ShopBuyTimesKey, "LastBuyTime"), (PlayerSaveData.EquipmentExtractTimesKey, "LastExtractTime") })
            if (f.Store.HasKey(key))
                stamps.AddRange(JsonDocument.Parse(f.Text(key)).RootElement.EnumerateArray().Select(e => e.GetProperty(field).GetInt32()));
        if (f.Store.HasKey("IdleInfo2")) stamps.Add(JsonDocument.Parse(f.Text("IdleInfo2")).RootElement.GetProperty("timer").GetInt32());
        return stamps;
    }

    private static void AssertSound(GameRig f, string when)
    {
        var stamps = Stamps(f);
        Assert.True(stamps.All(s => s >= 0 && s <= TimeTool.LastStamp), when + ": stamps " + string.Join(", ", stamps));
        Assert.True(DamagedSave.Parts.Count == 0, when + ": named " + string.Join(", ", DamagedSave.Parts));
    }

    /// <summary>Uses every daily (the video chest among them) and spends stamina from its cap down to 10, which starts its regeneration now.</summary>
    private static void Play()
    {
        UseUp();
        var profile = PlayerSaveData.Instance;
        profile.AddStamina(GameRig.ConfigValue(1) - profile.pow);
        profile.SubStamina(profile.pow - 10);
    }

    /// <summary>The stamina points regeneration has due now (the ticker adds them).</summary>
    private static long StaminaDue(GameRig f) => ((long)f.Now - PlayerSaveData.GetLastStaminaTime()) / (GameRig.ConfigValue(2) * 60L);

    [Fact]
    public void A_clock_run_on_past_2038_pays_each_daily_and_the_video_chest_once_a_day_and_keeps_stamina_and_every_stamp_sound()
    {
        // Played a year before the end, then just past it, then two years on: five minutes later nothing
        // is paid again and five minutes of stamina came; the next day all is whole.
        using var f = GameRig.ForProfile(new DateTime(2037, 1, 18, 2, 0, 0, DateTimeKind.Utc));
        foreach (var played in new[] { new DateTime(2037, 1, 18, 3, 0, 0, DateTimeKind.Utc), new DateTime(2038, 1, 19, 3, 12, 0, DateTimeKind.Utc), Year2040 })
        {
            f.Restart(played);
            Assert.True(Full() == Left(), played + ": not renewed, " + Left());
            Play();
            AssertSound(f, played.ToString());

            f.Restart(played.AddMinutes(5));
            Assert.True(UsedUp == Left(), played + " and five minutes: renewed, " + Left());
            Assert.Equal((0, 0), UseUp());
            Assert.Equal((10, 1), (f.Profile.pow, StaminaDue(f)));
            AssertSound(f, played + " and five minutes");
        }
        f.Restart(Year2040.Date.AddDays(1).AddSeconds(30));
        Assert.Equal(Full(), Left());
        AssertSound(f, "the next day");
    }

    [Fact]
    public void A_clock_set_back_from_2040_to_2026_and_put_right_renews_nothing_on_the_day_the_limits_were_used()
    {
        using var f = GameRig.ForProfile(Year2040);
        UseUp();
        foreach (var start in new[] { Year2040.AddYears(-14), Year2040.AddHours(1) })
        {
            f.Restart(start);
            Assert.True(UsedUp == Left(), "renewed at " + start + ": " + Left());
            Assert.True(Stamps(f).All(s => s >= 0 && s <= TimeTool.LastStamp), start.ToString());
        }
        f.Restart(Year2040.Date.AddDays(1).AddSeconds(30));
        Assert.Equal(Full(), Left());
    }

    [Fact]
    public void A_clock_past_what_the_game_can_keep_stands_at_the_last_stamp_and_renews_nothing_there()
    {
        using var f = GameRig.ForProfile(new DateTime(2100, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        Assert.True(TimeTool.StandsAtTheEnd);
        Play();
        f.Advance(3600);
        Assert.Equal(TimeTool.LastStamp, f.Now);

        f.Restart(new DateTime(2100, 3, 11, 9, 0, 0, DateTimeKind.Utc));
        Assert.Equal(UsedUp, Left());
        Assert.Equal((10, 0), (f.Profile.pow, StaminaDue(f)));
        AssertSound(f, "a day on");
    }
}
