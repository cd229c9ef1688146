/*
 * Plays the tutorial headless: the checklist window, the chest guide box and the help pages, all
 * on a rig from HomeRig.Open. Progress is the profile's guideIndex, the step now due, so 7 means
 * all six are done. For steps completed by the action button, CheckGuideText, called as a
 * character is spoken to, arms the step if that character is its target, and a later
 * CheckShowGuidePrefab completes it. The chest step is completed by the guide box's second button
 * instead. The windows are singletons whose views are read after a frame has run.
 */
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;
using static Vessaro.Tests.Windows.HomeRig;

namespace Vessaro.Tests.Windows.Guide;

/// <summary>
/// The tests share singletons such as GuideCtrl.Instance and the Config tables, and one xUnit
/// collection keeps its tests from running in parallel with each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GuideStepsTests
{
    // Hub kinds of the home characters.
    private const int Teleporter = 0, Smith = 1, Merchant = 2, Alchemist = 3, ChestKeeper = 4, Herald = 5, Foreman = 6;

    /// <summary>
    /// The role ids, the hub kinds and the previous ids number the same characters differently. The
    /// herald has no previous id, so it gives NONE. NONE itself and the undefined role 8 both give
    /// GuideNpc.None, which cannot be turned back into one role, so the way back is checked for
    /// real characters only.
    /// </summary>
    [Theory]
    [InlineData(T_guide.NPC_ROLE_ID.npc_bx, ChestKeeper, T_guide.NPC_ROLE_ID_PREVIOUS.npc_bx)]
    [InlineData(T_guide.NPC_ROLE_ID.npc_jt, Herald, T_guide.NPC_ROLE_ID_PREVIOUS.NONE)]
    [InlineData(T_guide.NPC_ROLE_ID.npc_cs, Teleporter, T_guide.NPC_ROLE_ID_PREVIOUS.npc_cs)]
    [InlineData(T_guide.NPC_ROLE_ID.npc_kq, Foreman, T_guide.NPC_ROLE_ID_PREVIOUS.npc_kq)]
    [InlineData(T_guide.NPC_ROLE_ID.NONE, GuideNpc.None, T_guide.NPC_ROLE_ID_PREVIOUS.NONE)]
    [InlineData((T_guide.NPC_ROLE_ID)8, GuideNpc.None, T_guide.NPC_ROLE_ID_PREVIOUS.NONE)]
    public void The_three_numberings_of_the_home_characters_convert_into_each_other(T_guide.NPC_ROLE_ID role, int kind, T_guide.NPC_ROLE_ID_PREVIOUS previous)
    {
        Assert.Equal(kind, GuideNpc.KindOf(role));
        Assert.Equal(previous, GuideNpc.PreviousIdOf(kind));
        if (GuideNpc.IsCharacter(role)) Assert.Equal(role, GuideNpc.RoleIdOf(kind));
    }

    /// <summary>
    /// Runs one frame between opening the window and reading mainView, which the callers use as
    /// non-null.
    /// </summary>
    private static GuideView Checklist(GameRig rig)
    {
        GuideCtrl.Instance.OpenWindow();
        rig.Step();
        return GuideCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Position i holds step i + 1, so a guideIndex of 4 should read as three ticks followed by
    /// three blanks.
    /// </summary>
    private static bool[] Ticks(GuideView view) => view.checkBoxs.Select(c => c.toggle!.isOn).ToArray();

    [Fact]
    public void A_new_player_walks_the_six_steps_in_order_and_the_checklist_ends_itself()
    {
        using var rig = Open(out _);
        var profile = rig.Profile;
        var flow = GuideFlow.Instance;
        var view = Checklist(rig);
        Assert.Equal(new bool[6], Ticks(view));
        // The six labels are the tips 103 to 108, in step order.
        Assert.Equal(Enumerable.Range(103, 6).Select(id => UIUtil.Tips((T_tips.UID)id)), view.checkBoxs.Select(c => c.label!.text));
        rig.StepSeconds(2.6f);
        Assert.True(view.SidePanel!.activeSelf);

        // Step 1 belongs to the chest guide: talking to the chest keeper opens it; the action button does not advance.
        var step1 = Config.guide.GetData(1)!;
        // The merchant is not the target of step 1, so it gives the line for other characters and
        // arms nothing; the keeper's line on the next call is what brings up the chest guide.
        Assert.Equal(step1.Other_npc_dialog, flow.CheckGuideText(Merchant));
        Assert.Equal(step1.Npc_dialog_target, flow.CheckGuideText(ChestKeeper));
        rig.Step();
        var chestGuide = GuideBoxCtrl.Instance.mainView!;
        Assert.True(chestGuide.step_1!.activeSelf);
        flow.CheckShowGuidePrefab();
        Assert.Equal(1, profile.guideIndex);
        // Its first button presses the HUD's action button: away from the chest keeper that opens nothing and
        // the guide stays on its first step; at the keeper the chests open.
        GuideFlow.pressAction = () => { };
        // pressAction stands for the HUD's action button. The empty delegate acts out a press away
        // from the keeper, and the one set next opens the chest window as a press at the keeper
        // would.
        chestGuide.ClickNcpTouch();
        Assert.True(chestGuide.step_1.activeSelf);
        GuideFlow.pressAction = () => EquipmentExtractCtrl.Instance.OpenWindow();
        chestGuide.ClickNcpTouch();
        rig.Step();
        Assert.True(chestGuide.step_2!.activeSelf);
        Assert.NotNull(EquipmentExtractCtrl.Instance.mainView);
        // Its second button completes the step and draws the rare chest, free for a new player.
        var diamonds = PlayerSaveData.GetDiamonds();
        var pieces = PlayerSaveData.GetEquipInfoList().Count;
        chestGuide.ClickRareTouch();
        Assert.Equal(2, profile.guideIndex);
        Assert.Equal([true, false, false, false, false, false], Ticks(view));
        // An unchanged diamond count together with more equipment shows that the draw happened and
        // cost nothing.
        Assert.Equal(diamonds, PlayerSaveData.GetDiamonds());
        Assert.True(PlayerSaveData.GetEquipInfoList().Count > pieces);

        // Steps 2 to 6: the target's line arms the step, the next press of the action button completes it.
        foreach (var (step, target, previous) in new[] { (2, Merchant, ChestKeeper), (3, Smith, Merchant), (4, Alchemist, Smith), (5, Foreman, Alchemist), (6, Teleporter, Foreman) })
        {
            var row = Config.guide.GetData(step)!;
            // A press after the previous character's line must leave the step alone; only one
            // after the target's line moves it on. For step 2, the chest keeper and a press keep
            // guideIndex at 2, then the merchant and a press make it 3 and tick box 1.
            Assert.Equal(row.Npc_dialog_previous, flow.CheckGuideText(previous));
            flow.CheckShowGuidePrefab();
            Assert.Equal(step, profile.guideIndex);
            Assert.Equal(row.Npc_dialog_target, flow.CheckGuideText(target));
            flow.CheckShowGuidePrefab();
            Assert.Equal(step + 1, profile.guideIndex);
            Assert.True(Ticks(view)[step - 1]);
        }

        Assert.True(profile.CheckIsMaxGuide());
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_guide_title_finish), view.TitleText!.text);
        // The finished checklist stays up for its end sequence: it is still open after 5.4 seconds
        // and gone by 5.6.
        rig.StepSeconds(5.4f);
        Assert.NotNull(GuideCtrl.Instance.mainView);
        rig.StepSeconds(0.2f);
        Assert.Null(GuideCtrl.Instance.mainView);
        // With the tutorial over, even the last step's target has no guide line, and the stored
        // index is 7, one past the last step.
        Assert.Equal(string.Empty, flow.CheckGuideText(Teleporter));
        Assert.Equal(7, rig.Store.GetInt("guideIndex"));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void The_checklist_shows_the_finished_steps_ticked_when_it_opens_again()
    {
        using var rig = Open(out _);
        rig.Profile.guideIndex = 4;
        var view = Checklist(rig);
        Assert.Equal([true, true, true, false, false, false], Ticks(view));
        Assert.False(view.SidePanel!.activeSelf);
        // The title is still at full size after 1.4 seconds. By 2.6 seconds it has shrunk to
        // almost nothing and the side panel is showing.
        rig.StepSeconds(1.4f);
        Assert.Equal(System.Numerics.Vector3.One, view.TitlePanel!.transform.localScale);
        rig.StepSeconds(1.2f);
        Assert.True(view.SidePanel.activeSelf);
        Assert.True(view.TitlePanel.transform.localScale.X < 0.01f);
    }

    [Fact]
    public void The_chest_step_completed_last_leaves_the_tutorial_finished_without_the_end_sequence()
    {
        using var rig = Open(out _);
        rig.Profile.guideIndex = 6;
        // Turns the last step into a chest guide step, so that the guide box's button completes it
        // and not the action button.
        Config.guide.GetData(6)!.Force_guide_prefab = GuideFlow.ChestGuide;
        var view = Checklist(rig);
        GuideFlow.Instance.CheckGuideText(Teleporter);
        rig.Step();
        GuideBoxCtrl.Instance.mainView!.ClickRareTouch();
        Assert.Equal(7, rig.Profile.guideIndex);
        // Six seconds is longer than the end sequence needs to close the window, so an open
        // checklist still under its starting title shows that the sequence did not run.
        rig.StepSeconds(6f);
        Assert.NotNull(GuideCtrl.Instance.mainView);
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_guide_title_start), view.TitleText!.text);
    }

    [Fact]
    public void The_help_pages_always_start_on_the_first_page()
    {
        using var rig = Open(out var input);
        GuideMainCtrl.Instance.OpenWindow();
        rig.Step();
        var pages = GuideMainCtrl.Instance.mainView!;
        Tap(rig, input, pages, "BtnFirst");
        Tap(rig, input, pages, "BtnNext");
        Assert.True(pages.tap3!.activeSelf);
        Tap(rig, input, pages, "BtnClose");
        Assert.Null(GuideMainCtrl.Instance.mainView);

        // The window was closed on its third page, so opening it again would show that page if the
        // choice were kept.
        GuideMainCtrl.Instance.OpenWindow();
        rig.Step();
        pages = GuideMainCtrl.Instance.mainView!;
        Assert.Equal((true, false, false), (pages.tap1!.activeSelf, pages.tap2!.activeSelf, pages.tap3!.activeSelf));
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_guide_hint_joystick), Text(pages, "Middle/tap1/tips_guide_hint_joystick"));
    }

    [Fact]
    public void The_help_pages_show_the_icons_of_the_skills_on_the_skill_buttons()
    {
        using var rig = Open(out _);
        GuideMainCtrl.Instance.OpenWindow();
        rig.Step();
        var pages = GuideMainCtrl.Instance.mainView!;
        pages.ClickFirst();
        // The page names each button by the kind of its skill: basic, burst, support.
        string[] nodeOfKind = ["", "Ordinary", "Burst", "Support"];
        var skills = PlayerSaveData.GetPlayerWerEquipSkillId().Select(id => Config.skilldata.GetData(id)!).ToList();
        // One skill of each kind must be worn for the loop to check all three buttons. Kinds start
        // at 1, which is why nodeOfKind has an empty entry at index 0.
        Assert.Equal([1, 2, 3], skills.Select(s => s.Skill_type).Order());
        foreach (var skill in skills)
        {
            var image = pages.transform.Find("Middle/tap2/" + nodeOfKind[skill.Skill_type])!.gameObject.GetComponent<Vessaro.Engine.UI.Image>()!;
            Assert.Equal(skill.Icon, image.sprite?.Name, StringComparer.OrdinalIgnoreCase);
        }
    }
}
