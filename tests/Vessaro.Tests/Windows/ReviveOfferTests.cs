/*
 * Drives the revive offer window through taps and simulated seconds, and checks what each way out
 * costs in diamonds and revives, what the countdown shows and whether the run result opens. Open
 * builds a fresh rig, sets the configuration and the save data, and then opens the window, so a
 * test begins with a known balance and a countdown at 10. Video tests queue their answers in
 * VideoAdStandIn before tapping FreeButton, because an immediate answer arrives during the tap
 * itself. The countdown and a pending video both advance only when the rig steps time.
 */
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class ReviveOfferTests
{
    /// <summary>
    /// The defaults describe a player with no diamonds, two revives left and a price of 30. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static (RunScreenRig rig, ResurrectView view) Open(int diamonds = 0, int revives = 2, int price = 30)
    {
        var rig = new RunScreenRig();
        GameRig.SetConfig(ConfigIds.ReviveCountdownSeconds, 10);
        GameRig.SetConfig(ConfigIds.RevivePriceDiamonds, price);
        // The argument is the wanted balance minus the present one, so the balance ends at the
        // wanted figure whatever the profile started with: 29 wanted with 12 held adds 17.
        PlayerSaveData.OnlyAddDiamonds(diamonds - PlayerSaveData.GetDiamonds());
        rig.Run.resurrectTime = revives;
        ResurrectCtrl.Instance.OpenWindow();
        rig.Step();
        return (rig, ResurrectCtrl.Instance.mainView!);
    }

    private static string Count(ResurrectView view) => view.TimeCount!.text;

    [Fact]
    public void The_countdown_shows_ten_to_zero_a_second_apart_and_the_tenth_tick_opens_the_run_result()
    {
        var (rig, view) = Open();
        using var _ = rig;
        Assert.Equal("10", Count(view));
        // Nine ticks are read here, 9 down to 1. The tenth is stepped after the loop because it
        // closes the window, and the result must still be absent just before it.
        for (var left = 9; left >= 1; left--)
        {
            rig.StepSeconds(1f);
            Assert.Equal(left.ToString(), Count(view));
        }
        Assert.Null(LevelFinishCtrl.Instance.mainView);
        rig.StepSeconds(1f);
        // A view that exists but is hidden counts as closed, so the pattern turns it into null
        // before the assertion.
        Assert.Null(ResurrectCtrl.Instance.mainView is { isShow: true } ? ResurrectCtrl.Instance.mainView : null);
        Assert.NotNull(LevelFinishCtrl.Instance.mainView);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Exactly_the_price_in_diamonds_revives_and_leaves_none_fewer_shows_the_toast_and_changes_nothing()
    {
        // One diamond short of the default price of 30.
        var (rig, view) = Open(diamonds: 29);
        using var _ = rig;
        rig.Tap(view, "Panel/CashButton");
        Assert.Equal(29, PlayerSaveData.GetDiamonds());
        Assert.Equal(2, rig.Run.resurrectTime);
        Assert.Contains(rig.Log.Entries, e => e.Text.Contains(UIUtil.Tips(T_tips.UID.tips_general_no_diamond)));
        rig.StepSeconds(1f);
        Assert.Equal("9", Count(view));   // the countdown kept running

        // 29 + 1 is exactly the price, and the refused tap left the window open, so the same
        // button can be tapped again.
        PlayerSaveData.AddDiamonds(1);
        rig.Tap(view, "Panel/CashButton");
        Assert.Equal(0, PlayerSaveData.GetDiamonds());
        Assert.Equal(1, rig.Run.resurrectTime);
        Assert.False(view.isShow);
        // Nine seconds were left on the countdown, so ten would have opened the run result had it
        // still been running.
        rig.StepSeconds(10f);
        Assert.Null(LevelFinishCtrl.Instance.mainView);   // the stopped countdown gives up nothing later
    }

    [Fact]
    public void A_negative_revive_price_is_refused_with_a_log_and_neither_pays_diamonds_nor_revives()
    {
        // A balance of 5 is not below -30, so comparing balance with price alone would let this
        // through, and subtracting -30 would leave 35. The unchanged 5 shows the refusal.
        var (rig, view) = Open(diamonds: 5, price: -30);
        using var _ = rig;

        rig.Tap(view, "Panel/CashButton");

        Assert.Equal(5, PlayerSaveData.GetDiamonds());
        Assert.Equal(2, rig.Run.resurrectTime);
        Assert.True(view.isShow);
        Assert.Contains(rig.Log.Errors, e => e.Contains("the revive asks for a negative amount -30", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the scripted answers, the revives used up and
    /// whether the run result opens.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], int, bool> Videos => new()
    {
        { "synchronous success", [VideoAdStep.ImmediateSuccess()], 1, false },
        { "delayed success", [VideoAdStep.DelayedSuccess(3f)], 1, false },
        { "nothing to show", [VideoAdStep.FailureFalse()], 0, true },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_revives_once_or_gives_up_and_leaves_no_handler(string what, VideoAdStep[] script, int revives, bool result)
    {
        var (rig, view) = Open();
        using var _ = rig;
        VideoAdStandIn.Enqueue(script);
        rig.Tap(view, "Panel/FreeButton");
        rig.StepSeconds(5f);
        // Starting from two revives, a success leaves 1 and a video that could not be shown leaves
        // 2.
        Assert.True(2 - revives == rig.Run.resurrectTime, what);
        Assert.Equal(result, LevelFinishCtrl.Instance.mainView != null);
        Assert.False(view.isShow, what);
        Assert.Equal(0, rig.AdvertListeners());
        Assert.Contains(rig.Log.Entries, e => e.Text == "AFOtherEvent:AD-revive");
    }

    [Fact]
    public void A_failed_show_resumes_the_countdown_where_it_paused_and_tells_the_player()
    {
        var (rig, view) = Open();
        using var _ = rig;
        rig.StepSeconds(3f);
        VideoAdStandIn.Enqueue(VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue());
        rig.Tap(view, "Panel/FreeButton");
        Assert.Equal("7", Count(view));
        // This and the next step add up to 2.5 seconds, which outlasts the three failed attempts.
        // The first reading falls while they are still running.
        rig.StepSeconds(1.5f);
        Assert.Equal("7", Count(view));   // paused while the attempts run
        rig.StepSeconds(1f);
        Assert.True(view.isShow);
        Assert.Contains(rig.Log.Entries, e => e.Text.Contains(UIUtil.Tips(T_tips.UID.tips_ad_other_error)));
        rig.StepSeconds(1f);
        Assert.Equal("6", Count(view));
        Assert.Equal(0, rig.AdvertListeners());
    }

    [Fact]
    public void While_a_video_is_awaited_every_button_does_nothing_not_even_its_sound()
    {
        // 100 diamonds would easily pay the price of 30, so an unchanged balance proves that the
        // cash button was locked.
        var (rig, view) = Open(diamonds: 100);
        using var _ = rig;
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        rig.Tap(view, "Panel/FreeButton");
        // Counted after the first tap, so that a sound made by that accepted tap is not held
        // against the ignored ones.
        var voices = rig.Rig.Device.Voices.Count;
        rig.Tap(view, "Panel/CashButton");
        rig.Tap(view, "Panel/SubButton");
        rig.Tap(view, "Panel/FreeButton");
        Assert.Equal(voices, rig.Rig.Device.Voices.Count);
        Assert.Equal(100, PlayerSaveData.GetDiamonds());
        Assert.Null(LevelFinishCtrl.Instance.mainView);
        rig.StepSeconds(2.5f);
        Assert.Equal(1, rig.Run.resurrectTime);
    }

    [Fact]
    public void An_offer_taken_away_while_its_video_plays_pays_nothing_when_the_video_ends()
    {
        var (rig, view) = Open();
        using var _ = rig;
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        rig.Tap(view, "Panel/FreeButton");
        ResurrectCtrl.Instance.Close();
        Assert.Equal(0, rig.AdvertListeners());
        // Twelve seconds outlast both the two-second video and a full ten-second countdown, so
        // either would have shown its effect by now.
        rig.StepSeconds(12f);
        Assert.Equal(2, rig.Run.resurrectTime);
        Assert.Null(LevelFinishCtrl.Instance.mainView);   // its countdown went with it
    }

    [Fact]
    public void Shopping_from_the_currency_bar_holds_the_countdown_and_the_bar_cannot_close_the_offer()
    {
        var (rig, view) = Open();
        using var _ = rig;
        Assert.False(rig.Shown(view, "GeneralMoneypanel/ClosePanel/CloseBtn"));
        rig.StepSeconds(6f);
        Assert.Equal("4", Count(view));
        // Pause and resume are called on the controller directly, without opening a shop. Only 4
        // seconds remained, so 20 seconds of waiting would have ended an unpaused offer.
        ResurrectCtrl.Instance.CheckPauseResurrectTime();
        rig.StepSeconds(20f);
        Assert.Equal("4", Count(view));
        ResurrectCtrl.Instance.CheckResumeResurrectTime();
        rig.StepSeconds(1f);
        Assert.Equal("3", Count(view));
    }
}
