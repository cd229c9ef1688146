/*
 * Checks keyboard handling over the equipment windows with synthetic key input. Press sends a key
 * through the rig's frames, where the component added by the test reacts to it, and the test then
 * asks the window controllers what is open.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class EquipmentKeysTests
{
    /// <summary>
    /// Runs a frame with the key down and another with it up, so that pressing the same key again
    /// counts as a new press.
    /// </summary>
    private static void Press(GameRig rig, SyntheticInputSource keys, KeyCode key)
    {
        keys.KeyDown(key);
        rig.Step();
        keys.KeyUp(key);
        rig.Step();
    }

    [Fact]
    public void The_developer_keys_open_the_bag_upgrade_and_compose_windows()
    {
        using var rig = new GameRig().WithTables().WithProfile();
        // Set before the MyTest component is added, so its first frame already runs in developer
        // mode.
        AppConst.WorkMode = AppConst.WorkModeDef.Develop;
        var keys = rig.WithWindows();
        new GameObject("MyTest").AddComponent<MyTest>();
        rig.Step();

        Press(rig, keys, KeyCode.F1);
        Assert.True(EquipmentCheckCtrl.Instance.IsOpen);
        Press(rig, keys, KeyCode.F2);
        Assert.True(EquipmentupgradeCtrl.Instance.IsOpen);
        Press(rig, keys, KeyCode.F3);
        Assert.True(EquipmentComposeCtrl.Instance.IsOpen);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Escape_closes_the_popup_on_top_then_its_screen_and_only_then_leaves()
    {
        using var rig = new GameRig().WithTables().WithProfile();
        var keys = rig.WithWindows();
        GameWiring.WireAll();
        var leaves = 0;
        // Counts the attempts to leave in place of really leaving, so the test can show that the
        // first two presses do not get that far.
        AndroidKey.winOut = () => leaves++;
        new GameObject("AndroidKey").AddComponent<AndroidKey>();
        EquipmentCheckCtrl.Instance.OpenWindow();
        rig.Step();
        EquipmentTipsCtrl.Instance.OpenWindow();
        EquipmentTipsCtrl.Instance.SetData(PlayerSaveData.GetEquipInfoList()[0]);
        // A toast over it all holds no input: the key still goes to the popup below.
        TipsLogCtrl.instance.ShowMsg("Upgrade complete!");
        rig.Step();

        Press(rig, keys, KeyCode.Escape);
        Assert.Null(EquipmentTipsCtrl.Instance.mainView);
        Assert.True(EquipmentCheckCtrl.Instance.IsOpen);
        Press(rig, keys, KeyCode.Escape);
        Assert.False(EquipmentCheckCtrl.Instance.IsOpen);
        Assert.Equal(0, leaves);
        // With the popup and the bag both closed, nothing is left to take the key and it reaches
        // winOut.
        Press(rig, keys, KeyCode.Escape);
        Assert.Equal(1, leaves);
    }
}
