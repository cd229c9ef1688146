using System.Numerics;
using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

/// <summary>
/// The synthetic player: each frame it looks at the world only to choose where to steer, and acts only as
/// a player could: the joystick's events ("PLAYER_MOVE", "PLAYER_MOVE_DIST", "PLAYER_STOP"), the skill
/// button's request (<see cref="MainGameMgr.SetAttack"/>), a press of the HUD's action button for what
/// the HUD was offered, and taps on windows.
/// </summary>
public sealed partial class Pilot
{
    /// <summary>Where the run is; <see cref="Phase.Finished"/>: the depths asked are played, which finishes the chapter only when they reach its end (<see cref="ChapterFinished"/>).</summary>
    public enum Phase { Starting, Home, WorldMap, Depth, LeavingDepth, ChapterEnd, HomeTour, GivingUp, Finished, Stuck, RunOver }

    public const float AttackInterval = 0.25f;
    public const float KeepAway = 3.2f, CloseIn = 5.5f, TooClose = 2.2f;

    private readonly AutoplaySession session;
    private readonly Navigator nav = new();
    private readonly Random random;
    private object? offered;
    private readonly Joystick stick = new();
    private float attackClock, strafeClock, stuckClock, tapClock;
    private int strafeSign = 1;
    private Vector2 lastPos;
    private Vector2 detour;
    private float detourClock;
    private int lastTargetHp = -1;
    private float noHitClock;
    private int depthsLeft;
    private int lastFoesHp = -1;
    private float stallClock, walkClock;
    private MapDtls? progressRoom;
    /// <summary>Seconds of fighting without a hit on any monster before the run is called stuck.</summary>
    public const float StallSeconds = 60f;
    private bool deathCounted;

    /// <summary>The chapter this run enters from the world map.</summary>
    public int Chapter { get; }
    /// <summary>Whether the chapter's last portal was taken and its result and chest closed, back home.</summary>
    public bool ChapterFinished { get; private set; }
    public int Deaths { get; private set; }
    /// <summary>Deaths that came within <see cref="SoonAfterReviveSeconds"/> of a revive.</summary>
    public int DeathsSoonAfterRevive { get; private set; }
    public const float SoonAfterReviveSeconds = 10f;
    private long revivedAt = -1;
    /// <summary>Deaths in the end room of the chapter's last depth, the boss's hall.</summary>
    public int BossHallDeaths { get; private set; }
    /// <summary>The depth of each death, in order.</summary>
    public List<int> DeathDepths { get; } = new();
    /// <summary>The highest run level the hero reached.</summary>
    public int LevelReached { get; private set; }
    public int Revives => Screens.Done.Count(d => d == "revive taken");
    /// <summary>Once home after the run: the bag, an upgrade at the smith, the shop and the idle posts.</summary>
    public bool TourHome { get; set; }

    public Phase phase { get; private set; } = Phase.Starting;

    /// <summary>The player's hands on the run's screens (pick, events, revive, result).</summary>
    public ScreenPlayer Screens { get; }

    /// <summary>Take what the event objects offer: the skilled player walks to each depth's event rooms, the newcomer only uses those in the rooms on the way.</summary>
    public bool TakeEvents { get; set; } = true;

    /// <summary>Also head for event rooms not yet entered (their object appears only when the hero walks in).</summary>
    public bool SeekEventRooms { get; set; }

    /// <summary>From this run level on the hero stops fighting back and waits for the end (0: never).</summary>
    public int SurrenderAtLevel { get; set; }

    // Event rooms whose object was used this depth, so a refused offer is not asked again and again.
    private readonly HashSet<MapDtls> eventsTried = new();
    public int DepthsCleared { get; private set; }
    public string LastDecision { get; private set; } = string.Empty;

    /// <param name="depths">Depths to play before finishing (portals taken); 0 plays the chapter to its end.</param>
    public Pilot(AutoplaySession session, int depths, int seed, int chapter = 1)
    {
        this.session = session;
        depthsLeft = depths > 0 ? depths : int.MaxValue;
        Chapter = chapter;
        random = new Random(seed);
        Screens = new ScreenPlayer(session);
    }

    private EventMgr? listened;

    private EventMgr.EventFunc? onEnter, onExit;

    private void Listen()
    {
        var bus = CoreMgr.events;
        if (bus == null || bus == listened) return;
        Detach();
        listened = bus;
        onEnter ??= (_, d) => offered = d;
        onExit ??= (_, _) => offered = null;
        bus.AddEventListener(EventMsg.ENTER_NPC_EVENT, onEnter);
        bus.AddEventListener(EventMsg.ENTER_MAP_EVENT, onEnter);
        bus.AddEventListener(EventMsg.EXIT_NPC_EVENT, onExit);
        bus.AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, onExit);
    }

    /// <summary>Takes the player's ears off the game's bus: a run's pilot must not outlive its run there.</summary>
    public void Detach()
    {
        var bus = listened;
        listened = null;
        if (bus == null || !SceneObject.IsAlive(bus) || onEnter == null || onExit == null) return;
        bus.RemoveEventListener(EventMsg.ENTER_NPC_EVENT, onEnter);
        bus.RemoveEventListener(EventMsg.ENTER_MAP_EVENT, onEnter);
        bus.RemoveEventListener(EventMsg.EXIT_NPC_EVENT, onExit);
        bus.RemoveEventListener(EventMsg.PLAYER_ROOM_CHANGE, onExit);
    }

    /// <summary>Decides and acts for the frame about to run.</summary>
    public void Act()
    {
        Listen();
        var dt = World.FixedStep;
        if (holdFrames > 0)
        {
            // The action button was just pressed: stand still until the press lands and the world answers.
            holdFrames--;
            Stop();
            return;
        }
        CountDeath();
        if (MainGameMgr.Current is { isHome: false } playing) LevelReached = Math.Max(LevelReached, playing.currExpLevel);
        if (Screens.Act(dt))
        {
            ReleaseAttack();
            Stop();
            Decide("on a run screen");
            return;
        }
        var run = MainGameMgr.Current;
        var hero = run?.Player;
        if (run == null || hero == null || !SceneObject.IsAlive(hero) || LoadingUI.Instance is { isShow: true })
        {
            Stop();
            return;
        }
        switch (phase)
        {
            case Phase.Starting:
                if (run.isHome && run.isGameReady) phase = Phase.Home;
                else if (!run.isHome && run.isGameReady) phase = Phase.Depth;
                break;
            case Phase.Home:
                if (!run.isHome) { phase = Phase.Depth; break; }
                if (GameMapCtrl.Instance.mainView is { isShow: true }) { Stop(); phase = Phase.WorldMap; break; }
                GoHomeCharacter(run, hero, HomeInteractions.StartCircle);
                break;
            case Phase.WorldMap:
                if (!run.isHome) { phase = Phase.Depth; break; }
                Stop();
                tapClock += dt;
                if (tapClock > 0.5f)
                {
                    tapClock = 0;
                    TapEnter();
                }
                break;
            case Phase.Depth:
                if (run.isHome && run.isGameReady)
                {
                    // Back home before the portal: the run ended in death or was given up.
                    Stop();
                    phase = TourHome ? Phase.HomeTour : Phase.RunOver;
                    break;
                }
                PlayDepth(run, hero, dt);
                break;
            case Phase.ChapterEnd:
                Stop();
                if (run.isHome && run.isGameReady)
                {
                    ChapterFinished = true;
                    phase = TourHome ? Phase.HomeTour : Phase.RunOver;
                }
                break;
            case Phase.GivingUp:
                Stop();
                if (run.isHome && run.isGameReady) { phase = TourHome ? Phase.HomeTour : Phase.RunOver; break; }
                tapClock += dt;
                if (tapClock > 0.5f)
                {
                    tapClock = 0;
                    GiveUpTap();
                }
                break;
            case Phase.HomeTour:
                if (TourStep(run, hero, dt)) { Stop(); phase = Phase.RunOver; }
                break;
            case Phase.LeavingDepth:
                Stop();
                if (run.isGameReady && !hero.IsStop && run.currMapRoom?.mapdata?.type == MapType.born)
                {
                    eventsTried.Clear();
                    phase = depthsLeft > 0 ? Phase.Depth : Phase.Finished;
                }
                break;
            default:
                Stop();
                break;
        }
    }

    /// <summary>Walks to a home character and presses the action button once it is offered; true on the frame of the press.</summary>
    private bool GoHomeCharacter(MainGameMgr run, PlayerActor hero, HomeInteraction character)
    {
        if (offered is string s && s == character.Name)
        {
            Stop();
            if (!PressAction()) return false;
            offered = null;
            Decide("select " + character.Name);
            return true;
        }
        var home = run.homeMap;
        var target = home?.transform.Find(character.TriggerPath);
        if (target == null) return false;
        Walk(hero, Flat(target.position));
        return false;
    }

    /// <summary>
    /// One frame at home spent on a visit of one character (its interaction name): walk there and press the
    /// action button; true on the frame of the press. A caller that plays a scripted visit uses it instead of <see cref="Act"/>.
    /// </summary>
    public bool VisitHomeCharacter(string name)
    {
        Listen();
        if (holdFrames > 0)
        {
            holdFrames--;
            Stop();
            return false;
        }
        var run = MainGameMgr.Current;
        var hero = run?.Player;
        if (run == null || hero == null || !run.isHome || !run.isGameReady || LoadingUI.Instance is { isShow: true }) { Stop(); return false; }
        return HomeInteractions.Find(name) is { } character && GoHomeCharacter(run, hero, character);
    }

    /// <summary>One frame of walking toward a point of the world, around what blocks the way.</summary>
    public void WalkTo(Vector2 goal)
    {
        Listen();
        var hero = MainGameMgr.Current?.Player;
        if (hero != null && SceneObject.IsAlive(hero)) Walk(hero, goal);
    }

    /// <summary>The hero stops where it stands.</summary>
    public void Halt() => Stop();

    private void TapEnter()
    {
        var view = GameMapCtrl.Instance.mainView;
        if (view == null) return;
        // The map opens on the newest chapter: page to the one this run plays first.
        var page = Chapter - 1;
        if (view.index != page)
        {
            var arrow = view.index > page ? view.LeftIcon : view.RightIcon;
            if (arrow != null && arrow.activeInHierarchy)
            {
                Decide("page the world map");
                UiTap.Tap(session, arrow);
            }
            return;
        }
        if (view.EnterBtn == null || !view.EnterBtn.activeInHierarchy) return;
        Decide("tap enter");
        UiTap.Tap(session, view.EnterBtn);
    }

    /// <summary>Whether the player gave this run up from the options window (a fight that could not go on).</summary>
    public bool GaveUp { get; private set; }
    /// <summary>What each give-up saw, for the run's report.</summary>
    public List<string> Stalls { get; } = new();

    /// <summary>Options, "back home", yes: the way a player leaves a run that cannot go on.</summary>
    private void GiveUpTap()
    {
        var box = UIManager.Instance?.UIList.OfType<MessageBoxWindow>().FirstOrDefault(w => w.isShow && w.gameObject.activeInHierarchy);
        if (box?.OkBtn != null) { UiTap.Tap(session, box.OkBtn); return; }
        if (OptionCtrl.Instance.mainView is { isShow: true } options)
        {
            if (options.mainSceneBtn != null) UiTap.Tap(session, options.mainSceneBtn);
            return;
        }
        var hud = MainFightCtrl.Instance.mainView;
        var button = new[] { hud?.optionBtn, hud?.optionBtn2 }.FirstOrDefault(b => b is { activeInHierarchy: true });
        if (button != null) UiTap.Tap(session, button);
    }

    private void CountDeath()
    {
        var hero = MainGameMgr.Current?.Player;
        var dead = hero != null && SceneObject.IsAlive(hero) && hero.IsDeath();
        if (dead && !deathCounted)
        {
            Deaths++;
            DeathDepths.Add(MainGameMgr.Current?.currDepth ?? 0);
            if (MainGameMgr.Current is { } run && run.currMapRoom?.mapdata?.type == MapType.end && run.currDepth >= (GameMapCtrl.Instance.selChapterCfg?.Deepth_max ?? 0)) BossHallDeaths++;
            if (revivedAt >= 0 && session.Steps - revivedAt < SoonAfterReviveSeconds / World.FixedStep) DeathsSoonAfterRevive++;
            revivedAt = -1;
        }
        // Back on its feet in the same run: a revive.
        if (!dead && deathCounted && hero != null && SceneObject.IsAlive(hero)) revivedAt = session.Steps;
        deathCounted = dead;
    }

    private void PlayDepth(MainGameMgr run, PlayerActor hero, float dt)
    {
        if (!run.isGameReady || hero.IsStop || hero.IsDeath())
        {
            Stop();
            return;
        }
        var room = run.currMapRoom;
        if (room == null) return;
        var pos = Flat(hero.transform.position);
        var inside = RoomBounds.Contains(room, pos);
        var foes = inside ? room.GetMonster.Where(m => SceneObject.IsAlive(m) && !m.IsDeath() && m.gameObject.activeInHierarchy && m.IsFighter).ToList() : new List<Monster>();
        if (room != progressRoom || foes.Count > 0) { progressRoom = room; walkClock = 0; }
        else if ((walkClock += dt) > StallSeconds)
        {
            // Walking on and on without reaching the next room: the run is left, and reported.
            Stop();
            GaveUp = true;
            Decide($"gave up: no new room reached for {StallSeconds:0} s ({LastDecision}), hero at ({pos.X:0.0},{pos.Y:0.0}) in room {room.mapid} of depth {run.currDepth}");
            Stalls.Add(LastDecision);
            phase = Phase.GivingUp;
            return;
        }
        TrackFirstFight(room, foes.Count);
        var (seenFight, seenFoe) = Newcomer
            ? SeenLate(foes.Count > 0, foes.Count == 0 ? pos : foes.Select(m => Flat(m.transform.position)).MinBy(p => Vector2.Distance(pos, p)))
            : (foes.Count > 0, pos);
        if (foes.Count > 0)
        {
            var hpSum = foes.Sum(m => m.getCurrHp);
            if (hpSum != lastFoesHp) { lastFoesHp = hpSum; stallClock = 0; }
            else if ((stallClock += dt) > StallSeconds)
            {
                // A fight nothing can move on (a monster out of reach): the run is reported, not played out.
                Stop();
                GaveUp = true;
                Decide($"gave up: no hit landed for {StallSeconds:0} s on {string.Join(" ", foes.Select(m => m.getRoleId + "@(" + m.transform.position.X.ToString("0.0") + "," + m.transform.position.Y.ToString("0.0") + ")"))}, hero at ({pos.X:0.0},{pos.Y:0.0}) in room {room.mapid}");
                Stalls.Add(LastDecision);
                phase = Phase.GivingUp;
                return;
            }
            if (!Newcomer) Fight(run, hero, foes, dt);
            // Until the newcomer takes the fight in, they go on as they were.
            else if (seenFight) NewcomerFight(run, hero, room, seenFoe, dt);
            else Decide("newcomer has not seen the monsters yet");
            return;
        }
        ReleaseAttack();
        stallClock = 0;
        if (inside && room.mapdata?.type == MapType.end && room.protalevent is { isCollison: true } portal)
        {
            if (offered is int id && id == ProtalEvent.PortalId)
            {
                Stop();
                if (!PressAction()) return;
                offered = null;
                Decide("take the portal");
                DepthsCleared++;
                depthsLeft--;
                var last = GameMapCtrl.Instance.selChapterCfg?.Deepth_max ?? 0;
                phase = run.currDepth >= last ? Phase.ChapterEnd : Phase.LeavingDepth;
                return;
            }
            // Toward the middle of the portal's trigger, over its dais; the button comes up at its edge.
            var trigger = portal.GetComponent<Vessaro.Engine.Physics.BoxCollider2D>();
            Walk(hero, Flat(portal.transform.position) + (trigger?.offset ?? Vector2.Zero));
            return;
        }
        if (inside && TakeEvents && !eventsTried.Contains(room) && MainEvent(room) is { } ev)
        {
            if (offered is int id && id == ev.InteractId)
            {
                Stop();
                if (!PressAction()) return;
                offered = null;
                eventsTried.Add(room);
                Decide("use the event object " + id);
                return;
            }
            Decide("walk to the event object");
            Walk(hero, Flat(ev.transform.position));
            return;
        }
        if (room.isLock)
        {
            // A fight still to come (a wave between spawns): hold the centre.
            Walk(hero, Flat(room.transform.position));
            return;
        }
        var next = RoutePlanner.NextRoom(run, room, TakeEvents && !Newcomer ? r => !eventsTried.Contains(r) && (MainEvent(r) != null || SeekEventRooms && Unentered(r)) : null);
        if (next == null)
        {
            Stop();
            Decide("no room left to go to");
            return;
        }
        var door = room.doorMaps.FirstOrDefault(d => d.IsShow && d.gameObject.activeSelf && (d.partnerMapDoor ?? d.BackPartnerMapDoor)?.mainRoom == next);
        var partner = door == null ? null : door.partnerMapDoor ?? door.BackPartnerMapDoor;
        if (door == null || partner == null) return;
        if (inside)
        {
            var exit = door.transform.childCount > 1 ? door.transform.GetChild(1) : door.transform;
            Decide("leave for room " + next.index);
            Walk(hero, Flat(exit.position));
        }
        else
        {
            var entry = partner.transform.childCount > 0 ? partner.transform.GetChild(0) : partner.transform;
            Decide("cross to room " + next.index);
            Walk(hero, Flat(entry.position));
        }
    }

    private void Fight(MainGameMgr run, PlayerActor hero, List<Monster> foes, float dt)
    {
        var pos = Flat(hero.transform.position);
        var nearest = foes.OrderBy(m => Vector2.Distance(pos, Flat(m.transform.position))).First();
        if (SurrenderAtLevel > 0 && run.currExpLevel >= SurrenderAtLevel)
        {
            Decide("let " + nearest.getRoleId + " win");
            Walk(hero, Flat(nearest.transform.position));
            return;
        }
        var to = Flat(nearest.transform.position) - pos;
        var dist = to.Length();
        strafeClock += dt;
        if (strafeClock > 1.4f)
        {
            strafeClock = 0;
            if (random.Next(3) == 0) strafeSign = -strafeSign;
        }
        var hp = nearest.getCurrHp;
        if (hp == lastTargetHp) noHitClock += dt;
        else noHitClock = 0;
        lastTargetHp = hp;
        Vector2 goal;
        if (noHitClock > 2.5f || !nav.Clear(pos, Flat(nearest.transform.position)))
        {
            // The shots do not land (something stands between): close in on another line.
            goal = Flat(nearest.transform.position) + new Vector2(-to.Y, to.X) * (0.3f * strafeSign) / Math.Max(dist, 0.1f);
            if (noHitClock > 5f) noHitClock = 0;
        }
        else if (dist > CloseIn) goal = Flat(nearest.transform.position);
        else
        {
            var away = dist > 1e-3f ? -to / dist : Vector2.UnitX;
            var side = new Vector2(-away.Y, away.X) * strafeSign;
            var radial = dist < TooClose ? away * 1.5f : dist > KeepAway + 1 ? -away : Vector2.Zero;
            var dir = Vector2.Normalize(side + radial);
            goal = pos + dir * 1.2f;
            if (nav.Blocked(goal)) { strafeSign = -strafeSign; goal = pos - side * 1.2f + radial; }
        }
        Decide("fight " + nearest.getRoleId + " at " + dist.ToString("0.0"));
        Walk(hero, goal);
        attackClock += dt;
        if (attackClock >= AttackInterval && dist < 9f)
        {
            attackClock = 0;
            var skill = HeroSkill();
            if (skill != null) run.SetAttack(skill, 0, 0);
        }
    }

    private bool noWeaponLogged;

    // Without a weapon the hero has no attack skill: said once a run, not a table miss every attack.
    private T_skilldata? HeroSkill()
    {
        var ids = PlayerSaveData.GetPlayerWerEquipSkillId();
        if (ids.Length > 0 && ids[0] != 0) return Config.skilldata.GetData(ids[0]);
        if (!noWeaponLogged)
        {
            noWeaponLogged = true;
            Loger.Error("====autoplay: the hero wears no weapon (T_skilldata id 0), so it has no attack skill this run====");
        }
        return null;
    }

    private void Walk(PlayerActor hero, Vector2 goal)
    {
        var pos = Flat(hero.transform.position);
        if (detourClock > 0)
        {
            // Wedged between things: a short step aside before heading for the goal again.
            detourClock -= World.FixedStep;
            goal = detour;
        }
        if (stick.Push(hero, pos, nav.NextStep(pos, goal), goal)) TrackStuck(pos);
    }

    private void TrackStuck(Vector2 pos)
    {
        if (Vector2.Distance(pos, lastPos) < 0.01f) stuckClock += World.FixedStep;
        else stuckClock = 0;
        lastPos = pos;
        if (stuckClock > 0.8f)
        {
            stuckClock = 0;
            strafeSign = -strafeSign;
            stick.Lift();
            for (var tries = 0; tries < 12; tries++)
            {
                var a = random.NextDouble() * Math.PI * 2;
                var p = pos + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 1.2f;
                if (nav.Blocked(p)) continue;
                detour = p;
                detourClock = 0.6f;
                break;
            }
        }
    }

    private void Stop() => stick.Release();

    private void Decide(string what) => LastDecision = what;

    /// <summary>
    /// Presses the fight HUD's action button, which answers "PLAYER_CTRL_SEL" with what the HUD was offered;
    /// false while the button is not on screen (the player cannot press it yet).
    /// </summary>
    private bool PressAction()
    {
        var button = MainFightCtrl.Instance.mainView?.npcTouchBtn;
        if (button == null || !button.activeInHierarchy)
        {
            actionShownFrames = 0;
            return false;
        }
        // A player's thumb needs a moment after the button appears.
        if (++actionShownFrames < ActionReactionFrames) return false;
        actionShownFrames = 0;
        UiTap.Tap(session, button);
        holdFrames = ActionHoldFrames;
        return true;
    }

    public const int ActionReactionFrames = 6;
    public const int ActionHoldFrames = 20;
    private int actionShownFrames, holdFrames;

    private static bool Unentered(MapDtls room) => room.mapdata is { type: MapType.lucky, isWin: false } && room.mapEventObj.Count == 0;

    /// <summary>The room's main event object while it still reacts (not its rest props).</summary>
    private static MapEventCollision? MainEvent(MapDtls room)
    {
        foreach (var obj in room.mapEventObj)
        {
            if (obj == null || !SceneObject.IsAlive(obj) || !obj.activeInHierarchy) continue;
            var e = obj.transform.Find("InteractObject")?.GetComponent<MapEventCollision>();
            if (e != null && e.restType == 1 && e.isActive) return e;
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
