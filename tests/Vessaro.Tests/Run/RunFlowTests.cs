using Vessaro.Boot;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// A run from start to home on the real game: death, revive, the portal to the next depth, the chapter's
/// end and the return home, with the continue record after each; continuing a saved run after a restart.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class RunFlowTests
{
    private static void Die(RunRig rig) => rig.Hero.SetHurt(rig.Hero.getCurrHp + 100000, false, null);

    [Fact]
    public void Death_revive_next_depth_chapter_end_and_home_keep_the_continue_record_in_step()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var run = rig.Run;
        var record = rig.Record;
        Assert.Equal((1, 1, 1, 2), (record.IsContinue, record.Chapter, record.Depth, record.resurrectTime));
        Assert.Equal(new[] { 0, 9, 5, 1, 4, 2 }, record.MapStruct.Select(c => c.pos));
        Assert.All(record.MapStruct, c => Assert.True(c.selRoomId > 0));

        // A kill is counted and saved with the room; the death then closes the record and pauses at 0.3.
        run.maindata.killMonsterTop = 4;
        run.maindata.rescueEventMode = 1;
        PlayerSaveData.Instance.AutoSetContinueEvent(1, 0, GamePlayMode.Normal);
        PlayerSaveData.Instance.SaveKill(0, 4);
        Die(rig);
        Assert.False(run.isGameReady);
        Assert.Equal(0.3f, World.Current.Time.timeScale, 3);
        record = rig.Record;
        Assert.Equal((0, 0, 0, 4), (record.IsContinue, record.rescueEventMode, record.killEventMode, record.killMonsterTop));
        // 1.5 s of scaled time at 0.3 is about 5 s of real time; then the revive offer and the normal pace.
        rig.StepSeconds(1f);
        Assert.Equal(0.3f, World.Current.Time.timeScale, 3);
        Assert.True(rig.StepUntil(() => World.Current.Time.timeScale == 1f, 8f));
        Assert.Equal(0, run.maindata.playTime);

        // The paid revive spends one and saves the run again at once, counters and mode included.
        run.Revive();
        rig.Step(2);
        Assert.True(run.isGameReady && !rig.Hero.IsDeath());
        record = rig.Record;
        Assert.Equal((1, 1, 1, 4, 1), (record.IsContinue, record.Depth, record.resurrectTime, record.killMonsterTop, record.rescueEventMode));

        // The portal leads to depth 2, which is saved as soon as the hero leaves, before it is built.
        run.OutGameMap();
        Assert.True(rig.StepUntil(() => run.currDepth == 2 && rig.Record.Depth == 2, 10f));
        Assert.True(rig.StepUntil(() => LoadingUI.Instance is { isShow: true }, 2f), "depth 2 is not being built");
        rig.WaitDepthReady();
        Assert.Equal((1, 2, 1), (rig.Record.IsContinue, rig.Record.Depth, rig.Record.resurrectTime));

        // Past the last depth: the next chapter opens, the record is closed and no depth is loaded.
        run.currDepth = GameMapCtrl.Instance.selChapterCfg!.Deepth_max;
        var rooms = run.MapDtlsList.Count;
        run.CheckLoadNext();
        rig.Step(60);
        Assert.Equal(2, rig.Profile.unlockChapter);
        Assert.Equal(0, rig.Record.IsContinue);
        Assert.Equal(1, run.currDepth);
        Assert.Equal(rooms, run.MapDtlsList.Count);

        // Home: the run's state is gone and the hero stands at home.
        run.currExpLevel = 3;
        run.currExp = 30;
        run.BackHome();
        Assert.True(rig.StepUntil(() => LoadingUI.Instance is not { isShow: true }, 6f));
        Assert.True(run.isHome);
        Assert.Equal((0, 0, 1, 0), (run.currExpLevel, run.currExp, run.currDepth, run.MapDtlsList.Count));
        Assert.Equal(0, rig.Record.IsContinue);
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(24, 1, 0, 1011)]
    [InlineData(13, 2, 2, 1012)]
    public void Home_shows_the_worn_skills_on_the_buttons_a_run_passive_upgraded(int passive, int copies, int button, int upgraded)
    {
        using var rig = new RunRig();
        var hud = MainFightCtrl.Instance.mainView!;
        var own = hud.skillbtnList.Select(b => (b.skill?.Id, b.Skillicon!.sprite?.Name)).ToList();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var run = rig.Run;
        for (var i = 0; i < copies; i++) run.AddNewPassSkill(passive);
        var row = Config.skilldata.GetData(upgraded)!;
        Assert.Equal((upgraded, row.Icon), (hud.skillbtnList[button].skill?.Id, hud.skillbtnList[button].Skillicon!.sprite?.Name));

        run.BackHome();
        Assert.True(rig.StepUntil(() => LoadingUI.Instance is not { isShow: true }, 6f));
        Assert.True(run.isHome);
        Assert.Equal(own, hud.skillbtnList.Select(b => (b.skill?.Id, b.Skillicon!.sprite?.Name)));
        Assert.All(hud.skillbtnList, b => Assert.Equal(b.skill!.User_type, b.cdtype));

        // The next run starts on the worn skills, and the passive upgrades the button again.
        rig.EnterChapter(1, RunRig.StandardLayout());
        Assert.Equal(own, hud.skillbtnList.Select(b => (b.skill?.Id, b.Skillicon!.sprite?.Name)));
        for (var i = 0; i < copies; i++) run.AddNewPassSkill(passive);
        Assert.Equal(upgraded, hud.skillbtnList[button].skill?.Id);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Death_with_no_revive_left_opens_the_result_and_the_revive_count_is_never_negative()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        rig.Run.resurrectTime = 0;
        Die(rig);
        // A second health change while dead is not a second death.
        rig.Hero.SetHurt(10, false, null);
        Assert.True(rig.StepUntil(() => World.Current.Time.timeScale == 1f, 8f));
        Assert.True(UIManager.Instance!.UIList.Count(w => w.UIData?.Uid == T_UIItem.UID.RESURRECT_VIEW) == 0);
        Assert.Equal(0, rig.Run.resurrectTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_up_on_its_way_to_the_pick_never_replaces_the_chapter_result_or_the_revive_offer(bool chapterEnd)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var run = rig.Run;
        // Enough experience for a level: its effect plays, the pick would open two seconds later.
        run.ShowAddExp(run.nextLevelFullExp + 1);
        rig.StepSeconds(0.5f);
        if (chapterEnd)
        {
            run.currDepth = GameMapCtrl.Instance.selChapterCfg!.Deepth_max;
            run.CheckLoadNext();
        }
        else Die(rig);
        rig.StepSeconds(8f);
        Assert.False(MetamagicCtrl.Instance.IsOpen);
        if (chapterEnd)
        {
            Assert.True(LevelFinishCtrl.Instance.IsOpen);
            return;
        }
        Assert.True(ResurrectCtrl.Instance.IsOpen);
        // Up again after the revive (the video watched), the hero gets the pick the death held back.
        VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        Vessaro.Autoplay.UiTap.Tap(rig.Session, ResurrectCtrl.Instance.mainView!.transform.Find("Panel/FreeButton")!.gameObject);
        Assert.True(rig.StepUntil(() => MetamagicCtrl.Instance.IsOpen, 3f), "the held-back pick did not open");
        Assert.False(ResurrectCtrl.Instance.IsOpen);
        var card = MetamagicCtrl.Instance.mainView!.items.First(c => c.gameObject.activeInHierarchy && c.button != null);
        Vessaro.Autoplay.UiTap.Tap(rig.Session, card.button!);
        rig.StepSeconds(3f);
        Assert.False(MetamagicCtrl.Instance.IsOpen);
        Assert.True(run.isGameReady && !rig.Hero.IsStop && !rig.Hero.IsDeath(), $"ready {run.isGameReady}, stopped {rig.Hero.IsStop}, dead {rig.Hero.IsDeath()}");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_level_reached_after_the_hero_fell_neither_heals_the_fallen_hero_nor_opens_its_pick_before_the_revive()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var run = rig.Run;
        var level = run.currExpLevel;
        Die(rig);
        // The room's last monster fell to the same exchange: its experience arrives after the hero's death.
        run.ShowAddExp(run.nextLevelFullExp + 1);
        Assert.True(rig.StepUntil(() => ResurrectCtrl.Instance.IsOpen, 8f), "the revive offer did not open");
        rig.StepSeconds(3f);
        Assert.Equal(level + 1, run.currExpLevel);
        Assert.True(rig.Hero.IsDeath(), "the level's heal raised the fallen hero");
        Assert.False(MetamagicCtrl.Instance.IsOpen);
        Assert.False(run.isGameReady);

        VideoAdStandIn.Enqueue(VideoAdStep.DelayedSuccess(3f));
        Vessaro.Autoplay.UiTap.Tap(rig.Session, ResurrectCtrl.Instance.mainView!.transform.Find("Panel/FreeButton")!.gameObject);
        Assert.True(rig.StepUntil(() => MetamagicCtrl.Instance.IsOpen, 8f), "the pick did not follow the revive");
        Assert.True(run.isGameReady && !rig.Hero.IsDeath());
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// The room's last monster falls after the hero (a burn, a shot in flight), in the fall's slow pause
    /// or under the revive offer: the offer stays for the player's choice and the record stays closed;
    /// the room is cleared once the hero stands again, or never if the run is given up.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_room_emptied_while_the_hero_is_down_keeps_the_revive_offer_and_is_cleared_once_the_hero_stands(bool underTheOffer, bool revive)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var room = rig.Room(MapType.monster);
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count > 0 && !room.IsSpawning, 10f), "the room's wave did not come");
        for (var wave = 0; wave < 10 && room.GetGropIndex < room.monsterGrop.Count - 1; wave++)
        {
            rig.KillAll(room);
            Assert.True(rig.StepUntil(() => room.GetMonster.Count > 0 && !room.IsSpawning, 10f), "the next wave did not come");
        }
        Assert.True(rig.StepUntil(() => room.GetMonster.All(m => m.isReady), 3f), "the last wave never finished appearing");

        Die(rig);
        if (underTheOffer) Assert.True(rig.StepUntil(() => ResurrectCtrl.Instance.IsOpen, 8f), "the revive offer did not open");
        rig.KillAll(room);
        Assert.True(rig.StepUntil(() => ResurrectCtrl.Instance.IsOpen, 8f), "the revive offer did not open");
        rig.StepSeconds(3f);
        Assert.True(ResurrectCtrl.Instance.IsOpen, "the room's clearing took the revive offer's place");
        Assert.False(MonsterClearCtrl.Instance.IsOpen || room.fightDone, "the room was cleared under the fallen hero");
        Assert.Equal(0, rig.Record.IsContinue);

        var offer = ResurrectCtrl.Instance.mainView!;
        if (revive) VideoAdStandIn.Enqueue(VideoAdStep.ImmediateSuccess());
        Vessaro.Autoplay.UiTap.Tap(rig.Session, revive ? offer.freeButton! : offer.subButton!);
        if (revive)
        {
            Assert.True(rig.StepUntil(() => MonsterClearCtrl.Instance.IsOpen, 3f), "the room was not cleared after the revive");
            Assert.True(room.fightDone && !room.isLock && !rig.Hero.IsDeath() && rig.Run.isGameReady);
            Assert.Equal(1, rig.Record.IsContinue);
        }
        else
        {
            Assert.True(rig.StepUntil(() => LevelFinishCtrl.Instance.IsOpen, 3f), "the result did not open");
            rig.StepSeconds(3f);
            Assert.False(room.fightDone || MonsterClearCtrl.Instance.IsOpen);
            Assert.Equal(0, rig.Record.IsContinue);
        }
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_continued_run_is_rebuilt_in_the_saved_depth_with_its_rooms_kills_passives_and_level()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var run = rig.Run;
        var passive = Config.skillpassive.itemData.Values.First(p => p.Passive_type == 1).PassiveID;
        run.AddNewPassSkill(passive);
        run.AddNewPassSkill(passive);
        run.currExpLevel = 2;
        run.currExp = 15;
        run.maindata.killMonsterTop = 6;
        run.maindata.TriggerEventTop = 2;
        var first = run.MapDtlsList.First(r => r.mapdata!.type == MapType.monster);
        GameMapCtrl.Instance.SetUpSetMap(first.mapdata!.pos);
        PlayerSaveData.Instance.SaveKill(0, 6);
        PlayerSaveData.Instance.SaveTriggerEventTop(2);
        run.SavePlaye();
        var saved = rig.Record.MapStruct.Select(c => (c.type, c.pos, c.selRoomId, c.selRoomSize, c.isWin)).ToList();

        rig.Restart();
        var box = MessageBoxCtrl.Instance;
        Assert.NotNull(box.backSelFun);
        box.backSelFun!(true);
        rig.WaitDepthReady();

        run = rig.Run;
        Assert.Equal((1, 1), (GameMapCtrl.Instance.selChapterCfg!.Chapter, run.currDepth));
        Assert.Equal(saved, GameMapCtrl.Instance.GetMapStruct().Select(c => (c.type, c.pos, c.selRoomId, c.selRoomSize, c.isWin)));
        Assert.Equal(saved.Select(s => (s.pos, s.selRoomId)).OrderBy(p => p.pos), run.MapDtlsList.Select(r => (r.mapdata!.pos, r.mapid)).OrderBy(p => p.pos));
        Assert.Equal(MapType.born, run.currMapRoom!.mapdata!.type);
        Assert.Equal((6, 2), (run.maindata.killMonsterTop, run.maindata.TriggerEventTop));
        Assert.Equal((2, 15), (run.currExpLevel, run.currExp));
        Assert.Equal(new[] { passive, passive }, run.GetPlayerPassiveSkillList().Select(p => p.id));
        // The room won before the restart stays won: it spawns nothing when entered.
        var won = run.MapDtlsList.First(r => r.mapdata!.pos == first.mapdata.pos);
        rig.Enter(won);
        rig.StepSeconds(3f);
        Assert.Empty(won.GetMonster);
        Assert.False(won.isLock);
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData("depth", 9)]
    [InlineData("room", 0)]
    public void A_continue_record_the_tables_cannot_rebuild_is_closed_and_the_hero_starts_at_home(string broken, int depth)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        if (broken == "depth") rig.Run.currDepth = depth;
        else GameMapCtrl.Instance.GetMapStruct()[2].selRoomId = 9999;
        rig.Run.SavePlaye();

        rig.Restart();
        // Neither is offered: a record whose rooms are gone is found out before the question, not after it.
        Assert.Null(MessageBoxCtrl.Instance.backSelFun);
        Assert.True(rig.Run.isHome);
        Assert.Contains("continue", DamagedSave.Parts);
        Assert.Equal(0, rig.Record.IsContinue);
        rig.Restart();
        Assert.Null(MessageBoxCtrl.Instance.backSelFun);
    }

    [Fact]
    public void The_back_key_in_a_run_asks_first_and_giving_up_takes_the_hero_out_of_the_fight()
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        rig.Run.WinOut();
        var box = MessageBoxCtrl.Instance;
        Assert.Equal(MainGameMgr.Tip(T_tips.UID.tips_quit_run), box.msg);
        box.backSelFun!(false);
        Assert.True(rig.Run.isGameReady && !rig.Run.isHome);

        rig.Run.WinOut();
        MessageBoxCtrl.Instance.backSelFun!(true);
        var hp = rig.Hero.getCurrHp;
        rig.Hero.CheckHurt(500, 1f, rig.Hero, rig.Hero.transform.position, null, false, false);
        Assert.Equal(hp, rig.Hero.getCurrHp);
        Assert.Equal(0, rig.Run.maindata.playTime);
    }
}
