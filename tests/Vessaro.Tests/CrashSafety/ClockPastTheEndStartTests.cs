using System.Globalization;
using Vessaro.Boot;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using static Vessaro.Tests.CrashSafety.ClockedParts;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started with the clock past 2038, where a 32-bit stamp ends, twice five minutes apart:
/// the daily offers and chests are paid once, the start-up screen names no damaged save, and a clock past
/// even what the game can keep time for is said there once at each start, never again as a toast.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ClockPastTheEndStartTests
{
    private static int Count(string text, string part) => text.Split(part).Length - 1;

    [Theory]
    [InlineData("2040-03-10 09:00", false)]
    [InlineData("2100-03-10 09:00", true)]
    public void Two_starts_minutes_apart_pay_the_dailies_once_and_say_only_whether_the_clock_is_past_what_the_game_keeps(string utc, bool pastWhatIsKept)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var first = DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var paid = new List<(int, int)>();
        foreach (var start in new[] { first, first.AddMinutes(5) })
        {
            Assert.True(game.Start(start));
            game.StepUntil(() => false, 2);
            paid.Add(UseUp());
            Assert.Equal(0, game.Session.Exceptions);
            Assert.Empty(DamagedSave.Parts);
            Assert.Empty(StartupNotices.FailedSteps);
            Assert.DoesNotContain("could not be read", game.Notice, StringComparison.Ordinal);
            Assert.Equal(pastWhatIsKept ? 1 : 0, Count(game.Notice, StartupNotices.ClockText()));
            Assert.DoesNotContain(StartupNotices.ClockText(), game.Toasts);
            Assert.InRange(PlayerSaveData.LatestSeenTime, 1, int.MaxValue - 1);
            Assert.InRange(PlayerSaveData.GetLastStaminaTime(), 1, int.MaxValue - 1);
            game.Session.Shutdown();
        }
        Assert.NotEqual((0, 0), paid[0]);
        Assert.Equal((0, 0), paid[1]);
    }
}
