using System.Numerics;
using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Drive;

/// <summary>
/// Brings the real game, as started, to one of the states the window's cost is measured in (or a window
/// test plays in), with the input a player would give (taps on the title, the action button and the world
/// map; the joystick's events to walk), then holds it there: the title; the home hub; the hub with the
/// hero standing at the chest keeper, its action button offered; the first fight of chapter 1 with the
/// hero standing in its room; the same room crowded by <see cref="Drive.Crowd"/>; or <see cref="RunsToPlay"/>
/// runs played one after another, each into chapter 1's first fight, fought for <see cref="FightFrames"/>
/// and given up through the options window back home, where the hero waits
/// <see cref="HomeFrames"/> before the next (<see cref="RunsPlayed"/> counts them, once that wait is over).
/// While it holds or plays a fight the hero does not fall, so the fight goes on. Call <see cref="Act"/>
/// before each world frame.
/// </summary>
public sealed class StateDriver
{
    public enum Goal { Title, Hub, Chests, Fight, Crowd, Runs }

    public enum Stage { Title, Home, WorldMap, Depth, Fighting, Leaving, Holding }

    public const int RunsToPlay = 10;
    /// <summary>Frames each played run fights in its first room (5 s at 45 frames a second).</summary>
    public const int FightFrames = 225;
    /// <summary>Frames the hero waits at home after each played run, longer than the window takes to settle after a screen change.</summary>
    public const int HomeFrames = 270;

    /// <summary>Frames a button must have been on screen before it is tapped, as a player's thumb needs.</summary>
    public const int ReactionFrames = 6;
    /// <summary>Frames between two taps on the same screen, so it answers the first.</summary>
    public const int TapGapFrames = 18;

    private readonly Goal goal;
    private readonly SyntheticInputSource input;
    private readonly Navigator nav = new();
    private readonly List<Monster> crowdMonsters = new();
    private readonly Joystick stick = new();
    private bool releaseNext;
    private int shownFrames, gapFrames, heldFrames, fightFrames, homeFrames = -1;
    private object? offered;
    private EventMgr? listened;
    private EventMgr.EventFunc? onEnter, onExit;

    public StateDriver(Goal goal, SyntheticInputSource input)
    {
        this.goal = goal;
        this.input = input;
    }

    public Stage stage { get; private set; } = Stage.Title;
    public bool Reached => stage == Stage.Holding;

    /// <summary>Runs played and given up so far, each counted once the hero has waited at home after it.</summary>
    public int RunsPlayed { get; private set; }

    /// <summary>The crowd staged in the first fight's room (the crowded state only).</summary>
    public Crowd? Crowd { get; private set; }

    /// <summary>What the driver did last, for a report when it does not get there.</summary>
    public string LastStep { get; private set; } = "waiting for the title";

    /// <summary>Seeds the game's random source, so every start builds the same depth and its first fight.</summary>
    public static void SeedGame(int seed) => MyUtil.SeedRandom(seed);

    public static bool TryParse(string text, out Goal goal) => Enum.TryParse(text, ignoreCase: true, out goal) && Enum.IsDefined(goal);

    /// <summary>Decides and acts for the frame about to run.</summary>
    public void Act()
    {
        Listen();
        if (releaseNext)
        {
            // A tap is a press held over one frame.
            input.Release();
            releaseNext = false;
            return;
        }
        if (gapFrames > 0) gapFrames--;
        switch (stage)
        {
            case Stage.Title: OnTitle(); break;
            case Stage.Home: AtHome(); break;
            case Stage.WorldMap: OnWorldMap(); break;
            case Stage.Depth: InDepth(); break;
            case Stage.Fighting: Fighting(); break;
            case Stage.Leaving: Leaving(); break;
            case Stage.Holding: Hold(); break;
        }
    }

    private void OnTitle()
    {
        if (!LoginCtrl.IsMade || !LoginCtrl.Instance.isArmed) return;
        if (goal == Goal.Title)
        {
            Reach("the title is armed");
            return;
        }
        if (LoginCtrl.Instance.mainView is { isShow: true } title && title.gameObject.activeInHierarchy)
        {
            if (title.StartButton is { activeInHierarchy: true } start) TapWhenShown(start, "tap the title");
            return;
        }
        shownFrames = 0;
        stage = Stage.Home;
    }

    private void AtHome()
    {
        if (MainGameMgr.Current is not { isHome: true, isGameReady: true } run || run.Player is not { } hero || !SceneObject.IsAlive(hero)) return;
        if (LoadingUI.Instance is { isShow: true }) return;
        if (goal == Goal.Hub)
        {
            Reach("at home");
            return;
        }
        if (goal == Goal.Chests)
        {
            AtChests(run, hero);
            return;
        }
        if (homeFrames >= 0)
        {
            Stop();
            LastStep = "wait at home after run " + (RunsPlayed + 1);
            if (homeFrames-- > 0) return;
            RunsPlayed++;
            if (RunsPlayed >= RunsToPlay)
            {
                Reach($"{RunsPlayed} runs played");
                return;
            }
        }
        if (GameMapCtrl.Instance.mainView is { isShow: true })
        {
            Stop();
            shownFrames = 0;
            stage = Stage.WorldMap;
            return;
        }
        if (offered is string s && s == HomeInteractions.StartCircle.Name)
        {
            Stop();
            if (MainFightCtrl.Instance.mainView?.npcTouchBtn is { activeInHierarchy: true } action) TapWhenShown(action, "press the action button at the start circle");
            return;
        }
        var target = run.homeMap?.transform.Find(HomeInteractions.StartCircle.TriggerPath);
        if (target == null) return;
        LastStep = "walk to the start circle";
        Walk(hero, Flat(target.position));
    }

    /// <summary>Walks to the chest keeper and stands there once its action button has been offered for a reaction's frames.</summary>
    private void AtChests(MainGameMgr run, PlayerActor hero)
    {
        if (offered is string at && at == HomeInteractions.Chests.Name)
        {
            Stop();
            LastStep = "stand at the chest keeper";
            if (MainFightCtrl.Instance.mainView?.npcTouchBtn is { activeInHierarchy: true } && ++shownFrames >= ReactionFrames)
                Reach("at the chest keeper, its action button offered");
            return;
        }
        shownFrames = 0;
        var target = run.homeMap?.transform.Find(HomeInteractions.Chests.TriggerPath);
        if (target == null) return;
        LastStep = "walk to the chest keeper";
        Walk(hero, Flat(target.position));
    }

    private void OnWorldMap()
    {
        if (MainGameMgr.Current is { isHome: false })
        {
            stage = Stage.Depth;
            return;
        }
        if (GameMapCtrl.Instance.mainView is not { isShow: true } view) return;
        // The map opens on the newest chapter: page back to the first.
        if (view.index != 0)
        {
            if (view.LeftIcon is { activeInHierarchy: true } left) TapWhenShown(left, "page the world map");
            return;
        }
        if (view.EnterBtn is { activeInHierarchy: true } enter) TapWhenShown(enter, "tap enter on the world map");
    }

    private void InDepth()
    {
        if (MainGameMgr.Current is not { isHome: false, isGameReady: true } run || run.Player is not { } hero || !SceneObject.IsAlive(hero)) return;
        if (LoadingUI.Instance is { isShow: true } || hero.IsStop) return;
        var room = run.currMapRoom;
        if (room == null) return;
        var pos = Flat(hero.transform.position);
        var inside = RoomBounds.Contains(room, pos);
        if (inside && room.GetMonster.Any(m => SceneObject.IsAlive(m) && !m.IsDeath() && m.gameObject.activeInHierarchy && m.IsFighter))
        {
            Stop();
            if (goal == Goal.Runs)
            {
                fightFrames = 0;
                stage = Stage.Fighting;
                LastStep = "fight in room " + room.mapid + " of run " + (RunsPlayed + 1);
                return;
            }
            if (goal == Goal.Crowd) Crowd = Drive.Crowd.Stage(hero, Flat(room.transform.position), crowdMonsters);
            Reach("in the first fight's room " + room.mapid);
            return;
        }
        var next = RoutePlanner.NextRoom(run, room);
        var door = next == null ? null : room.doorMaps.FirstOrDefault(d => d.IsShow && d.gameObject.activeSelf && (d.partnerMapDoor ?? d.BackPartnerMapDoor)?.mainRoom == next);
        var partner = door == null ? null : door.partnerMapDoor ?? door.BackPartnerMapDoor;
        if (door == null || partner == null)
        {
            // A room locked while its fight is still to come: hold its centre.
            LastStep = "wait in room " + room.mapid;
            Walk(hero, Flat(room.transform.position));
            return;
        }
        LastStep = "walk to room " + next!.index;
        if (inside) Walk(hero, Flat((door.transform.childCount > 1 ? door.transform.GetChild(1) : door.transform).position));
        else Walk(hero, Flat((partner.transform.childCount > 0 ? partner.transform.GetChild(0) : partner.transform).position));
    }

    private void Fighting()
    {
        KeepStanding();
        if (++fightFrames < FightFrames) return;
        shownFrames = 0;
        stage = Stage.Leaving;
    }

    /// <summary>
    /// Gives the run up: the options window, its button to the home scene and the question's yes, then the
    /// run's result (its chest, once every achievement row is up) and the chest's result.
    /// </summary>
    private void Leaving()
    {
        KeepStanding();
        if (MainGameMgr.Current is { isHome: true } back)
        {
            // On the way home: nothing more to tap.
            if (!back.isGameReady || LoadingUI.Instance is { isShow: true }) return;
            shownFrames = 0;
            homeFrames = HomeFrames;
            // The start circle was left by the run, not walked off: the game says nothing of it.
            offered = null;
            stage = Stage.Home;
            return;
        }
        if (EquipmentExtractCtrl.Instance.mainView is { isShow: true } chest && chest.gameObject.activeInHierarchy)
        {
            if (chest.transform.Find("ExtractResultPanel/ChestObject/DisactiveObject/ExtractResultBtn") is { gameObject.activeInHierarchy: true } close)
                TapWhenShown(close.gameObject, "close the chest of run " + (RunsPlayed + 1));
            return;
        }
        if (LevelFinishCtrl.Instance.mainView is { isShow: true } result && result.gameObject.activeInHierarchy)
        {
            var rows = Math.Min(GameMapCtrl.Instance.selChapterCfg?.Finish_reward_function.Length ?? 0, result.finishs.Count);
            if (result.finishs.Take(rows).All(r => r.gameObject.activeSelf) && result.transform.Find("Panel/ChestButton") is { gameObject.activeInHierarchy: true } open)
                TapWhenShown(open.gameObject, "open the result chest of run " + (RunsPlayed + 1));
            return;
        }
        var box = UIManager.Instance?.UIList.OfType<MessageBoxWindow>().FirstOrDefault(w => w.isShow && w.gameObject.activeInHierarchy);
        if (box?.OkBtn is { activeInHierarchy: true } ok) TapWhenShown(ok, "confirm leaving run " + (RunsPlayed + 1));
        else if (OptionCtrl.Instance.mainView is { isShow: true } options)
        {
            if (options.mainSceneBtn is { activeInHierarchy: true } home) TapWhenShown(home, "tap home in the options");
        }
        else
        {
            var hud = MainFightCtrl.Instance.mainView;
            var button = new[] { hud?.optionBtn, hud?.optionBtn2 }.FirstOrDefault(b => b is { activeInHierarchy: true });
            if (button != null) TapWhenShown(button, "open the options to leave run " + (RunsPlayed + 1));
        }
    }

    private static void KeepStanding()
    {
        if (MainGameMgr.Current?.Player is { } hero && SceneObject.IsAlive(hero) && hero.playerData != null && !hero.IsDeath()) hero.currHp = hero.playerData.MaxHp;
    }

    private void Hold()
    {
        heldFrames++;
        if (goal is not (Goal.Fight or Goal.Crowd)) return;
        // The fight is measured as it goes on: the hero stands and takes its blows without falling.
        if (MainGameMgr.Current?.Player is { } hero && SceneObject.IsAlive(hero) && hero.playerData != null) hero.currHp = hero.playerData.MaxHp;
        Crowd?.Feed(heldFrames);
    }

    private void Reach(string what)
    {
        Stop();
        LastStep = what;
        stage = Stage.Holding;
    }

    /// <summary>Taps a button once it has been on screen for <see cref="ReactionFrames"/>, and not again within <see cref="TapGapFrames"/>.</summary>
    private void TapWhenShown(GameObject button, string what)
    {
        if (++shownFrames < ReactionFrames || gapFrames > 0) return;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        var b = rect.WorldBounds();
        input.Press(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        releaseNext = true;
        gapFrames = TapGapFrames;
        shownFrames = 0;
        LastStep = what;
    }

    private void Walk(PlayerActor hero, Vector2 goalPoint)
    {
        var pos = Flat(hero.transform.position);
        stick.Push(hero, pos, nav.NextStep(pos, goalPoint), goalPoint);
    }

    private void Stop() => stick.Release();

    /// <summary>Takes the driver's ears off the game's bus.</summary>
    public void Detach()
    {
        var bus = listened;
        listened = null;
        if (bus == null || !SceneObject.IsAlive(bus) || onEnter == null || onExit == null) return;
        bus.RemoveEventListener(EventMsg.ENTER_NPC_EVENT, onEnter);
        bus.RemoveEventListener(EventMsg.EXIT_NPC_EVENT, onExit);
    }

    private void Listen()
    {
        var bus = CoreMgr.events;
        if (bus == null || bus == listened || !SceneObject.IsAlive(bus)) return;
        Detach();
        listened = bus;
        onEnter ??= (_, d) => offered = d;
        onExit ??= (_, _) => offered = null;
        bus.AddEventListener(EventMsg.ENTER_NPC_EVENT, onEnter);
        bus.AddEventListener(EventMsg.EXIT_NPC_EVENT, onExit);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
