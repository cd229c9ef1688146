/*
 * Checks the pick of passives offered during a run: which cards it shows, how it is headed and how
 * it holds game time. Tests open it through MetamagicCtrl and read the result from the cards, the
 * time scale and the run's passives. ListOf narrows the loaded skill list to force the cases with
 * too few passives, and must be called before Open.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class PickTests
{
    private static MetamagicView Open(RunScreenRig rig)
    {
        MetamagicCtrl.Instance.OpenWindow();
        rig.Step();
        return MetamagicCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Hidden cards are left out before their skillcfg is read, so a short list gives fewer ids.
    /// </summary>
    private static List<int> Cards(MetamagicView view) =>
        view.items.Where(c => c.gameObject.activeSelf).Select(c => c.skillcfg!.PassiveID).ToList();

    /// <summary>The pick's three orders all draw from list 1; keep only these passives in it.</summary>
    private static void ListOf(params int[] passives)
    {
        // Removes rows from the loaded table itself. With no arguments nothing is contained, so
        // the list becomes empty.
        var rows = Vessaro.Tables.Config.skillList.GetData(1)!;
        rows.RemoveAll(r => !passives.Contains(r.Passive_id));
    }

    [Fact]
    public void Three_orders_of_one_list_show_three_different_passives()
    {
        // One draw could give three different cards by luck, so ten seeds are tried, each in a
        // fresh rig and seeded before the pick opens.
        for (var seed = 0; seed < 10; seed++)
        {
            using var rig = new RunScreenRig();
            MyUtil.SeedRandom(seed);
            var cards = Cards(Open(rig));
            Assert.Equal(3, cards.Count);
            Assert.Equal(3, cards.Distinct().Count());
            Assert.Empty(rig.Log.Errors);
        }
    }

    [Fact]
    public void The_level_up_pick_is_headed_as_a_level_up_while_an_event_room_keeps_its_own_heading()
    {
        using var rig = new RunScreenRig();
        var pick = Open(rig).titletxt!.text;
        MetamagicCtrl.Instance.Close();
        var events = EventMapCtrl.Instance;
        // The event, its type and the view type have to be set before OpenWindow.
        events.currMapEvent = Vessaro.Tables.Config.mapEvent.GetData(1)![0];
        events.selEvnetType = (int)LuckMapEvent.Altar;
        events.selViewType = 1;
        events.OpenWindow();
        rig.Step();
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_levelup_pick), pick);
        Assert.Contains("Level up", pick);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_event_upgrade), events.mainView!.titletxt!.text);
        Assert.NotEqual(pick, events.mainView.titletxt.text);
    }

    [Fact]
    public void With_two_passives_left_the_third_card_is_hidden()
    {
        using var rig = new RunScreenRig();
        ListOf(2, 3);
        var view = Open(rig);
        // The draw order is random, so the ids are sorted before comparing; the card at index 2
        // has nothing left to show.
        Assert.Equal([2, 3], Cards(view).Order().ToList());
        Assert.False(view.items[2].gameObject.activeSelf);
    }

    [Fact]
    public void Game_time_stands_still_while_the_pick_is_open_and_runs_at_one_after_the_choice()
    {
        using var rig = new RunScreenRig();
        // Starts at half speed so that the 1 expected after the choice shows a fixed value and not
        // the earlier speed put back.
        World.Current.Time.timeScale = 0.5f;
        var fired = 0;
        // A one-second game timer serves as the probe: 200 frames with the pick open must not fire
        // it, but 1.1 seconds after the choice must.
        TimerManager.runTimeOnce(1f, () => fired++);
        var view = Open(rig);
        Assert.Equal(0f, World.Current.Time.timeScale);
        rig.Step(200);
        Assert.Equal(0, fired);
        var id = view.items[1].skillcfg!.PassiveID;
        rig.Tap(view, "Background/Metamagiccontainer/" + view.items[1].name + "/Button");
        Assert.Equal([id], rig.Passives());
        Assert.False(view.isShow);
        Assert.Equal(1f, World.Current.Time.timeScale);
        rig.StepSeconds(1.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_pick_with_nothing_left_to_offer_closes_at_once_and_time_runs_on()
    {
        using var rig = new RunScreenRig();
        // With the list empty the pick has to close without a tap, put the time scale at 1 and
        // grant no passive.
        ListOf();
        var view = Open(rig);
        rig.Step();
        Assert.False(view.isShow);
        Assert.Equal(1f, World.Current.Time.timeScale);
        Assert.Empty(rig.Passives());
        Assert.Empty(rig.Log.Errors);
    }
}
