/*
 * Exercises the idle window against a rig's profile, store and events. It follows workers from a
 * tap on a post, through a reservation in workerCount2, to a confirmed placement in workerCount1
 * that is saved. Further tests cover cancelling reservations, collecting awards after an absence,
 * and the window's event listener across destruction and reopening. Two theories check the yield
 * text and icon spacing on IdleItem without a window.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;
using static Vessaro.Tests.Windows.HomeRig;

namespace Vessaro.Tests.Windows.Idle;

[Collection(WorldCollection.Name)]
public sealed class IdleWindowTests
{
    /// <summary>
    /// Steps one frame after opening so the view is up before it is read. Profile values that the
    /// view shows have to be set before this call.
    /// </summary>
    private static IdleView OpenIdle(GameRig rig)
    {
        IdleCtrl.Instance.OpenWindow();
        rig.Step();
        return IdleCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Other code may listen to this event too, so the result is compared with an earlier count and
    /// not with a fixed number.
    /// </summary>
    private static int Listeners() => CoreMgr.events!.ListenerCount(EventMsg.UPDATA_IDLEINFO);

    [Fact]
    public void Workers_are_sent_to_posts_by_tapping_them_in_the_allot_view_and_confirmed_into_the_store()
    {
        using var rig = Open(out var input);
        rig.Profile.unlockChapter = 2;
        rig.Profile.unlockChapterDepth = 3;   // four workers
        var view = OpenIdle(rig);
        Assert.Equal("4/4", Text(view, "content/go_leftView/bg/go_allotBtn/la_allotBtnNum"));
        Assert.True(Shown(view, "content/go_rightView/go_state1/la_noTimerTips"));

        // In the rewards view a tap on a post sends nobody.
        var library = view.idleItemList[1];
        rig.Tap(input, library.transform);
        Assert.Equal(0, rig.Profile.idleInfo2.workerCount2);

        Tap(rig, input, view, "content/go_leftView/bg/go_allotBtn");
        Assert.True(Shown(view, "content/go_rightView/go_state2"));
        // Each tap in the allot view reserves one worker, so two taps give the post a workerCount2
        // of 2 while the confirmed count stays 0.
        rig.Tap(input, library.transform);
        rig.Tap(input, library.transform);
        Assert.Equal((0, 2), (rig.Profile.idleInfo2.workerCount1, rig.Profile.idleItemInfoList[1].workerCount2));
        Assert.Equal("2 materials / hour", library.la_yield!.text);
        // One state per worker icon: the two reserved workers read 2 and the two free ones 3.
        // After confirming, the same two read 1.
        Assert.Equal([2, 2, 3, 3], view.idelWorkerItemList.Select(w => w.state).ToArray());
        Assert.Equal("2/4", Text(view, "content/go_rightView/go_state2/go_clear/la_clearNumText"));
        // Reservations live only in memory; the posts reach the store when the affirm button is
        // tapped.
        Assert.False(rig.Store.HasKey("idleItemInfoList"));

        Tap(rig, input, view, "content/go_leftView/bg/go_affirmBtn");
        Assert.Equal((2, 0), (rig.Profile.idleInfo2.workerCount1, rig.Profile.idleInfo2.workerCount2));
        Assert.Contains("\"workerCount1\":2", rig.Text("idleItemInfoList"));
        Assert.Equal([1, 1, 3, 3], view.idelWorkerItemList.Select(w => w.state).ToArray());
        // Confirming the first workers starts the clock at the current time.
        Assert.Equal(rig.Now, rig.Profile.idleInfo2.timer);

        // Closing from the allot view goes back to the rewards view; from there it closes.
        view.OnClose();
        Assert.Equal(IdleView.Rewards, view.state);
        Assert.True(view.isShow);
        Assert.Equal("2/4", Text(view, "content/go_leftView/bg/go_allotBtn/la_allotBtnNum"));
        Assert.True(Shown(view, "content/go_rightView/go_state1/la_haveTimer"));
        // In the rewards view OnClose closes the window, and the frame after it is needed before
        // mainView is gone.
        view.OnClose();
        rig.Step();
        Assert.Null(IdleCtrl.Instance.mainView);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Leaving_the_allot_view_with_reserved_workers_asks_first_and_sends_them_back_on_yes()
    {
        using var rig = Open(out var input);
        var view = OpenIdle(rig);
        view.ClickAllot();
        rig.Tap(input, view.idleItemList[0].transform);
        Assert.Equal(1, rig.Profile.idleInfo2.workerCount2);

        // With a worker still reserved, OnClose only raises the question. The view stays in Allot
        // until backSelFun gets an answer.
        view.OnClose();
        Assert.Equal(IdleView.Allot, view.state);
        var box = MessageBoxCtrl.Instance;
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_idle_cancel_hint), box.msg);
        box.backSelFun!(false);
        Assert.Equal((IdleView.Allot, 1), (view.state, rig.Profile.idleInfo2.workerCount2));

        view.OnClose();
        // Yes has to return the worker on both sides: the idle info and the post each drop their
        // reserved count to 0.
        box.backSelFun!(true);
        Assert.Equal((IdleView.Rewards, 0, 0), (view.state, rig.Profile.idleInfo2.workerCount2, rig.Profile.idleItemInfoList[0].workerCount2));
    }

    [Fact]
    public void Awards_show_in_whole_rows_of_four_and_collecting_grants_them_and_restarts_the_clock()
    {
        using var rig = Open(out _);
        var p = rig.Profile;
        var idle = p.idleInfo2;
        // Places one worker on the mine directly through the profile, so the window first opens
        // with the clock running and no awards yet.
        p.idleItemInfoList[0].AllotWorkerCount(idle.AllotWorkerCount());
        idle.AffirmWorkerCount();
        p.idleItemInfoList[0].AffirmWorkerCount();
        idle.UpdateTimer();

        var view = OpenIdle(rig);
        // An empty award list still draws one full row of four slots, and the collect button is
        // grey.
        Assert.Equal(4, view.goodsItemList.Count);
        Assert.True(view.transform.Find("content/go_rightView/go_state1/go_get")!.GetComponent<Vessaro.Engine.UI.Image>()!.grey);

        // Three hours away with one worker on the mine: three rolls are made before the first drawing.
        view.OnClose();
        rig.Step();
        rig.Advance(3 * 3600 + 5);
        // Two more kinds of item join the gold from the mine, giving three kinds in all. They are
        // added before the window reopens so that its first drawing includes them.
        PlayerSaveData.AddIdleAward([new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 201, 2, 1, 0), new ExtractGainItem(T_chest.CHEST_TYPE.EQUIP, 10102, 1, 1, 1)]);
        view = OpenIdle(rig);
        Assert.Equal(3, idle.exchangeCount);
        var shown = IdleView.PaddedAwards();
        // Three kinds do not fill a row of four, so one filler entry with the id 9999 is appended.
        Assert.Equal([101, 201, 10102, 9999], shown.Select(a => a.itemID));
        Assert.Equal(4, view.goodsItemList.Count);
        Assert.Equal("03:00:05", Text(view, "content/go_rightView/go_state1/la_timer"));

        // Both amounts are read before collecting, since collecting empties the pending list.
        var gold = PlayerSaveData.GetGolds();
        var pending = PlayerSaveData.GetIdleAwardList().First(a => a.itemID == 101).itemNum;
        view.OnClickGet();
        Assert.Equal(gold + pending, PlayerSaveData.GetGolds());
        Assert.Empty(PlayerSaveData.GetIdleAwardList());
        // Collecting clears the carried time and the roll count and starts the clock again from
        // now.
        Assert.Equal((rig.Now, 0, 0), (idle.timer, idle.exchangeCount, idle.timerAdd));
        Assert.Equal("[]", rig.Text("idleAward"));
        Assert.Equal(4, view.goodsItemList.Count);
    }

    [Fact]
    public void A_destroyed_idle_window_stops_listening_and_a_new_one_listens_once()
    {
        using var rig = Open(out _);
        var before = Listeners();
        OpenIdle(rig);
        Assert.Equal(before + 1, Listeners());

        // Another window of the same layer destroys it.
        GuideMainCtrl.Instance.OpenWindow();
        rig.Step();
        Assert.Null(IdleCtrl.Instance.mainView);
        Assert.Equal(before, Listeners());
        // Sent while the window is destroyed: a handler left behind would still run here, and an
        // error it logged would fail the check at the end.
        CoreMgr.Send(EventMsg.UPDATA_IDLEINFO);

        OpenIdle(rig);
        Assert.Equal(before + 1, Listeners());
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// The yield is hundredths times workers, divided by 100 and without trailing zeros: 250 × 2
    /// gives 5, 125 × 1 gives 1.25 and 1 × 3 gives 0.03.
    /// </summary>
    [Theory]
    [InlineData(250, 2, "5")]
    [InlineData(2500, 3, "75")]
    [InlineData(125, 1, "1.25")]
    [InlineData(1, 3, "0.03")]
    public void A_posts_yield_is_a_short_decimal(int hundredths, int workers, string shown) =>
        Assert.Equal(shown, IdleItem.Yield(hundredths, workers));

    /// <summary>
    /// Up to eight icons the position is 70 × i, so icon 7 stands at 490. From nine on it is i ×
    /// 540 / count: 8 × 540 / 9 = 480 and 11 × 540 / 12 = 495.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 140)]
    [InlineData(8, 7, 490)]
    [InlineData(9, 8, 480)]    // nine or more share 540 units
    [InlineData(12, 11, 495)]
    public void Worker_icons_stand_seventy_apart_until_there_are_too_many(int count, int i, float x) =>
        Assert.Equal(x, IdleItem.IconX(i, count));
}
