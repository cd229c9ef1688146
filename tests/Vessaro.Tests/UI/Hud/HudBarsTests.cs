/*
 * Drives the HUD through MainFightCtrl, or straight through its view, and reads the result back
 * from fill amounts, texts and active flags. HudRig.Open gives each test a ready HUD, except the
 * work-mode test, which must choose the mode itself before the window opens. Animated parts are
 * checked by stepping the rig's clock to just before and just after a change is due. The
 * controllers are reached through static instances, so the class joins the world collection, whose
 * tests xUnit does not run side by side.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>The HUD's hearts, magic, experience, boss bars, layouts and developer panel.</summary>
[Collection(WorldCollection.Name)]
public sealed class HudBarsTests
{
    /// <summary>Containers as "1" (full), "h" (half) or "-" (hidden); the number of full icons; the multiplier text or "".</summary>
    private static (string containers, int full, string multiplier) Hearts(MainFightView hud) =>
        (string.Concat(hud.hpMaxBgList.Select(c => !c.gameObject.activeSelf ? "-" : c.fillAmount == 1f ? "1" : c.fillAmount == 0.5f ? "h" : "?")),
         hud.hpCurIconList.Count(i => i.fillAmount == 1f),
         hud.hpBG!.activeSelf ? hud.hpDoubText!.text : "");

    /// <summary>
    /// Ten points make a layer. Above ten, the text counts the whole layers beneath and the
    /// containers show only the layer on top: 23 gives "x2", three icons and "1h", one and a half
    /// containers of two points each. An exact multiple keeps its last layer on top, so 20 is ten
    /// icons over "x1", not none over "x2". At ten or below, the containers follow the maximum
    /// instead: 9 gives "1111h", and 12 is cut off at five full ones.
    /// </summary>
    [Theory]
    [InlineData(23f, 30f, "1h---", 3, "x2")]
    [InlineData(20f, 20f, "-----", 10, "x1")]
    [InlineData(7f, 12f, "11111", 7, "")]
    [InlineData(10f, 10f, "11111", 10, "")]
    [InlineData(5f, 9f, "1111h", 5, "")]
    [InlineData(0f, 6f, "111--", 0, "")]
    [InlineData(31f, 40f, "h----", 1, "x3")]
    public void Hearts_draw_containers_icons_and_the_layer_count(float now, float top, string containers, int full, string multiplier)
    {
        using var rig = HudRig.Open(out var hud, out _);
        Assert.Equal(5, hud.hpMaxBgList.Count);
        Assert.Equal(10, hud.hpCurIconList.Count);

        hud.resetPlayerHp(now, top);

        Assert.Equal((containers, full, multiplier), Hearts(hud));
        // With icons counted from zero, the number of full ones is also the index of the next
        // empty one; -1 means there is none left to fly to.
        Assert.Equal(full == 10 ? -1 : full, hud.NextCurHeartIndex);
    }

    [Fact]
    public void Damage_redraws_at_once_and_a_heal_first_flies_a_heart_to_the_next_empty_one()
    {
        using var rig = HudRig.Open(out var hud, out _);
        var ctrl = MainFightCtrl.Instance;
        ctrl.SetPlayerHp(8, 10);                        // the first value after creation draws at once
        Assert.Equal(8, Hearts(hud).full);
        ctrl.SetPlayerHp(5, 10);
        Assert.Equal(5, Hearts(hud).full);

        ctrl.SetPlayerHp(7, 10);
        Assert.Equal(5, Hearts(hud).full);              // still the old value while the heart flies
        Assert.True(hud.HpShowPanel!.gameObject.activeSelf);
        // The flight takes about three seconds: at 2.8 the old value must still stand, and 0.2
        // later the new one is drawn.
        rig.StepSeconds(2.8f);
        Assert.Equal(5, Hearts(hud).full);
        // Five hearts are full, so index 5 is the first empty one. Its parent's position is
        // compared with where the flying heart comes to rest.
        var goal = hud.hpCurIconList[5].transform.parent!.position;
        rig.StepSeconds(0.2f);
        Assert.Equal(7, Hearts(hud).full);
        Assert.False(hud.HpShowPanel.gameObject.activeSelf);
        Assert.Equal(goal.X, hud.HpShowPanel.transform.position.X, 1);

        // A new value stops a heart in flight without its redraw: only the newest is drawn.
        ctrl.SetPlayerHp(9, 10);
        // One second in, the heart for 9 is still in the air when the hit to 3 arrives.
        rig.StepSeconds(1f);
        ctrl.SetPlayerHp(3, 10);
        Assert.Equal(3, Hearts(hud).full);
        // Runs past the moment the heart for 9 would have landed; a leftover callback would show
        // up here as nine full hearts.
        rig.StepSeconds(3f);
        Assert.Equal(3, Hearts(hud).full);
    }

    [Theory]
    [InlineData(0.3f)]   // rising
    [InlineData(1.8f)]   // flying to its heart
    public void A_heal_heart_hidden_in_flight_with_the_hud_lands_at_once_instead_of_staying_on_screen(float hiddenAfter)
    {
        using var rig = HudRig.Open(out var hud, out _);
        var ctrl = MainFightCtrl.Instance;
        ctrl.SetPlayerHp(5, 10);
        ctrl.SetPlayerHp(7, 10);
        rig.StepSeconds(hiddenAfter);

        // Hiding has to finish the heal itself, so the 7 is expected while the HUD is still
        // hidden, before any further step.
        ctrl.SetShow(false);                            // what a blurring window does to the HUD
        Assert.Equal(7, Hearts(hud).full);
        ctrl.SetShow(true);
        Assert.False(hud.HpShowPanel!.gameObject.activeSelf);
        Assert.Null(hud.HpShowPanel.seMove);

        // Long enough for the whole flight, so a landing that had survived the hiding would redraw
        // or log an error by now.
        rig.StepSeconds(3f);
        Assert.Equal(7, Hearts(hud).full);
        Assert.False(hud.HpShowPanel.gameObject.activeSelf);
        Assert.True(!rig.Log.Errors.Any(), string.Join(" / ", rig.Log.Errors));
    }

    /// <summary>
    /// The fill is measured from the previous threshold: (130 - 100) / (150 - 100) = 0.6. In the
    /// second row 170 passes 150, so the bar fills and then carries 20 of the next 100 points, 0.2.
    /// In the third row the level reached is the maximum of 30, so nothing is carried and the bar
    /// ends empty.
    /// </summary>
    [Theory]
    [InlineData(130, 150, 0, 3, 100, 0.6f, 0.6f)]
    [InlineData(170, 150, 250, 3, 100, 1f, 0.2f)]
    [InlineData(170, 150, 250, 29, 100, 1f, 0f)]
    public void The_experience_bar_fills_to_the_level_and_carries_what_runs_over_into_the_next(
        int now, int top, int nextTop, int level, int lastTop, float afterTwoSeconds, float afterThree)
    {
        using var rig = HudRig.Open(out var hud, out _);
        GameRig.SetConfig(ConfigIds.MaxRunLevel, 30);
        MainFightCtrl.Instance.AddExp(now, top, nextTop, level, lastTop);

        rig.StepSeconds(2.02f);
        Assert.Equal((level + 1).ToString(), hud.levelTxt!.text);
        // A bar that overflows may be full or already restarted at this moment, so for an expected
        // 1 any fill from 0 up is accepted; otherwise the fill must lie within 0.01.
        Assert.InRange(hud.levelFill!.fillAmount, afterTwoSeconds == 1f ? 0f : afterTwoSeconds - 0.01f, afterTwoSeconds + 0.01f);
        rig.StepSeconds(1.05f);
        Assert.Equal(afterThree, hud.levelFill.fillAmount, 2);
    }

    [Fact]
    public void Magic_shows_its_fill_and_both_numbers_without_trailing_zeros()
    {
        using var rig = HudRig.Open(out var hud, out _);
        MainFightCtrl.Instance.SetPlayerMagic(12.5f, 50f);
        // 12.5 / 50 is exactly 0.25 in binary floating point, so no tolerance is needed.
        Assert.Equal(0.25f, hud.magicFill!.fillAmount);
        Assert.Equal(("12.5", "50"), (hud.mgNow!.text, hud.mgMax!.text));
    }

    [Fact]
    public void A_boss_bar_jumps_red_and_trails_white_and_shows_its_name_only_when_told()
    {
        using var rig = HudRig.Open(out var hud, out _);
        var ctrl = MainFightCtrl.Instance;
        var bar = hud.bossHPView!;
        ctrl.SetShowBossHpView(true, "Warden");
        Assert.True(bar.gameObject.activeSelf);
        // The name is filled in straight away but stays hidden until IsShowBossName asks for it.
        Assert.False(bar.boss_name!.gameObject.activeSelf);
        Assert.Equal("Warden", bar.boss_name.text);

        ctrl.SetShowBossHp(80, 100);
        rig.StepSeconds(0.2f);
        ctrl.SetShowBossHp(60, 100);
        Assert.Equal(0.6f, bar.Scrollbar_red!.fillAmount, 3);
        // Read 0.2 seconds after the first hit: white is still above that hit's 0.8, although red
        // already stands at the second hit's 0.6.
        var white = bar.Scrollbar_white!.fillAmount;
        Assert.InRange(white, 0.8f, 0.95f);
        // Gives the white bar time to catch up with the red one at 0.6.
        rig.StepSeconds(0.55f);
        Assert.Equal(0.6f, bar.Scrollbar_white.fillAmount, 3);

        ctrl.SetShowBossHpView2(true, "Golem");
        ctrl.IsShowBossName(true);
        ctrl.IsShowBossName2(true);
        Assert.True(bar.boss_name.gameObject.activeSelf && hud.bossHPView2!.boss_name!.gameObject.activeSelf);
        // Puts away both boss bars at once and empties the first one's name, so the next boss does
        // not start with "Warden".
        ctrl.ShowAgain();
        Assert.False(bar.gameObject.activeSelf || hud.bossHPView2.gameObject.activeSelf);
        Assert.Equal("", bar.boss_name.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Home_and_run_layouts_swap_the_home_widgets_for_the_pause_button(bool home)
    {
        using var rig = HudRig.Open(out var hud, out _);
        MainFightCtrl.Instance.SetGeneralMoneyPanelShow(home);
        Assert.Equal(home, hud.generalMoneypanel!.gameObject.activeSelf);
        Assert.Equal(home, hud.equipmentCheckButton!.activeSelf);
        Assert.Equal(home, hud.showHome!.activeSelf);
        Assert.Equal(home, hud.helpBtn!.activeSelf);
        Assert.Equal(!home, hud.optionBtn2!.activeSelf);
        // The ordinary option button belongs to both layouts; only optionBtn2 is swapped.
        Assert.True(hud.optionBtn!.activeSelf);
    }

    /// <summary>
    /// Develop is the case that tells the two columns apart: hidden at the start, shown after
    /// OpenDebug. Release stays hidden even then.
    /// </summary>
    [Theory]
    [InlineData(AppConst.WorkModeDef.Editor, true, true)]
    [InlineData(AppConst.WorkModeDef.Debug, true, true)]
    [InlineData(AppConst.WorkModeDef.Develop, false, true)]
    [InlineData(AppConst.WorkModeDef.Release, false, false)]
    public void The_developer_panel_shows_by_work_mode_and_after_the_debug_button_outside_release(AppConst.WorkModeDef mode, bool atStart, bool afterDebug)
    {
        using var rig = new GameRig().WithTables().WithProfile();
        // HudRig.Open would set a work mode of its own, so the rig is built by hand here and the
        // mode is set before the HUD opens.
        AppConst.WorkMode = mode;
        PlayerSaveData.Instance.SetIsnFirst();
        rig.WithWindows();
        MainFightCtrl.Instance.SetBagRed(true);          // before the HUD exists: nothing, no failure
        MainFightCtrl.Instance.OpenWindow();
        var hud = MainFightCtrl.Instance.mainView!;
        Assert.Equal(atStart, hud.testBtn!.activeSelf);
        Assert.Equal(atStart, hud.playerState!.activeSelf);
        MainFightCtrl.Instance.OpenDebug();
        Assert.Equal(afterDebug, hud.testBtn.activeSelf);
        Assert.Equal(afterDebug, hud.playerState.activeSelf);
    }

    [Fact]
    public void The_developer_counters_say_when_a_mode_opens_and_the_stamina_follows_its_event()
    {
        using var rig = HudRig.Open(out var hud, out _);
        var ctrl = MainFightCtrl.Instance;
        ctrl.SetPkMode(1, 2);
        Assert.Equal("救赎:2", hud.pkModeTxt!.text);
        // Passing the configured count itself as the progress reaches the threshold whatever
        // number the tables hold, and the label changes from a count to the opening message.
        ctrl.SetPkMode(2, Config.GetConfigValue(ConfigIds.DevilModeCount, 0));
        Assert.Equal("杀戮模式开启", hud.pkModeTxt.text);
        // Setting the stamina alone is not what the test relies on; the label is read after the
        // event has been sent.
        PlayerSaveData.Instance.pow = 17;
        CoreMgr.Send(EventMsg.UPDATE_STAMINA);
        Assert.Equal("体力:17", hud.powerModeTxt!.text);
    }
}
