using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using static Vessaro.Tests.Windows.HomeRig;

namespace Vessaro.Tests.Windows.Login;

[Collection(WorldCollection.Name)]
public sealed class TitleTests
{
    private static LoginView Title(GameRig rig, List<int> entered)
    {
        LoginCtrl.selChapter = entered.Add;
        LoginCtrl.Instance.OpenWindow();
        rig.Step();
        return LoginCtrl.Instance.mainView!;
    }

    [Fact]
    public void A_tap_before_the_load_has_finished_does_nothing()
    {
        using var rig = Open(out var input);
        var entered = new List<int>();
        var title = Title(rig, entered);
        Tap(rig, input, title, "StartButton");
        Assert.Empty(entered);
        Assert.NotNull(LoginCtrl.Instance.mainView);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_game_start), Text(title, "Text"));
    }

    [Fact]
    public void On_the_first_launch_the_tap_enters_chapter_one_without_paying_stamina()
    {
        using var rig = Open(out var input);
        var entered = new List<int>();
        var title = Title(rig, entered);
        var stamina = rig.Profile.pow;
        LoginCtrl.Instance.Start();
        rig.TakeEvents();

        Tap(rig, input, title, "StartButton");
        Assert.Equal([1], entered);
        Assert.Equal(stamina, rig.Profile.pow);
        Assert.Contains(EventMsg.UPDATE_STAMINA, rig.TakeEvents());
        Assert.Null(LoginCtrl.Instance.mainView);
        Assert.Null(GuideCtrl.Instance.mainView);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(7, false)]
    public void On_later_launches_the_tap_opens_the_checklist_while_the_tutorial_runs_and_otherwise_only_closes(int step, bool checklist)
    {
        using var rig = Open(out var input);
        rig.Profile.SetIsnFirst();
        rig.Profile.guideIndex = step;
        var entered = new List<int>();
        var title = Title(rig, entered);
        LoginCtrl.Instance.Start();

        Tap(rig, input, title, "StartButton");
        Assert.Empty(entered);
        Assert.Null(LoginCtrl.Instance.mainView);
        Assert.Equal(checklist, GuideCtrl.Instance.mainView != null);
    }
}
