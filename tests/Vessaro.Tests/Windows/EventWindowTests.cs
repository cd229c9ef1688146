/*
 * Drives the map event window through its controls and checks what the player receives, what the
 * opener is told and which controls and cards are displayed. Open fills the static EventMapCtrl
 * with an event kind, a view type and offers keyed by card order, then opens the window and
 * records each callback as text. Tests tap nodes by path and compare that list, the run's passives
 * and the item counts. The swap callback, ADCallBack, is not set by Open, so a test that wants the
 * swap sets it beforehand. The last two theories measure layout bounds instead of behaviour.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class EventWindowTests
{
    /// <summary>
    /// The two offer builders fill only the fields their reward type needs: a skill id, or an item
    /// id with its count. A count of 0 is allowed and is used to test a hidden card.
    /// </summary>
    private static LuckEventMapData Skill(int id) => new() { type = T_eventMap.EVENT_REWARD_TYPE.SKILL, passSkillId = id };
    private static LuckEventMapData Item(int id, int num) => new() { type = T_eventMap.EVENT_REWARD_TYPE.ITEM, itemId = id, rewardItemNum = num };

    /// <summary>Opens the event window as an event object would, recording every answer.</summary>
    private static EventMapView Open(RunScreenRig rig, LuckMapEvent kind, int viewType, List<string> answers, params (int key, LuckEventMapData offer)[] offers)
    {
        // The controller is static, so every field the window reads is set before OpenWindow.
        // Offer keys are card orders: key 2 fills Item2 even when key 1 is absent. A repeated key
        // would throw in ToDictionary.
        var ctrl = EventMapCtrl.Instance;
        ctrl.currMapEvent = Vessaro.Tables.Config.mapEvent.GetData(1)![0];
        ctrl.selEvnetType = (int)kind;
        ctrl.selViewType = viewType;
        ctrl.luckEventMapData = offers.ToDictionary(o => o.key, o => o.offer);
        // The list receives "answer True" for taken and "answer False" for refused, so comparing
        // the whole list checks the value, the order and the number of calls at once.
        ctrl.CallBack = taken => answers.Add("answer " + taken);
        ctrl.OpenWindow();
        // One frame runs before the view is returned, so callers inspect and tap a window that has
        // been updated at least once.
        rig.Step();
        return ctrl.mainView!;
    }

    /// <summary>
    /// Path from the window's root to a card of the normal layout; i runs from 1 to 3 and matches
    /// the offer keys.
    /// </summary>
    private static string Card(int i) => "Background/NormalEventObjContainer/Item" + i;

    [Fact]
    public void An_altar_with_three_passives_gives_the_one_taken_saves_the_run_closes_and_answers_taken()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Altar, 1, answers, (1, Skill(1)), (2, Skill(2)), (3, Skill(3)));
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(rig.Shown(view, Card(i) + "/Btn"), "card " + i + " with its accept control");
            // Skill offers carry no count, so the number on the icon must stay hidden.
            Assert.False(rig.Shown(view, Card(i) + "/Ico/Text"));
        }
        rig.Tap(view, Card(2) + "/Btn");
        // Only passive 2, from the tapped card, may be granted; the offers on cards 1 and 3 must
        // be lost.
        Assert.Equal([2], rig.Passives());
        Assert.Equal(["answer True"], answers);
        Assert.False(view.isShow);
        Assert.Contains(EventMsg.ENTER_MAP_EVENT_OUT, rig.Rig.EventNames);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// Card 2 has an offer with a count of 0 and card 3 has no offer at all; both must be hidden,
    /// while card 1 displays its 50.
    /// </summary>
    [Fact]
    public void An_item_without_a_count_and_a_missing_order_leave_their_cards_hidden()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Exp, 1, answers, (1, Item(101, 50)), (2, Item(102, 0)));
        Assert.True(rig.Shown(view, Card(1)));
        Assert.Equal("50", view.transform.Find(Card(1) + "/Ico/Text")!.GetComponent<Vessaro.Engine.UI.Text>()!.text);
        Assert.False(rig.Shown(view, Card(2)));
        Assert.False(rig.Shown(view, Card(3)));
        // Gold is read before the tap because the check is on the difference: taking 50 of item
        // 101 must raise the balance by exactly 50.
        var gold = PlayerSaveData.GetGolds();
        rig.Tap(view, Card(1) + "/Btn");
        Assert.Equal(gold + 50, PlayerSaveData.GetGolds());
        Assert.Equal(["answer True"], answers);
    }

    [Fact]
    public void Closing_refuses_once_and_a_later_window_never_answers_the_earlier_opener()
    {
        using var rig = new RunScreenRig();
        var first = new List<string>();
        var view = Open(rig, LuckMapEvent.Vampire, 2, first, (1, Skill(1)), (2, Item(201, 3)));
        rig.Tap(view, "ClosePanel/CloseBtn");
        Assert.Equal(["answer False"], first);
        Assert.Empty(rig.Passives());
        // Both callbacks must be cleared on closing, since the controller outlives the window and
        // would otherwise carry them into the next event.
        Assert.Null(EventMapCtrl.Instance.CallBack);
        Assert.Null(EventMapCtrl.Instance.ADCallBack);

        // Answers directly on the controller after the window has closed. The first list must stay
        // at its single refusal, which shows that the old opener is no longer reachable.
        EventMapCtrl.Instance.GetCallBack(true);
        Assert.Equal(["answer False"], first);
    }

    [Fact]
    public void A_devil_room_offers_its_swap_only_with_the_swap_and_a_watched_video_swaps_then_answers()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Devil, 1, answers, (1, Skill(1)));
        // ADCallBack has not been set, so there is no swap to offer and the refresh control must
        // be hidden.
        Assert.False(rig.Shown(view, "Background/NormalEventObjContainer/BtnObject/RefreshBtn"));
        rig.Tap(view, "ClosePanel/CloseBtn");

        // Runs the swap with a video that succeeds at once and with one that succeeds after 2
        // seconds; the 3 second step below covers both.
        foreach (var script in new[] { VideoAdStep.ImmediateSuccess(), VideoAdStep.DelayedSuccess(2f) })
        {
            // The list is shared by the passes and already holds the refusal from the first
            // window, so it is emptied before each one.
            answers.Clear();
            EventMapCtrl.Instance.ADCallBack = ok => answers.Add("swap " + ok);
            view = Open(rig, LuckMapEvent.Devil, 1, answers, (1, Skill(1)));
            VideoAdStandIn.Enqueue(script);
            rig.Tap(view, "Background/NormalEventObjContainer/BtnObject/RefreshBtn");
            rig.TapIfShown(view, "Background/NormalEventObjContainer/BtnObject/RefreshBtn");   // locked while waiting
            rig.StepSeconds(3f);
            // The swap must be reported before the answer, once each despite the second tap. The
            // offered skill is not granted, and no advert listener may stay registered.
            Assert.Equal(["swap True", "answer True"], answers);
            Assert.Empty(rig.Passives());
            Assert.Equal(0, rig.AdvertListeners());
        }
    }

    [Fact]
    public void A_card_offering_a_prestige_class_says_what_one_is_and_no_other_card_does()
    {
        using var rig = new RunScreenRig();
        // The devil's list offers a class (Hellfire, 22) beside a plain passive and an item; then the card shows an item.
        var view = Open(rig, LuckMapEvent.Devil, 1, new List<string>(), (1, Skill(22)), (2, Skill(3)), (3, Item(101, 50)));
        // The hint is a child node named after its tip id, so nameof keeps the path in step with
        // the table constant.
        const string Hint = "/" + nameof(T_tips.UID.tips_prestige_hint);
        Assert.Equal([true, false, false], Enumerable.Range(1, 3).Select(i => rig.Shown(view, Card(i) + Hint)));
        Text(view, Card(1) + Hint, UIUtil.Tips(T_tips.UID.tips_prestige_hint));
        // The window is closed and reopened with an item on card 1, the card that has just
        // displayed the class hint, to show that the hint is switched off again and not only
        // switched on.
        rig.Tap(view, "ClosePanel/CloseBtn");
        view = Open(rig, LuckMapEvent.Devil, 1, new List<string>(), (1, Item(101, 50)));
        Assert.False(rig.Shown(view, Card(1) + Hint), "a card that held a class keeps its line for an item");
    }

    /// <summary>
    /// The video would succeed 2 seconds after the tap, but the player closes the window first. The
    /// listener must be gone right after closing, and the 3 second step passes the moment of
    /// success to show that neither the swap nor a second answer arrives.
    /// </summary>
    [Fact]
    public void A_swap_video_still_playing_when_the_player_leaves_does_nothing_later()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        EventMapCtrl.Instance.ADCallBack = ok => answers.Add("swap " + ok);
        var view = Open(rig, LuckMapEvent.Angle, 1, answers, (1, Skill(1)));
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        rig.Tap(view, "Background/NormalEventObjContainer/BtnObject/RefreshBtn");
        rig.Tap(view, "ClosePanel/CloseBtn");
        Assert.Equal(["answer False"], answers);
        Assert.Equal(0, rig.AdvertListeners());
        rig.StepSeconds(3f);

        // The next angel room without the swap: no refresh control, no stale swap, no answer without a choice.
        var next = new List<string>();
        view = Open(rig, LuckMapEvent.Angle, 1, next, (1, Skill(2)));
        Assert.False(rig.Shown(view, "Background/NormalEventObjContainer/BtnObject/RefreshBtn"));
        rig.StepSeconds(1f);
        Assert.Empty(next);
        Assert.Equal(["answer False"], answers);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the video steps to queue, and whether the
    /// card should end up taken.
    /// </summary>
    public static TheoryData<string, VideoAdStep[], bool> RestVideos => new()
    {
        { "synchronous success", [VideoAdStep.ImmediateSuccess()], true },
        { "delayed success", [VideoAdStep.DelayedSuccess(2f)], true },
        { "nothing to show", [VideoAdStep.FailureFalse()], false },
        { "failed attempts", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], false },
    };

    /// <summary>
    /// View type 5 puts a video control, Btn_ad, on the card in place of the plain Btn. On success
    /// card 1 is granted, one answer is given and the window closes; on failure nothing is granted,
    /// no answer is given and the window stays open.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestVideos))]
    public void A_rest_card_is_taken_after_its_video_once_and_stays_after_a_failure(string what, VideoAdStep[] script, bool taken)
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Rest, 5, answers, (1, Skill(1)), (2, Skill(2)));
        Assert.True(rig.Shown(view, "Background/NormalEventObjContainer/BtnObject/Event_hint"));
        Assert.False(rig.Shown(view, Card(1) + "/Btn"));
        VideoAdStandIn.Enqueue(script);
        // The fallback is a failure as well, so a success can come only from the steps queued by
        // the row.
        VideoAdStandIn.Fallback = VideoAdStep.FailureFalse();
        rig.Tap(view, Card(1) + "/Btn_ad");
        rig.TapIfShown(view, Card(2) + "/Btn_ad");   // another card while the first one's video plays
        rig.StepSeconds(3f);
        Assert.True((taken ? ["answer True"] : new List<string>()).SequenceEqual(answers), what);
        Assert.Equal(taken ? [1] : new List<int>(), rig.Passives());
        Assert.Equal(!taken, view.isShow);
        Assert.Equal(0, rig.AdvertListeners());
        // The advert event must be logged in every row, including those where the video fails.
        Assert.Contains(rig.Log.Entries, e => e.Text == "AFOtherEvent:AD-floor1-1");
    }

    /// <summary>
    /// View type 2 has one card with a single control for both offers: the skill under key 1 and
    /// the item under key 2, whose count of 3 is displayed on the icon.
    /// </summary>
    [Fact]
    public void The_vampire_grants_both_offers_with_one_toast_and_answers_taken()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Vampire, 2, answers, (1, Skill(1)), (2, Item(201, 3)));
        Assert.Equal("3", view.transform.Find("Background/VampireObjContainer/Item/Ico/Text")!.GetComponent<Vessaro.Engine.UI.Text>()!.text);
        rig.Tap(view, "Background/VampireObjContainer/Item/Btn_blood");
        Assert.Equal([1], rig.Passives());
        Assert.Equal(3, UIUtil.GetGoodsCountByItemId(201));
        Assert.Equal(["answer True"], answers);
    }

    /// <summary>
    /// Without key 1 the control must still work: it grants the offer under key 2, here a skill and
    /// not an item, and logs no error.
    /// </summary>
    [Fact]
    public void A_vampire_room_missing_its_first_offer_grants_the_second_alone()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Vampire, 2, answers, (2, Skill(3)));
        rig.Tap(view, "Background/VampireObjContainer/Item/Btn_blood");
        Assert.Equal([3], rig.Passives());
        Assert.Equal(["answer True"], answers);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// View type 4 takes no offers and has two pages here. The first tap changes the heading and
    /// gives no answer; the second ends the tale. Closing from the last page therefore answers
    /// taken, unlike the card layouts, where the close control refuses.
    /// </summary>
    [Fact]
    public void The_storyteller_turns_one_page_a_tap_and_the_last_tap_answers_taken()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Rest, 4, answers);
        Text(view, "Background/NpcEventObjContainer/Item/name", "Storyteller");
        rig.Tap(view, "Background/NpcEventObjContainer/BtnObject/IgnoreBtn");
        Text(view, "Background/NpcEventObjContainer/Item/name", "The Storyteller's Tale");
        Assert.Empty(answers);
        rig.Tap(view, "ClosePanel/CloseBtn");   // the close control turns the page too
        Assert.Equal(["answer True"], answers);
        Assert.Empty(rig.Passives());
    }

    /// <summary>
    /// The room is given skill 2 but must neither display it nor grant it. Accepting through
    /// ChallengeBtn only answers taken, so the passives stay empty.
    /// </summary>
    [Fact]
    public void A_challenge_room_shows_no_card_it_does_not_give_and_is_taken_with_its_challenge_control()
    {
        using var rig = new RunScreenRig();
        var answers = new List<string>();
        var view = Open(rig, LuckMapEvent.Challenge, 1, answers, (1, Skill(2)));
        Assert.False(rig.Shown(view, Card(1)));
        Assert.True(rig.Shown(view, "Background/NormalEventObjContainer/BtnObject/ChallengeMark"));
        Text(view, "Background/Title/Text", UIUtil.Tips(T_tips.UID.tips_event_challenge_title));
        // The line under the title says what accepting does: the fight.
        Assert.True(rig.Shown(view, "Background/NormalEventObjContainer/BtnObject/Event_hint"));
        Text(view, "Background/NormalEventObjContainer/BtnObject/Event_hint/Text", UIUtil.Tips(T_tips.UID.tips_event_challenge));
        rig.Tap(view, "Background/NormalEventObjContainer/BtnObject/ChallengeBtn");
        Assert.Equal(["answer True"], answers);
        Assert.Empty(rig.Passives());
    }

    /// <summary>
    /// Includes sets with gaps, such as 1 and 3 or 3 alone, where the cards have to move from their
    /// usual places to stay centred.
    /// </summary>
    public static TheoryData<int[]> OfferOrders => new()
    {
        new[] { 1 },
        new[] { 1, 2 },
        new[] { 1, 2, 3 },
        new[] { 1, 3 },
        new[] { 3 },
    };

    [Theory]
    [MemberData(nameof(OfferOrders))]
    public void The_cards_a_window_holds_stand_side_by_side_centred_in_its_frame(int[] orders)
    {
        using var rig = new RunScreenRig();
        // Counts are 10 times the order, so none is 0; a zero count would hide its card and spoil
        // the number expected below.
        var view = Open(rig, LuckMapEvent.Exp, 1, new List<string>(), orders.Select(o => (o, Item(101, 10 * o))).ToArray());
        // The local function reads the variable view each time it is called, so after view is
        // reassigned below it measures the reopened window.
        Vessaro.Engine.Rendering.RectF At(string path) => ((Vessaro.Engine.RectTransform)view.transform.Find(path)!).WorldBounds();
        var frame = At("Background");
        var shown = Enumerable.Range(1, 3).Where(i => rig.Shown(view, Card(i))).Select(i => At(Card(i))).ToList();
        Assert.Equal(orders.Length, shown.Count);
        var left = shown.Min(c => c.X);
        var right = shown.Max(c => c.XMax);
        // Compares the midpoint of the group with the midpoint of the frame and allows 1 unit
        // either way. For orders 1 and 3 the group runs from the left edge of card 1 to the right
        // edge of card 3.
        Assert.InRange((left + right) / 2 - (frame.X + frame.XMax) / 2, -1f, 1f);
        // Cards are listed by order, so each must start at or after the right edge of the one
        // before it; this checks left-to-right order as well as overlap. With a single card the
        // loop does not run.
        for (var i = 1; i < shown.Count; i++)
            Assert.True(shown[i].X >= shown[i - 1].XMax, $"card {i + 1} {shown[i]} overlaps or comes before card {i} {shown[i - 1]}");
        // Opened again with all three, the cards take their own three places back.
        EventMapCtrl.Instance.Finish(false);
        // Reopening with three cards after a smaller set shows that positions shifted for centring
        // are not kept. The frame measured on the first opening serves as the reference again.
        view = Open(rig, LuckMapEvent.Exp, 1, new List<string>(), (1, Item(101, 10)), (2, Item(101, 20)), (3, Item(101, 30)));
        var full = Enumerable.Range(1, 3).Select(i => At(Card(i))).ToList();
        Assert.InRange((full[0].X + full[2].XMax) / 2 - (frame.X + frame.XMax) / 2, -1f, 1f);
        Assert.True(full[0].XMax <= full[1].X && full[1].XMax <= full[2].X);
    }

    /// <summary>
    /// Compares the text at a path below the window's root; a wrong path or a node without a Text
    /// component fails with a null reference, not with an assertion message.
    /// </summary>
    private static void Text(EventMapView view, string path, string expected) =>
        Assert.Equal(expected, view.transform.Find(path)!.GetComponent<Vessaro.Engine.UI.Text>()!.text);

    /// <summary>
    /// Pairs each control with the cards of its own container only, since cards in other containers
    /// belong to other layouts. Paths are relative to Background.
    /// </summary>
    public static TheoryData<string, string[]> ControlsAndCards => new()
    {
        { "NormalEventObjContainer/BtnObject/ChallengeBtn", ["NormalEventObjContainer/Item1", "NormalEventObjContainer/Item2", "NormalEventObjContainer/Item3"] },
        { "NormalEventObjContainer/BtnObject/IgnoreBtn", ["NormalEventObjContainer/Item1", "NormalEventObjContainer/Item2", "NormalEventObjContainer/Item3"] },
        { "NormalEventObjContainer/BtnObject/RefreshBtn", ["NormalEventObjContainer/Item1", "NormalEventObjContainer/Item2", "NormalEventObjContainer/Item3"] },
        { "VampireObjContainer/BtnObject/ChallengeBtn", ["VampireObjContainer/Item"] },
        { "VampireObjContainer/BtnObject/IgnoreBtn", ["VampireObjContainer/Item"] },
        { "NpcEventObjContainer/BtnObject/ChallengeBtn", ["NpcEventObjContainer/Item"] },
        { "NpcEventObjContainer/BtnObject/IgnoreBtn", ["NpcEventObjContainer/Item"] },
        { "CircleObjContainer/PlayButton", ["CircleObjContainer/CircleObject"] },
        { "CircleObjContainer/ConfirmButton", ["CircleObjContainer/CircleObject"] },
        { "CircleObjContainer/PlayButton_AD", ["CircleObjContainer/CircleObject"] },
    };

    [Theory]
    [MemberData(nameof(ControlsAndCards))]
    public void Each_control_of_the_event_window_stands_inside_its_frame_and_clear_of_its_cards(string control, string[] cards)
    {
        using var rig = new RunScreenRig();
        // The window is opened once, as an altar, yet controls of all four containers are
        // measured. Their bounds are read with no check that they are displayed, so one opening
        // serves every row.
        var view = Open(rig, LuckMapEvent.Altar, 1, new List<string>(), (1, Skill(1)));
        Vessaro.Engine.Rendering.RectF At(string path) => ((Vessaro.Engine.RectTransform)view.transform.Find("Background/" + path)!).WorldBounds();
        var frame = ((Vessaro.Engine.RectTransform)view.transform.Find("Background")!).WorldBounds();
        var button = At(control);
        // The frame's rim takes about 20 reference units (13 pixels at 1920 by 1080 scaled to the test screen) of each edge.
        const float rim = 13f;
        // All four edges must lie inside the frame less its rim, so a control that crosses on one
        // side only still fails.
        Assert.True(button.X >= frame.X + rim && button.XMax <= frame.XMax - rim && button.Y >= frame.Y + rim && button.YMax <= frame.YMax - rim,
            $"{control} {button} crosses the frame {frame}");
        // Only an intersection with both width and height above 0 counts as covering, so a control
        // may touch the edge of a card.
        foreach (var card in cards)
            Assert.True(Vessaro.Engine.Rendering.RectF.Intersect(button, At(card)) is not { Width: > 0, Height: > 0 }, $"{control} {button} covers {card} {At(card)}");
    }
}
