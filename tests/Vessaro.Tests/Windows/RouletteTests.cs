/*
 * Plays the roulette shown by the map event window: the free spin, the final turn, the gift, the
 * second spin bought with a video, and leaving at different moments. Tests that need a certain
 * outcome put all the weight of a wheel row on one sector before opening the window. They then
 * compare the wheel's angle, the item counts before and after, and the answers that the window
 * passes to its callback. A spin takes a little under five simulated seconds, so the length of
 * each step decides which phase a tap falls into.
 */
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class RouletteTests
{
    /// <summary>
    /// Ends with a slash so that node names can be appended directly to form a path below the view.
    /// </summary>
    private const string Wheel = "Background/CircleObjContainer/";

    /// <summary>Opens the roulette of chapter 1's depth-1 event row on wheel <paramref name="key"/>.</summary>
    private static EventMapView Open(RunScreenRig rig, List<string> answers, int key = 1)
    {
        // The controller is filled in before OpenWindow. The callback adds each answer to the
        // caller's list as "answer True" or "answer False", so a test can tell no answer from one
        // answer and one from two.
        var ctrl = EventMapCtrl.Instance;
        ctrl.currMapEvent = Vessaro.Tables.Config.mapEvent.GetData(1)![0];
        ctrl.selEvnetType = (int)LuckMapEvent.Roulette;
        ctrl.selViewType = 3;
        ctrl.luckKey = key;
        ctrl.luckEventMapData = new();
        ctrl.CallBack = taken => answers.Add("answer " + taken);
        ctrl.OpenWindow();
        rig.Step();
        return ctrl.mainView!;
    }

    /// <summary>
    /// Changes the row it is given instead of making a copy, and the tests rely on the window
    /// drawing from that same row. Sectors with weight 0 are not drawn, which leaves only the
    /// sixth.
    /// </summary>
    private static void OnlySixth(T_event_circle row)
    {
        row.Weight_1 = row.Weight_2 = row.Weight_3 = row.Weight_4 = row.Weight_5 = 0;
        row.Weight_6 = 10;
    }

    /// <summary>
    /// World bounds let nodes under different parents be compared. The path must lead to a
    /// RectTransform, otherwise the cast throws.
    /// </summary>
    private static Vessaro.Engine.Rendering.RectF Bounds(EventMapView view, string path) =>
        ((Vessaro.Engine.RectTransform)view.transform.Find(Wheel + path)!).WorldBounds();

    /// <summary>
    /// Both sides of the intersection must be positive, so boxes that only share an edge, such as 0
    /// to 10 and 10 to 20, do not overlap.
    /// </summary>
    private static bool Overlap(Vessaro.Engine.Rendering.RectF a, Vessaro.Engine.Rendering.RectF b) =>
        Vessaro.Engine.Rendering.RectF.Intersect(a, b) is { Width: > 0, Height: > 0 };

    /// <summary>
    /// The rotation is not reduced to one turn, so a wheel that went round once and then on to 300
    /// degrees reads 660.
    /// </summary>
    private static float Angle(EventMapView view) => view.transform.Find(Wheel + "CircleObject/Circle")!.localRotationZ;

    /// <summary>
    /// The sixth sector has index 5, so the wheel stops at 5 * 60 + 360 = 660 degrees.
    /// </summary>
    [Fact]
    public void A_wheel_weighted_on_its_sixth_sector_ends_at_660_degrees_and_grants_the_sixth_gift()
    {
        using var rig = new RunScreenRig();
        var row = rig.Run.GetCircleData(1)!;
        OnlySixth(row);
        var answers = new List<string>();
        var view = Open(rig, answers);
        // Taken before the spin, so whatever the profile already holds does not affect the
        // comparison.
        var before = UIUtil.GetGoodsCountByItemId(row.Gift_6);
        rig.Tap(view, Wheel + "PlayButton");
        Assert.False(rig.Shown(view, "ClosePanel/CloseBtn"));
        // The checks fall at 2.8, 3.2 and 4.8 seconds: late in the free spin with the close button
        // hidden, early in the final turn, and after the wheel has stopped.
        rig.StepSeconds(2.8f);
        Assert.False(rig.Shown(view, "ClosePanel/CloseBtn"));
        rig.StepSeconds(0.4f);
        Assert.True(rig.Shown(view, "ClosePanel/CloseBtn"));   // shown again for the final turn
        rig.StepSeconds(1.6f);
        Assert.Equal(660f, Angle(view), 1);
        Assert.Equal(before + row.Num_6, UIUtil.GetGoodsCountByItemId(row.Gift_6));
        Assert.True(rig.Shown(view, Wheel + "PlayButton_AD"));
        Assert.False(rig.Shown(view, Wheel + "ConfirmButton"));
        Assert.Empty(answers);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Closing_before_the_spin_refuses_and_grants_nothing()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, answers);
        var golds = PlayerSaveData.GetGolds();
        rig.Tap(view, "ClosePanel/CloseBtn");
        Assert.Equal(["answer False"], answers);
        Assert.Equal(golds, PlayerSaveData.GetGolds());
    }

    [Fact]
    public void Closing_during_the_final_turn_answers_taken_and_keeps_the_gift()
    {
        using var rig = new RunScreenRig();
        var row = rig.Run.GetCircleData(1)!;
        OnlySixth(row);
        var answers = new List<string>();
        var view = Open(rig, answers);
        var before = UIUtil.GetGoodsCountByItemId(row.Gift_6);
        rig.Tap(view, Wheel + "PlayButton");
        // 3.5 seconds is inside the final turn, when the close button is back but the wheel has
        // not yet stopped.
        rig.StepSeconds(3.5f);
        rig.Tap(view, "ClosePanel/CloseBtn");
        Assert.Equal(["answer True"], answers);
        Assert.Equal(before + row.Num_6, UIUtil.GetGoodsCountByItemId(row.Gift_6));
        // Long enough for the interrupted turn to have ended, which shows that the gift is not
        // granted a second time.
        rig.StepSeconds(2f);
        Assert.Equal(before + row.Num_6, UIUtil.GetGoodsCountByItemId(row.Gift_6));
    }

    /// <summary>
    /// Each row holds a label, the scripted answers and whether the second spin is expected.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], bool> Videos => new()
    {
        { "synchronous success", [VideoAdStep.ImmediateSuccess()], true },
        { "delayed success", [VideoAdStep.DelayedSuccess(2f)], true },
        { "nothing to show", [VideoAdStep.FailureFalse()], false },
        { "failed attempts", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], false },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_buys_one_second_spin_on_the_event_rows_other_wheel(string what, VideoAdStep[] script, bool second)
    {
        using var rig = new RunScreenRig();
        OnlySixth(rig.Run.GetCircleData(1)!);
        // The second wheel is named by Roulette_ad of the same event row that Open selects. All
        // its weight goes on the first sector, so its gift and angle differ from those of the free
        // spin.
        var other = Vessaro.Tables.Config.event_circle.GetData(Vessaro.Tables.Config.mapEvent.GetData(1)![0].Roulette_ad)![0];
        other.Weight_1 = 10;
        other.Weight_2 = other.Weight_3 = other.Weight_4 = other.Weight_5 = other.Weight_6 = 0;
        var answers = new List<string>();
        var view = Open(rig, answers);
        rig.Tap(view, Wheel + "PlayButton");
        rig.StepSeconds(5f);
        // Read after the first spin has finished, so a gift from that spin is already part of the
        // baseline.
        var before = UIUtil.GetGoodsCountByItemId(other.Gift_1);
        VideoAdStandIn.Enqueue(script);
        VideoAdStandIn.Fallback = VideoAdStep.FailureFalse();
        rig.Tap(view, Wheel + "PlayButton_AD");
        rig.TapIfShown(view, Wheel + "PlayButton_AD");   // locked while waiting
        // Covers the two-second video delay and a whole second spin after it.
        rig.StepSeconds(8f);
        Assert.True(second == (UIUtil.GetGoodsCountByItemId(other.Gift_1) == before + other.Num_1), what);
        // A used second spin swaps the video button for the confirm button. A failed video leaves
        // the video button in place so that the player can try again.
        Assert.Equal(second, rig.Shown(view, Wheel + "ConfirmButton"));
        Assert.Equal(!second, rig.Shown(view, Wheel + "PlayButton_AD"));
        Assert.Equal(0, rig.AdvertListeners());
        if (second)
        {
            // The first sector has index 0, so 0 * 60 + 360 gives 360 degrees.
            Assert.Equal(360f, Angle(view), 1);
            rig.Tap(view, Wheel + "ConfirmButton");
            Assert.Equal(["answer True"], answers);
        }
    }

    [Fact]
    public void Leaving_while_the_spin_video_plays_keeps_the_first_gift_and_buys_nothing_later()
    {
        using var rig = new RunScreenRig();
        var row = rig.Run.GetCircleData(1)!;
        OnlySixth(row);
        var answers = new List<string>();
        var view = Open(rig, answers);
        rig.Tap(view, Wheel + "PlayButton");
        rig.StepSeconds(5f);
        var gifts = UIUtil.GetGoodsCountByItemId(row.Gift_6);
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        rig.Tap(view, Wheel + "PlayButton_AD");
        // The two-second video is still pending here. Closing answers at once with True because
        // the first gift was already won.
        rig.Tap(view, "ClosePanel/CloseBtn");
        Assert.Equal(["answer True"], answers);
        Assert.Equal(0, rig.AdvertListeners());
        // Runs well past the video's end. A late success must neither start a spin nor add a
        // second answer to the list.
        rig.StepSeconds(8f);
        Assert.Equal(gifts, UIUtil.GetGoodsCountByItemId(row.Gift_6));
        Assert.Equal(["answer True"], answers);
    }

    [Fact]
    public void A_roulette_without_its_wheel_logs_and_closes_refused()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        // No wheel row has key 999. The window closes by itself, so the refusal arrives without
        // any tap.
        var view = Open(rig, answers, key: 999);
        rig.Step(2);
        Assert.Contains(rig.Log.Errors, e => e.Contains("T_event_circle"));
        Assert.Equal(["answer False"], answers);
        Assert.False(view.isShow);
    }

    [Fact]
    public void The_gift_toast_rises_clear_of_the_pointer_and_of_the_gift_the_wheel_landed_on()
    {
        using var rig = new RunScreenRig();
        OnlySixth(rig.Run.GetCircleData(1)!);
        var view = Open(rig, new List<string>());
        rig.Tap(view, Wheel + "PlayButton");
        rig.StepSeconds(4.55f);   // the free spin and the final turn: the gift lands and its toast starts
        // Both boxes are measured once, as the toast starts, and serve as the fixed areas that
        // every later sample must avoid.
        var pointer = Bounds(view, "CircleObject/Pointer");
        var gift = Bounds(view, "CircleObject/Circle/Body/Sector6/ItemIcon");
        var seen = 0;
        for (var t = 0f; t < TipsLogItem.ShowingSeconds; t += 0.1f)
        {
            // The toasts are looked up again for each sample, since they move and may come or go
            // within the 0.1 second steps.
            foreach (var toast in TipsLogCtrl.instance.tipsView!.GetComponentsInChildren<TipsIconLogItem>())
            {
                var box = ((Vessaro.Engine.RectTransform)toast.transform).WorldBounds();
                seen++;
                Assert.False(Overlap(box, pointer), $"at {t:0.0} s the toast {box} covers the pointer {pointer}");
                Assert.False(Overlap(box, gift), $"at {t:0.0} s the toast {box} covers the gift {gift}");
            }
            rig.StepSeconds(0.1f);
        }
        // Without this check the test would pass when no toast appeared at all, because the inner
        // loop would have nothing to compare.
        Assert.True(seen > 0, "no gift toast was shown");
    }
}
