using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

/// <summary>The options window in the booted game: at home the settings, in a run the passives held, and the way home.</summary>
[Collection(WorldCollection.Name)]
public sealed class OptionWindowTests
{
    private static OptionView Open(RunRig game)
    {
        OptionCtrl.Instance.OpenWindow();
        game.Step(2);
        var view = OptionCtrl.Instance.mainView;
        Assert.NotNull(view);
        return view!;
    }

    // The run result window is another screen's: until its template ships, the request is all there is to see.
    private static bool Shipped(T_UIItem.UID id)
    {
        var row = Config.UIItem.GetData(id)!;
        return File.Exists(Path.Combine(RunRig.PackagedContent, "bundles", UIManager.PrefabRoot + row.Assetbundle, UIManager.AssetName(row) + ".json"));
    }

    private static GameObject Setting(OptionView view, string button) => EquipUi.Child(view, "Panel/Content_2/Background/" + button);

    [Fact]
    public void At_home_the_options_pause_on_the_settings_which_store_the_volumes_and_cycle_the_touch_modes()
    {
        using var game = new RunRig();
        ServiceSettings.Store.DeleteKey(OptionCtrl.TouchTypeKey);
        var resets = 0;
        CoreMgr.Listen(EventMsg.RESET_TOUCH, (_, _) => resets++);

        var view = Open(game);
        Assert.Equal(0f, World.Current.Time.timeScale);
        Assert.True(EquipUi.Shown(view, "Panel/Content_2"));
        Assert.False(EquipUi.Shown(view, "Panel/Content_1"));
        Assert.True(EquipUi.Shown(view, "Panel/OptionBtn/Image2"));
        Assert.False(EquipUi.Shown(view, "Panel/OptionBtn/Image1"));
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_title_pause_2), EquipUi.Text(view, "Panel/Title/Text"));

        // The touch mode: none stored reads as touch; three taps go free, lock (the joystick resets), touch.
        var label = "Panel/Content_2/Background/JoystickButton/ActiveObj/Text";
        Assert.Equal("Touck Mode", EquipUi.Text(view, label));
        var seen = new List<(string, int, int)>();
        for (var i = 0; i < 3; i++)
        {
            EquipUi.Click(Setting(view, "JoystickButton"));
            seen.Add((EquipUi.Text(view, label), ServiceSettings.Store.GetInt(OptionCtrl.TouchTypeKey, 0), resets));
        }
        Assert.Equal([("Free Mode", 3, 0), ("Lock Mode", 1, 1), ("Touck Mode", 2, 1)], seen);

        // Music and sound come back at their own volumes, not the ones they had.
        var audio = AudioManager.instance!;
        audio.ChangeMusicVolume(0.3f, true);
        audio.ChangeSoundVolum(0.8f, true);
        view.optionPanel!.SetData();
        EquipUi.Click(Setting(view, "MusicButton"));
        EquipUi.Click(Setting(view, "SoundButton"));
        Assert.Equal((0f, 0f), (audio.MusicVolume, audio.SoundVolume));
        Assert.True(EquipUi.Shown(view, "Panel/Content_2/Background/MusicButton/disactiveObj"));
        EquipUi.Click(Setting(view, "MusicButton"));
        EquipUi.Click(Setting(view, "SoundButton"));
        Assert.Equal((1f, 0.5f), (audio.MusicVolume, audio.SoundVolume));
        Assert.Equal((1f, 0.5f), (ServiceSettings.Store.GetFloat("MusicVolume", -1f), ServiceSettings.Store.GetFloat("SoundVolume", -1f)));
        Assert.True(EquipUi.Shown(view, "Panel/Content_2/Background/MusicButton/ActiveObj"));

        // The shake switch flips and nothing else; the language button does nothing.
        EquipUi.Click(Setting(view, "ShakeButton"));
        Assert.True(EquipUi.Shown(view, "Panel/Content_2/Background/ShakeButton/ActiveObj"));
        EquipUi.Click(Setting(view, "LNGButton"));

        // The tab switch shows the passives with their title, and back.
        EquipUi.Click(EquipUi.Child(view, "Panel/OptionBtn"));
        Assert.True(EquipUi.Shown(view, "Panel/Content_1"));
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_title_pause_1), EquipUi.Text(view, "Panel/Title/Text"));
        EquipUi.Click(EquipUi.Child(view, "Panel/OptionBtn"));
        Assert.True(EquipUi.Shown(view, "Panel/Content_2"));

        // Home while at home only closes; time runs again.
        EquipUi.Click(EquipUi.Child(view, "Panel/MainSceneBtn"));
        game.Step();
        Assert.False(OptionCtrl.Instance.IsOpen);
        Assert.Equal(1f, World.Current.Time.timeScale);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void In_a_run_the_options_list_the_passives_held_with_their_details_and_home_asks_before_it_ends_the_run()
    {
        using var game = new RunRig();
        game.EnterChapter(1);
        var held = game.Hero.skillPassiveMgr!.passiveList;
        held.Clear();
        var listed = Config.skillpassive.itemData.Values.Where(r => r.Passive_show != 0 && r.Passive_type != 2).ToList();
        // Sixteen listed copies (one passive twice), one hidden and the prestige class.
        var taken = listed.Take(15).Append(listed[0]).ToList();
        foreach (var row in taken) held.Add(new PassiveSkillItem(row));
        held.Add(new PassiveSkillItem(Config.skillpassive.itemData.Values.First(r => r.Passive_show == 0)));
        var prestige = Config.skillpassive.itemData.Values.First(r => r.Passive_type == 2);
        held.Add(new PassiveSkillItem(prestige));

        var view = Open(game);
        Assert.Equal(0f, World.Current.Time.timeScale);
        Assert.True(EquipUi.Shown(view, "Panel/Content_1"));
        Assert.False(EquipUi.Shown(view, "Panel/Content_2"));
        Assert.Equal(UIUtil.Tips(T_tips.UID.tips_title_pause_1), EquipUi.Text(view, "Panel/Title/Text"));
        var slots = view.Metamagic!.itemlsit;
        Assert.Equal(16, slots.Count);
        Assert.Equal(taken.Select(r => r.PassiveID), slots.Select(s => s.passSkillCfg?.PassiveID ?? 0));
        Assert.All(slots, s => Assert.True(s.dtlBtn!.activeSelf));
        Assert.Equal(prestige.PassiveID, view.Metamagic.prestigeClass!.passSkillCfg?.PassiveID);
        Assert.Equal(taken[3].Passive_icon_id, slots[3].dtlBtn!.GetComponent<Image>()!.sprite?.Name);

        // A slot's tap shows its detail; the background tap then closes only the detail.
        EquipUi.Click(slots[3].dtlBtn);
        Assert.True(EquipUi.Shown(view, "Panel/Detail"));
        Assert.Equal(taken[3].Passive_name, EquipUi.Text(view, "Panel/Detail/Name"));
        Assert.Equal(taken[3].Passive_desc, EquipUi.Text(view, "Panel/Detail/Desc"));
        EquipUi.Click(EquipUi.Child(view, "Image"));
        Assert.False(EquipUi.Shown(view, "Panel/Detail"));
        Assert.True(OptionCtrl.Instance.IsOpen);

        // Home in a run asks first; no leaves the run paused as it was.
        // A run the record would offer to continue.
        game.Profile.SetContinueGameStart(6);
        var record = game.Record;
        EquipUi.Click(EquipUi.Child(view, "Panel/MainSceneBtn"));
        game.Step(2);
        var box = MessageBoxCtrl.Instance;
        Assert.Equal((OptionView.BackHomeQuestion, OptionView.BackHomeTitle), (box.msg, box.tilte));
        Assert.IsType<MessageBoxWindow>(BackKeyWindows.Top());
        UiTap.Tap(game.Session, box.msgWindow!.NotBtn!);
        game.Step();
        Assert.True(OptionCtrl.Instance.IsOpen);
        Assert.Equal(0f, World.Current.Time.timeScale);
        Assert.Equal(1, record.IsContinue);
        Assert.True(game.Hero.isReady);

        // Asked again after the options were closed and opened, the reused box still comes on top.
        OptionCtrl.Instance.Close();
        view = Open(game);
        EquipUi.Click(EquipUi.Child(view, "Panel/MainSceneBtn"));
        game.Step();
        Assert.IsType<MessageBoxWindow>(BackKeyWindows.Top());

        // Yes closes the options, stops the run, shows its result and leaves nothing to continue.
        box.backSelFun!(true);
        game.Step(2);
        Assert.False(OptionCtrl.Instance.IsOpen);
        Assert.Equal(1f, World.Current.Time.timeScale);
        Assert.False(game.Hero.isReady);
        Assert.Equal(0, PlayerSaveData.Instance.continueInfo.IsContinue);
        Assert.True(Shipped(T_UIItem.UID.OPTION_VIEW));
        Assert.True(LevelFinishCtrl.Instance.mainView != null || !Shipped(T_UIItem.UID.LEVELFINISH_VIEW), "the run result did not open");

        // The run's reset empties the slots of the window that stays loaded.
        OptionCtrl.Instance.ResSetDefalut();
        Assert.All(slots, s => Assert.Null(s.passSkillCfg));
        Assert.Null(view.Metamagic!.prestigeClass!.passSkillCfg);
    }

    [Fact]
    public void Escape_closes_the_passive_detail_first_then_the_options_and_only_then_asks_before_leaving_the_run()
    {
        using var game = new RunRig();
        game.EnterChapter(1, RunRig.StandardLayout());
        var passive = Config.skillpassive.itemData.Values.First(r => r.Passive_show != 0 && r.Passive_type != (int)PassiveType.Advance);
        game.Hero.skillPassiveMgr!.passiveList.Add(new PassiveSkillItem(passive));
        void Escape() => game.PressKey(KeyCode.Escape);
        bool Asking() => MessageBoxCtrl.Instance.msgWindow is { gameObject.activeInHierarchy: true };

        // The player's way in: the HUD's pause button, then the passive's slot.
        var hud = MainFightCtrl.Instance.mainView!;
        UiTap.Tap(game.Session, new[] { hud.optionBtn, hud.optionBtn2 }.First(b => b is { activeInHierarchy: true })!);
        game.Step(2);
        var view = OptionCtrl.Instance.mainView!;
        UiTap.Tap(game.Session, view.Metamagic!.itemlsit[0].dtlBtn!);
        game.Step();
        Assert.True(EquipUi.Shown(view, "Panel/Detail"), "the passive's detail did not open");

        Escape();
        Assert.False(EquipUi.Shown(view, "Panel/Detail"));
        Assert.True(OptionCtrl.Instance.IsOpen, "one Escape closed the options with the detail");
        Assert.Equal(0f, World.Current.Time.timeScale);
        Assert.False(Asking());

        Escape();
        Assert.False(OptionCtrl.Instance.IsOpen);
        Assert.Equal(1f, World.Current.Time.timeScale);
        Assert.False(Asking());

        Escape();
        Assert.True(Asking(), "the third Escape did not ask before leaving the run");
        Assert.Equal(MainGameMgr.Tip(T_tips.UID.tips_quit_run), MessageBoxCtrl.Instance.msgWindow!.msgTxt!.text);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void Closing_the_options_over_a_window_that_paused_the_game_resumes_at_full_speed()
    {
        using var game = new RunRig();
        OptionCtrl.Instance.SetTiemScale(0f, false);
        var view = Open(game);
        EquipUi.Click(EquipUi.Child(view, "Panel/ContinueBtn"));
        game.Step();
        Assert.False(OptionCtrl.Instance.IsOpen);
        Assert.Equal(1f, World.Current.Time.timeScale);

        // The back key closes them as continue does.
        Open(game);
        Assert.True(BackKeyWindows.CloseTop());
        game.Step();
        Assert.False(OptionCtrl.Instance.IsOpen);
        Assert.Equal(1f, World.Current.Time.timeScale);
    }
}
