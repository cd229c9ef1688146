using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Profile;

/// <summary>Where the player hears of damaged parts of the save: on the start-up screen in one line, later by a toast of the new parts.</summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedSaveTests
{
    [Fact]
    public void Parts_wait_for_the_start_up_screen_share_one_line_there_and_are_toasted_once_it_has_gone()
    {
        using var rig = GameRig.ForProfile();
        var toasts = new List<string>();
        DamagedSave.toast = toasts.Add;
        var overlay = GameObject.CreateRect("LoadingUI").AddComponent<LoadingUI>();
        overlay.ShowNotice("an earlier notice");

        DamagedSave.Add("EquipInfo");
        Assert.Equal("an earlier notice", overlay.notice);

        DamagedSave.ShowOn(overlay);
        DamagedSave.Add("ShopBuyTimes");
        DamagedSave.Add("EquipInfo");

        Assert.Equal(["an earlier notice", DamagedSave.Text(["EquipInfo", "ShopBuyTimes"])], overlay.notice.Split('\n'));
        Assert.Contains(rig.SettingsPath, overlay.notice);
        Assert.Empty(toasts);

        DamagedSave.StartScreenGone();
        DamagedSave.Add("idleAward");
        DamagedSave.Add("ShopBuyTimes");

        Assert.Equal([DamagedSave.Text(["idleAward"])], toasts);
    }
}
