/*
 * Checks the prestige class offer: acquiring, replacing or keeping a class, redrawing the offer by
 * video, and a group with nothing to offer. Open sets the group, shows the window and records each
 * continue callback in a list, so tests can prove that the run goes on exactly once. Prestige
 * reads the class the hero holds afterwards. Video tests queue their script before tapping the
 * refresh button and count the advert listeners to see that none stays behind.
 */
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows;

[Collection(WorldCollection.Name)]
public sealed class PrestigeTests
{
    // The shipped group of the two prestige classes 19 and 20.
    private const int Group = 2;

    /// <summary>
    /// The group id has to be set before OpenWindow. The callback appends to the list, so two
    /// entries would reveal a choice that continued twice.
    /// </summary>
    private static PrestigeClassView Open(RunScreenRig rig, List<string> calls, int group = Group)
    {
        var ctrl = PrestigeClassCtrl.Instance;
        ctrl.skillListId = group;
        ctrl.OpenWindow();
        ctrl.SelCallBack = () => calls.Add("continue");
        rig.Step();
        return ctrl.mainView!;
    }

    /// <summary>
    /// Gives 0 when no class is held. SingleOrDefault throws when there are two, so a replacement
    /// that left the old class in place would fail here.
    /// </summary>
    private static int Prestige(RunScreenRig rig) =>
        rig.Run.GetPlayerPassiveSkillList().Where(p => p.cfg?.Passive_type == 2).Select(p => p.id).SingleOrDefault();

    [Fact]
    public void A_hero_without_a_class_sees_the_offer_alone_and_acquiring_it_continues_once()
    {
        using var rig = new RunScreenRig();
        var calls = new List<string>();
        var view = Open(rig, calls);
        Assert.True(rig.Shown(view, "PrestigeClassPanel_one/AcquireBtn"));
        Assert.False(rig.Shown(view, "PrestigeClassPanel_two"));
        Assert.False(rig.Shown(view, "CloseBtn"));
        var offered = view.currSkill!.PassiveID;
        rig.Tap(view, "PrestigeClassPanel_one/AcquireBtn");
        Assert.Equal(offered, Prestige(rig));
        Assert.Equal(["continue"], calls);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_held_class_is_replaced_or_kept_and_the_room_continues_once_either_way()
    {
        // Both answers must continue the room once; replacing leaves 20 as the held class and
        // ignoring leaves 19.
        foreach (var replace in new[] { true, false })
        {
            using var rig = new RunScreenRig();
            rig.Run.AddNewPassSkill(19);
            var calls = new List<string>();
            var view = Open(rig, calls);
            // Class 19 is held as often as it may be, so the group can only offer 20.
            Assert.Equal(20, view.currSkill!.PassiveID);
            Assert.True(rig.Shown(view, "PrestigeClassPanel_two/ReplaceBtn"));
            var offered = view.currSkill.PassiveID;
            rig.Tap(view, replace ? "PrestigeClassPanel_two/ReplaceBtn" : "PrestigeClassPanel_two/IgnoreBtn");
            Assert.Equal(replace ? offered : 19, Prestige(rig));
            Assert.Equal(["continue"], calls);
        }
    }

    public static TheoryData<string, VideoAdStep[], bool> Videos => new()
    {
        { "synchronous success", [VideoAdStep.ImmediateSuccess()], true },
        { "delayed success", [VideoAdStep.DelayedSuccess(2f)], true },
        { "nothing to show", [VideoAdStep.FailureFalse()], false },
        { "failed attempts", [VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue(), VideoAdStep.FailureTrue()], false },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_video_draws_a_different_class_once(string what, VideoAdStep[] script, bool redrawn)
    {
        using var rig = new RunScreenRig();
        var calls = new List<string>();
        var view = Open(rig, calls);
        var first = view.currSkill!.PassiveID;
        VideoAdStandIn.Enqueue(script);
        rig.Tap(view, "RefreshButton");
        // The button is gone straight after the tap, before a delayed answer can arrive, and it
        // stays hidden after a failure too, so one showing allows one try.
        Assert.False(rig.Shown(view, "RefreshButton"));
        rig.StepSeconds(3f);
        // The group holds only 19 and 20, so a successful redraw has to show the other class and a
        // failed one the same class.
        Assert.True(redrawn == (view.currSkill!.PassiveID != first), what);
        Assert.False(rig.Shown(view, "RefreshButton"));
        // Whatever the outcome, the view must have dropped its advert listener.
        Assert.Equal(0, rig.AdvertListeners());
    }

    [Fact]
    public void Leaving_while_the_video_plays_drops_it_and_the_next_showing_starts_clean()
    {
        using var rig = new RunScreenRig();
        var calls = new List<string>();
        var view = Open(rig, calls);
        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(2f));
        rig.Tap(view, "RefreshButton");
        // Acquiring the class while the video is pending ends the showing and must remove the
        // listener at once, before the answer comes.
        rig.Tap(view, "PrestigeClassPanel_one/AcquireBtn");
        Assert.Equal(0, rig.AdvertListeners());
        var held = Prestige(rig);
        // Runs past the two seconds after which the video succeeds, so its answer arrives with no
        // showing to receive it.
        rig.StepSeconds(3f);
        calls.Clear();
        view = Open(rig, calls);
        // The offer is read once after reopening and again a second later: a late video result
        // would have changed it. The held class must not change either.
        var offer = view.currSkill?.PassiveID;
        rig.StepSeconds(1f);
        Assert.Equal(offer, view.currSkill?.PassiveID);
        Assert.Equal(held, Prestige(rig));
    }

    [Fact]
    public void A_group_with_no_class_shows_only_the_close_control_and_grants_nothing()
    {
        using var rig = new RunScreenRig();
        var calls = new List<string>();
        // Registers the group with an empty list, so the lookup finds a group that simply has no
        // class in it.
        Vessaro.Tables.Config.skillList.itemData[998] = new List<T_skillList>();
        var view = Open(rig, calls, group: 998);
        Assert.False(rig.Shown(view, "PrestigeClassPanel_one"));
        Assert.False(rig.Shown(view, "PrestigeClassPanel_two"));
        Assert.False(rig.Shown(view, "RefreshButton"));
        // Closing is the only way on here, and it still has to continue the run once, with no
        // class granted.
        rig.Tap(view, "CloseBtn");
        Assert.Equal(0, Prestige(rig));
        Assert.Equal(["continue"], calls);
    }
}
