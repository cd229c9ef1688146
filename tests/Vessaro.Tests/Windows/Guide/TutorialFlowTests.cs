using Vessaro.Autoplay;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.Windows.Guide;

/// <summary>The tutorial in the real game, from the title of a player who has closed the first-run help.</summary>
[Collection(WorldCollection.Name)]
public sealed class TutorialFlowTests
{
    private const int Merchant = 2, ChestKeeper = 4;

    [Fact]
    public void The_chest_step_opens_the_chests_draws_the_rare_one_and_points_at_the_merchant()
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        using (var store = new SettingsStore(Path.Combine(session.DataFolderPath, SettingsStore.FileName)))
        {
            store.SetInt("isFirst", 1);
            store.SetInt("TotalDiamonds", 300);
            store.Save();
        }
        session.Boot();
        Assert.True(session.StepUntil(() => LoginCtrl.Instance.isArmed, 20f), "the start-up did not finish");
        session.StepSeconds(1.2f);
        UiTap.Tap(session, LoginCtrl.Instance.mainView!.StartButton!);
        session.StepSeconds(2.8f);

        // The checklist lists the six steps and points the hero at the chest keeper.
        var checklist = GuideCtrl.Instance.mainView!;
        Assert.True(checklist.SidePanel!.activeSelf);
        var home = MainGameMgr.Current!.homeMap!;
        Assert.True(home.npcGuid[ChestKeeper].activeSelf);

        // Talking to the chest keeper: the chest guide takes the step over.
        var flow = GuideFlow.Instance;
        Assert.Equal(Config.guide.GetData(1)!.Npc_dialog_target, flow.CheckGuideText(ChestKeeper));
        Assert.False(home.npcGuid[ChestKeeper].activeSelf);
        session.Step();
        var guide = GuideBoxCtrl.Instance.mainView!;
        UiTap.Tap(session, guide.transform.Find("step_1/BtnTouch")!.gameObject);
        session.StepSeconds(0.3f);
        Assert.NotNull(EquipmentExtractCtrl.Instance.mainView);
        Assert.True(guide.step_2!.activeSelf);
        Assert.Equal(1, PlayerSaveData.Instance.guideIndex);

        // Its second button, over the rare chest, completes the step and draws the chest.
        var pieces = PlayerSaveData.GetEquipInfoList().Count;
        UiTap.Tap(session, guide.transform.Find("step_2/BtnTouch")!.gameObject);
        session.StepSeconds(0.3f);
        Assert.Equal(2, PlayerSaveData.Instance.guideIndex);
        Assert.True(checklist.checkBoxs[0].toggle!.isOn);
        Assert.True(home.npcGuid[Merchant].activeSelf);
        Assert.Equal(0, PlayerSaveData.GetDiamonds());
        Assert.True(PlayerSaveData.GetEquipInfoList().Count > pieces);
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }
}
