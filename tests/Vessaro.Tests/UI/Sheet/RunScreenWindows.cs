using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The run screens: banners, the boss introduction, the revive offer, the run result and the choice windows.</summary>
internal sealed class RunScreenWindows : IWindowSheetEntries
{
    /// <summary>
    /// A run in progress for the windows to read: a run manager that never starts its first load (it stays
    /// disabled), holding the hero of role 1000, at <paramref name="depth"/> of <paramref name="chapter"/>.
    /// </summary>
    internal static MainGameMgr Run(int chapter = 1, int depth = 3)
    {
        var run = new GameObject("MainMgr").AddComponent<MainGameMgr>();
        // Switched off before any frame is stepped; a later switch could let the load begin.
        run.enabled = false;
        var hero = SceneObject.Instantiate(CoreMgr.assetBundle.LoadGameObject("Role", "1000")!).GetComponent<PlayerActor>()!;
        hero.CreateRoleId(PlayerActor.HeroRoleId);
        hero.SetPos(Vector3.Zero);
        run.Player = hero;
        run.currDepth = depth;
        // Replaces the chapter selected in the shared controller, so a setup that adjusts the
        // chapter has to do it after this call.
        GameMapCtrl.Instance.selChapterCfg = Config.Chapter.GetData(chapter);
        return run;
    }

    /// <summary>
    /// A skill offer is told from an item offer by its type; only the matching id is filled in, and
    /// items also carry a count.
    /// </summary>
    private static LuckEventMapData Skill(int id) => new() { type = T_eventMap.EVENT_REWARD_TYPE.SKILL, passSkillId = id };
    private static LuckEventMapData Item(int id, int num) => new() { type = T_eventMap.EVENT_REWARD_TYPE.ITEM, itemId = id, rewardItemNum = num };

    /// <summary>
    /// Opens the event window for one kind of event. The offers are keyed by their order, starting
    /// at 1, and a key left out leaves that order empty. The view number is passed apart from the
    /// kind: Rest is shown with view 5 for its videos and view 4 for the storyteller.
    /// </summary>
    private static void Event(LuckMapEvent kind, int view, Dictionary<int, LuckEventMapData> offers, Action<bool>? swap = null)
    {
        Run();
        var ctrl = EventMapCtrl.Instance;
        // The first row of group 1 serves every kind of event; the kind and view set below tell
        // the entries apart.
        ctrl.currMapEvent = Config.mapEvent.GetData(1)![0];
        ctrl.selEvnetType = (int)kind;
        ctrl.selViewType = view;
        // No offer uses key 0, so none of them matches this value at the start.
        ctrl.luckKey = 0;
        ctrl.luckEventMapData = offers;
        ctrl.CallBack = _ => { };
        // Null unless the entry passes a swap, which only the devil's video entry does.
        ctrl.ADCallBack = swap;
        ctrl.OpenWindow();
    }

    /// <summary>
    /// The windows are not opened while the entries are listed; each setup runs only when its
    /// delegate is called.
    /// </summary>
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.LEVEL_START_ITEM, "depth banner: the last depth of the Ember Halls", _ =>
        {
            Run(chapter: 2, depth: 5);
            LevelStartCtrl.Instance.OpenWindow();
        }, SettleSeconds: 1.2f);

        yield return new SheetEntry(T_UIItem.UID.NONE, "event objects: an altar and a chest waiting, and each once used", _ =>
        {
            // Each template appears twice, unused and then used, at x from -4.5 to 4.5 in steps of
            // 3. No window or run is needed.
            foreach (var (template, x, used) in new[] { ("event1", -4.5f, false), ("event1", -1.5f, true), ("event2", 1.5f, false), ("event2", 4.5f, true) })
            {
                var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.Prefab, template)!;
                go.transform.position = new Vector3(x, -1.5f, 0);
                // The look is played directly, so the used state is shown without a hero touching
                // the object.
                go.transform.Find("Art")!.GetComponent<Vessaro.Engine.Animation.ClipPlayer>()!.Play(used ? MapEventCollision.TakenLook : MapEventCollision.IdleLook);
            }
        });

        yield return new SheetEntry(T_UIItem.UID.MONSTERCLEAR_VIEW, "room-cleared banner at full strength",
            _ => MonsterClearCtrl.Instance.OpenWindow(), SettleSeconds: 0.9f);

        yield return new SheetEntry(T_UIItem.UID.BOSSSHOW_VIEW, "boss introduction: the Crimson Witch", _ =>
        {
            // The boss is chosen before the window opens on it.
            BossShowCtrl.Instance.SetData(3002);
            BossShowCtrl.Instance.OpenWindow();
        }, SettleSeconds: 1.5f);

        yield return new SheetEntry(T_UIItem.UID.RESURRECT_VIEW, "revive offer counting down, with a fortune in the bar", _ =>
        {
            Run();
            // These amounts are added to what the save already holds.
            PlayerSaveData.AddDiamonds(1_499_970);
            PlayerSaveData.AddGolds(987_654_321);
            ResurrectCtrl.Instance.OpenWindow();
        }, SettleSeconds: 2.1f);

        yield return new SheetEntry(T_UIItem.UID.LEVELFINISH_VIEW, "run result: five achievements, two of them met", _ =>
        {
            var run = Run();
            // Set after the run is built, because building it selects the chapter whose list is
            // replaced here. Five ids give the five rows of the result.
            GameMapCtrl.Instance.selChapterCfg!.Finish_reward_function = [1, 2, 3, 5, 6];
            run.maindata.killBossTop = 1;
            LevelFinishCtrl.Instance.OpenWindow();
        }, SettleSeconds: 2.8f);

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: an altar's three passives",
            _ => Event(LuckMapEvent.Altar, 1, new() { [1] = Skill(1), [2] = Skill(14), [3] = Skill(16) }));

        // Key 2 is left out on purpose: orders 1 and 3 are filled and the middle one stays empty.
        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: items with counts, one order empty",
            _ => Event(LuckMapEvent.Exp, 1, new() { [1] = Item(101, 150), [3] = Item(201, 12) }));

        // The last argument is an empty action: being non-null is enough to hand the controller a
        // swap, and calling it changes nothing.
        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: a devil's offers and its video swap",
            _ => Event(LuckMapEvent.Devil, 1, new() { [1] = Skill(7), [2] = Skill(8) }, _ => { }));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: a devil's prestige class beside a passive, the class's card saying what one is",
            _ => Event(LuckMapEvent.Devil, 1, new() { [1] = Skill(22), [2] = Skill(8) }));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: a rest room's stamina and gold, each for a video",
            _ => Event(LuckMapEvent.Rest, 5, new() { [1] = Item(103, 5), [2] = Item(101, 200) }));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: a challenge, its fight to accept",
            _ => Event(LuckMapEvent.Challenge, 1, new() { [1] = Skill(19), [2] = Skill(20) }));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: the vampire's offer",
            _ => Event(LuckMapEvent.Vampire, 2, new() { [1] = Skill(17), [2] = Item(202, 3) }));

        // An empty set of offers, not null.
        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: the storyteller's first page",
            _ => Event(LuckMapEvent.Rest, 4, new()));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "event room: the storyteller's tale, its last page", ctx =>
        {
            Event(LuckMapEvent.Rest, 4, new());
            // One frame passes between opening the window and tapping its button.
            ctx.Rig.Step();
            ctx.Rig.Tap(ctx.Input, EventMapCtrl.Instance.mainView!.transform.Find("Background/NpcEventObjContainer/BtnObject/IgnoreBtn")!);
        });

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "roulette before its spin",
            _ => Event(LuckMapEvent.Roulette, 3, new()));

        yield return new SheetEntry(T_UIItem.UID.EVENTMAP_VIEW, "roulette after its spin: the video spin on offer", ctx =>
        {
            Event(LuckMapEvent.Roulette, 3, new());
            ctx.Rig.Step();
            // The tap starts the spin, and the 5 s settle time lets it finish before the picture.
            ctx.Rig.Tap(ctx.Input, EventMapCtrl.Instance.mainView!.transform.Find("Background/CircleObjContainer/PlayButton")!);
        }, SettleSeconds: 5f);

        yield return new SheetEntry(T_UIItem.UID.METAMAGIC_VIEW, "passive pick: three cards", _ =>
        {
            Run();
            // Seeded just before the window opens, so the same three cards are drawn each time
            // whatever the earlier entries drew.
            MyUtil.SeedRandom(4);
            MetamagicCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.PRESTIGECLASS_VIEW, "prestige class: the offer alone", _ =>
        {
            Run();
            PrestigeClassCtrl.Instance.skillListId = 2;
            PrestigeClassCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.PRESTIGECLASS_VIEW, "prestige class: the held class beside the offer", _ =>
        {
            // The hero receives passive 19 before the window opens, which gives the offer a held
            // class to stand beside.
            Run().AddNewPassSkill(19);
            PrestigeClassCtrl.Instance.skillListId = 2;
            PrestigeClassCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.PRESTIGECLASS_VIEW, "prestige class: nothing to offer, only the close", _ =>
        {
            Run();
            // Registers an empty list under id 998, so the lookup finds a list with no rows and
            // not a missing key.
            Config.skillList.itemData[998] = new List<T_skillList>();
            PrestigeClassCtrl.Instance.skillListId = 998;
            PrestigeClassCtrl.Instance.OpenWindow();
        });
    }
}
