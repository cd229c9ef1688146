using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Windows.Guide;

/// <summary>The tutorial in the real game, from the title of a new player who has closed the first-run help.</summary>
[Collection(WorldCollection.Name)]
public sealed class TutorialFlowTests
{
    private const int Merchant = 2, ChestKeeper = 4;

    /// <summary>Puts the hero on a home character, as walking there would, and lets the contact land.</summary>
    private static void StandAt(AutoplaySession session, string character)
    {
        var home = MainGameMgr.Current!.homeMap!;
        var spot = home.transform.Find("NPC/" + character)!.position;
        var hero = MainGameMgr.Current.Player!;
        hero.transform.position = new Vector3(spot.X, spot.Y, hero.transform.position.Z);
        session.StepSeconds(0.4f);
    }

    private static void LeaveCharacter(AutoplaySession session)
    {
        var born = MainGameMgr.Current!.homeMap!.getBorn!.position;
        var hero = MainGameMgr.Current.Player!;
        hero.transform.position = new Vector3(born.X, born.Y, hero.transform.position.Z);
        session.StepSeconds(0.4f);
    }

    /// <summary>
    /// A new player who has closed the first-run help, started from the title and standing at home;
    /// <paramref name="dataFolder"/> may put files of its own into the data folder before the start.
    /// </summary>
    internal static AutoplaySession NewPlayerAtHome(Action<string>? dataFolder = null)
    {
        var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        dataFolder?.Invoke(session.DataFolderPath);
        using (var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName)))
        {
            store.SetInt("isFirst", 1);
            store.Save();
        }
        session.Boot();
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 20f), "the start-up did not finish");
        session.StepSeconds(1.2f);
        UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
        session.StepSeconds(2.8f);
        return session;
    }

    private static void Key(AutoplaySession session, KeyCode key)
    {
        session.Input.KeyDown(key);
        session.Step();
        session.Input.KeyUp(key);
        session.StepSeconds(0.3f);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.J)]
    public void The_chest_guide_s_first_button_answers_the_action_keys_where_a_click_would_reach_it(KeyCode key)
    {
        using var session = NewPlayerAtHome();
        StandAt(session, "equipment_extract");
        var guide = GuideBoxCtrl.Instance.mainView!;
        Assert.True(guide.step_1!.activeInHierarchy);

        // The skill keys have no button of their own here: the guide stays at its first step.
        Key(session, KeyCode.K);
        Key(session, KeyCode.L);
        Assert.False(EquipmentExtractCtrl.Instance.IsOpen);

        // Under a window that covers the guide's button a key presses nothing, as a click would not.
        MessageBoxCtrl.Instance.ShowBox("A question over the guide", MessageBoxCtrl.DefaultTitle);
        session.StepSeconds(0.3f);
        Key(session, key);
        Assert.False(EquipmentExtractCtrl.Instance.IsOpen);
        var box = MessageBoxCtrl.Instance.msgWindow!;
        box.OnClickBack(box.NotBtn!);
        session.StepSeconds(0.3f);

        Key(session, key);
        Assert.True(EquipmentExtractCtrl.Instance.IsOpen);
        Assert.True(guide.step_2!.activeInHierarchy);
        Assert.Equal(1, PlayerSaveData.Instance.guideIndex);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    [Fact]
    public void A_new_player_is_led_through_the_chest_step_and_the_merchant_step_by_the_hud()
    {
        using var session = NewPlayerAtHome();

        // The checklist lists the six steps and points the hero at the chest keeper.
        var checklist = GuideCtrl.Instance.mainView!;
        Assert.True(checklist.SidePanel!.activeSelf);
        var home = MainGameMgr.Current!.homeMap!;
        Assert.True(home.npcGuid[ChestKeeper].activeSelf);
        var hud = MainFightCtrl.Instance.mainView!;
        var diamonds = PlayerSaveData.GetDiamonds();

        // Walking up to the chest keeper: the bubble says the step's line, the mark goes and the chest guide takes over.
        StandAt(session, "equipment_extract");
        Assert.Equal(Config.guide.GetData(1)!.Npc_dialog_target, hud.dialogText!.text);
        Assert.False(home.npcGuid[ChestKeeper].activeSelf);
        var guide = GuideBoxCtrl.Instance.mainView!;
        Assert.True(guide.step_1!.activeSelf);

        // Its first button is the action button at the keeper: the chests open, the step waits for the chest.
        UiTap.Tap(session, guide.transform.Find("step_1/BtnTouch")!.gameObject);
        session.StepSeconds(0.3f);
        Assert.NotNull(EquipmentExtractCtrl.Instance.mainView);
        Assert.True(guide.step_2!.activeSelf);
        Assert.Equal(1, PlayerSaveData.Instance.guideIndex);

        // Its second button, over the rare chest, draws the new player's free chest and completes the step.
        var pieces = PlayerSaveData.GetEquipInfoList().Count;
        UiTap.Tap(session, guide.transform.Find("step_2/BtnTouch")!.gameObject);
        session.StepSeconds(0.3f);
        Assert.Equal(2, PlayerSaveData.Instance.guideIndex);
        Assert.True(checklist.checkBoxs[0].toggle!.isOn);
        Assert.True(home.npcGuid[Merchant].activeSelf);
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.True(PlayerSaveData.GetEquipInfoList().Count > pieces);
        EquipmentExtractCtrl.Instance.Remove();
        session.StepSeconds(0.3f);

        // The keeper is now the previous character: its parting line, and the mark stays on the merchant.
        LeaveCharacter(session);
        StandAt(session, "equipment_extract");
        var step2 = Config.guide.GetData(2)!;
        Assert.Equal(step2.Npc_dialog_previous, hud.dialogText.text);
        LeaveCharacter(session);
        Assert.True(home.npcGuid[Merchant].activeSelf);

        // The merchant says the step's line; the press of the action button completes the step and opens the shop.
        StandAt(session, "shop");
        Assert.Equal(step2.Npc_dialog_target, hud.dialogText.text);
        Assert.False(home.npcGuid[Merchant].activeSelf);
        Assert.Equal(2, PlayerSaveData.Instance.guideIndex);
        UiTap.Tap(session, hud.npcTouchBtn!);
        session.StepSeconds(0.3f);
        Assert.Equal(3, PlayerSaveData.Instance.guideIndex);
        Assert.True(checklist.checkBoxs[1].toggle!.isOn);
        Assert.NotNull(ShopCtrl.Instance.mainView);
        Assert.True(home.npcGuid[GuideNpc.KindOf(Config.guide.GetData(3)!.Npc_role_id)].activeSelf);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
