using System.Numerics;
using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>
/// A newcomer's first session, played headless on the real game from a fresh data folder with the player's
/// input only (taps, the joystick's events, the skill request and the action button): the title, the
/// first start's help layer, the first fight of chapter 1, an event room with the mini-map, the level-up
/// pick, the hero at the portal and just above it, a death in depth 2 with the revive offer and the run result, then home
/// through the loading overlay's fade with the hero already there, with the tutorial on: a HUD piece giving
/// way to a character under it, the chest guide, the merchant, the hub's east wall by the bag button, the
/// smith, the alchemist, the foreman, the idle posts, the teleporter pad and the bag. At each stop it hands the screen to <c>shot</c> (file name and
/// caption); a stop not reached in its time is named in <see cref="Missed"/>.
/// </summary>
internal sealed class PlayerTour(AutoplaySession session, Action<string, string> shot)
{
    public const int Seed = 5;

    private readonly List<string> missed = new();
    private Pilot pilot = null!;
    private int shots;

    /// <summary>The stops that were not reached, with what the game showed instead.</summary>
    public IReadOnlyList<string> Missed => missed;

    private static MainGameMgr? Run => MainGameMgr.Current;
    private static MainFightView? Hud => MainFightCtrl.Instance.mainView;

    public void Play()
    {
        session.Boot();
        MyUtil.SeedRandom(Seed);
        VideoAdStandIn.Fallback = VideoAdStep.DelayedSuccess(3f);
        pilot = new Pilot(session, 0, Seed, 1) { SeekEventRooms = true };

        if (!Reach("the title", () => LoginCtrl.Instance is { isArmed: true, mainView.isShow: true } && LoadingUI.Instance is not { isShow: true }, 40f)) return;
        Idle(1f);
        Shot("title", "Title on a first start");

        Tap(LoginCtrl.Instance.mainView?.StartButton);
        if (!Reach("the first start's help layer", () => Hud?.guideLayer != null && DepthReady(), 30f)) return;
        Idle(1f);
        Shot("help-layer", "First start: the help layer over the first depth");

        Tap(Hud?.guideLayer?.CloseButton);
        Reach("the depth banner's end", () => LevelStartCtrl.Instance.mainView is not { isShow: true } && Run is { isGameReady: true }, 10f);
        PlayDepthOne();
        DieInDepthTwo();
        TourHome();
    }

    // ----- the run -----

    private bool fought, pick, eventRoom, portal;

    /// <summary>One frame's look for the run's stops (the first fight, the pick, an event room, the portal).</summary>
    private void WatchRun()
    {
        var run = Run!;
        var room = run.currMapRoom;
        var type = room?.mapdata?.type;
        if (!fought && type == MapType.monster && HeroInside(room!) && room!.GetMonster.Count(m => m.isReady && !m.IsDeath()) >= 2)
        {
            fought = true;
            Play(1.2f);
            Shot("first-fight", "The first fight: chapter 1, depth 1");
            // The player's own shot: the basic attack clicked through the HUD, just released.
            var attack = Hud!.skillbtnList[0];
            var b = ((RectTransform)attack.transform).WorldBounds();
            pilot.Halt();
            session.Input.Press(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
            session.StepSeconds(0.3f);
            session.Input.Release();
            session.StepSeconds(0.12f);
            Shot("first-fight-shot", "The basic attack clicked: grey under its cooldown ring until it may fire again");
        }
        if (!pick && MetamagicCtrl.Instance.mainView is { isShow: true })
        {
            pick = true;
            Idle(0.3f);
            Shot("level-up-pick", "A level-up: the passive pick");
        }
        if (!eventRoom && type == MapType.lucky && HeroInside(room!) && Hud?.smallMapView is { } map && map.gameObject.activeInHierarchy)
        {
            eventRoom = true;
            Play(0.4f);
            Shot("event-room-mini-map", "An event room with the mini-map and the depth label");
        }
        if (!portal && type == MapType.end && Hud is { collideId: ProtalEvent.PortalId })
        {
            portal = true;
            Idle(0.5f);
            Shot("portal", "The hero at the portal, its action button up");
            // Round to just above the ring: the hero stands behind it, and the ring lets it be seen.
            var at = room!.protalpoint!.position;
            var behind = new Vector2(at.X + 0.2f, at.Y + 0.2f);
            if (Reach("just above the portal", () => Vector2.Distance(HeroAt(), behind) < 0.3f && Hud is { collideId: ProtalEvent.PortalId }, 8f, () => pilot.WalkTo(behind)))
            {
                Idle(0.5f);
                Shot("portal-behind", "Just above the portal: the ring fades while the hero stands behind it, the action button still up");
            }
        }
    }

    private void PlayDepthOne()
    {
        if (!Reach("the portal of depth 1", () =>
        {
            WatchRun();
            return portal && Run!.currDepth >= 2 && DepthReady();
        }, 240f, pilot.Act)) return;
        if (!fought) missed.Add("the first fight");
        if (!pick) missed.Add("the level-up pick");
    }

    private void DieInDepthTwo()
    {
        // Depth 1's layout may leave its event room off the way; depth 2 gets its own chance.
        if (!eventRoom && Run!.MapDtlsList.Any(r => r.mapdata?.type == MapType.lucky))
            Reach("an event room with the mini-map", () =>
            {
                WatchRun();
                return eventRoom;
            }, 180f, pilot.Act);
        else if (!eventRoom) missed.Add("an event room with the mini-map (no event room in depths 1 and 2)");
        LeaveQuestion();
        // A newcomer who stops fighting back: the monsters win and the revive offer comes.
        pilot.SurrenderAtLevel = 1;
        if (!Reach("the revive offer", () => ResurrectCtrl.Instance.mainView is { isShow: true }, 180f, pilot.Act)) return;
        Idle(1.5f);
        Shot("revive-offer", "Death in depth 2: the revive offer");
        if (!Reach("the run result", () => LevelFinishCtrl.Instance.mainView is { isShow: true } view && view.finishs.Count > 0
                && view.finishs.Take(Math.Min(view.finishs.Count, GameMapCtrl.Instance.selChapterCfg?.Finish_reward_function.Length ?? 0)).All(r => r.gameObject.activeSelf), 30f, pilot.Act)) return;
        Idle(0.5f);
        Shot("run-result", "The run result with its rows and chest");
        if (Reach("the hub through the loading overlay", () => Run is { isHome: true } && LoadingUI.Instance is { gameObject.activeInHierarchy: true, alpha: > 0.3f and < 0.7f }, 60f, pilot.Act))
            Shot("home-fade", "Home after the run, through the loading overlay's fade: the hero already on its home point");
        Reach("home after the run", () => Run is { isHome: true, isGameReady: true } && LoadingUI.Instance is not { isShow: true }, 60f, pilot.Act);
    }

    /// <summary>Escape asks before leaving the run; a second Escape answers that question no, and the run goes on.</summary>
    private void LeaveQuestion()
    {
        if (!Reach("a quiet moment in depth 2", () => Run is { isGameReady: true } && ScreensIdle(), 30f, pilot.Act)) return;
        Key(Vessaro.Engine.Input.KeyCode.Escape);
        if (!Reach("the question before leaving the run", () => MessageBoxCtrl.Instance.msgWindow is { gameObject.activeInHierarchy: true }, 2f)) return;
        Idle(0.4f);
        Shot("leave-question", "Escape in a run: the question before leaving it");
        Key(Vessaro.Engine.Input.KeyCode.Escape);
        if (MessageBoxCtrl.Instance.msgWindow is { gameObject.activeInHierarchy: true } || Run is not { isHome: false })
            missed.Add("a second Escape answering the question no");
    }

    private static bool Toasting(string line) =>
        TipsLogCtrl.instance.tipsView?.GetComponentsInChildren<TipsLogItem>().Any(t => t.gameObject.activeInHierarchy && t.tipdesc?.text == line) == true;

    private static bool ScreensIdle() => UIManager.Instance?.UIList.All(w => !w.isShow || w is MainFightView or TipsLogView || !w.gameObject.activeInHierarchy) ?? true;

    private void Key(Vessaro.Engine.Input.KeyCode key)
    {
        session.Input.KeyDown(key);
        session.Step();
        session.Input.KeyUp(key);
        session.Step();
    }

    // ----- home -----

    private void TourHome()
    {
        if (!Reach("the tutorial's checklist", () => GuideCtrl.Instance.mainView is { isShow: true, SidePanel.activeInHierarchy: true }, 10f)) return;
        Idle(0.5f);
        Shot("hub-tutorial", "Home with the tutorial on: the checklist and the guide's arrow, the hub's people clear of the HUD");

        // Step 1: the chest keeper greets the hero beside the checklist and hands over to the chest guide,
        // whose two presses draw the rare chest. On the way west the characters come in under the HUD's
        // left side, which gives way to them.
        var keeper = Run!.homeMap!.transform.Find("NPC/equipment_extract/InteractObject")!.position;
        var gaveWay = false;
        if (Reach("the chest keeper's greeting", () => Hud is { collideName: "equipment_extract", dialogBox.activeInHierarchy: true },
                30f, () =>
                {
                    if (!gaveWay && SeenThrough() is { } piece)
                    {
                        gaveWay = true;
                        pilot.Halt();
                        Shot("hub-gives-way", $"Walking west to the Chest Keeper: {piece} turns see-through over a character passing under it");
                    }
                    pilot.WalkTo(new Vector2(keeper.X, keeper.Y));
                }))
        {
            Idle(0.6f);
            Shot("chest-keeper", "At the Chest Keeper: his greeting, the checklist and the chest guide's first step");
        }
        if (!gaveWay) missed.Add("a HUD piece giving way on the way to the chest keeper");
        if (!Visit("equipment_extract", () => EquipmentExtractCtrl.Instance.IsOpen)) return;
        Idle(0.6f);
        Shot("chests", "Chests, the chest guide's second step");
        Tap(GuideBoxCtrl.Instance.mainView?.step_2?.transform.Find("BtnTouch")?.gameObject);
        Reach("the chest result", () => EquipmentExtractCtrl.Instance.mainView?.transform.Find("ExtractResultPanel") is { gameObject.activeInHierarchy: true }, 5f);
        Idle(2.5f);
        Reach("the chest result closed", () => EquipmentExtractCtrl.Instance.mainView?.transform.Find("ExtractResultPanel") is not { gameObject.activeInHierarchy: true }, 10f,
            () => TapEvery(0.5f, EquipmentExtractCtrl.Instance.mainView?.transform.Find("ExtractResultPanel/ChestObject/DisactiveObject/ExtractResultBtn")?.gameObject));
        Close(() => EquipmentExtractCtrl.Instance.IsOpen, () => EquipmentExtractCtrl.Instance.mainView?.moneyPanel?.CloseBtn);

        if (Visit("shop", () => ShopCtrl.Instance.IsOpen))
        {
            Idle(0.8f);
            Shot("shop", "The merchant's shop");
            Close(() => ShopCtrl.Instance.IsOpen, () => ShopCtrl.Instance.mainView?.GeneralMoneypanel?.CloseBtn);
        }
        EastWallStop();
        if (Visit("equipment_upgrade", () => EquipmentupgradeCtrl.Instance.IsOpen))
        {
            Idle(0.8f);
            Shot("upgrade", "The smith's upgrade");
            Close(() => EquipmentupgradeCtrl.Instance.IsOpen, () => EquipmentupgradeCtrl.Instance.mainView?.moneyPanel?.CloseBtn);
        }
        if (Visit("equipment_compose", () => EquipmentComposeCtrl.Instance.IsOpen))
        {
            Idle(0.8f);
            Shot("compose", "The alchemist's compose");
            Close(() => EquipmentComposeCtrl.Instance.IsOpen, () => EquipmentComposeCtrl.Instance.mainView?.moneyPanel?.CloseBtn);
        }
        // The foreman keeps the mine shut until chapter 1 is won; his step is done by talking to him.
        var step = PlayerSaveData.Instance.guideIndex;
        Visit("idle_manner", () => PlayerSaveData.Instance.guideIndex > step);
        Idle(0.5f);
        // The posts as they will open: through the window's controller, since the foreman does not open them yet.
        IdleCtrl.Instance.OpenWindow();
        if (Reach("the idle rewards", () => IdleCtrl.Instance.IsOpen, 3f))
        {
            Idle(0.8f);
            Shot("idle", "The idle posts");
            Close(() => IdleCtrl.Instance.IsOpen, () => IdleCtrl.Instance.mainView?.moneyPanel?.CloseBtn);
        }

        // The herald has no screen of his own: his button calls out a truth of the runs.
        var line = MainGameMgr.Tip(T_tips.UID.tips_funciton_unfinish);
        if (Visit("ADlauncher", () => Toasting(line)))
        {
            Idle(0.6f);
            Shot("herald", "The herald's call");
        }

        TeleporterStop();

        Tap(Hud?.equipmentCheckButton);
        if (Reach("the bag", () => EquipmentCheckCtrl.Instance.IsOpen, 3f))
        {
            Idle(0.8f);
            Shot("bag", "The bag");
        }
    }

    /// <summary>The HUD piece at home drawn see-through now (given way to a figure under it), as a player names it; null when none is.</summary>
    private static string? SeenThrough()
    {
        var hud = Hud;
        if (hud == null) return null;
        foreach (var piece in MainFightView.HomePieces)
            if (hud.transform.Find(piece.Path) is { gameObject.activeInHierarchy: true } node && node.GetComponent<CanvasGroup>() is { alpha: <= 0.5f })
                return piece.Name;
        return GuideCtrl.Instance.mainView?.SidePanel is { activeInHierarchy: true } list && list.GetComponent<CanvasGroup>() is { alpha: <= 0.5f } ? "the checklist" : null;
    }

    /// <summary>From the merchant to the hub's east wall, where the bag button is beside the hero.</summary>
    private void EastWallStop()
    {
        var merchant = Run?.homeMap?.transform.Find("NPC/shop/InteractObject");
        if (merchant == null) { missed.Add("the hub's east wall"); return; }
        var wall = new Vector2(29.6f, merchant.position.Y);
        if (Reach("the hub's east wall", () => HeroAt().X > 29.3f, 15f, () => pilot.WalkTo(wall)))
        {
            Idle(0.4f);
            Shot("hub-east-wall", "At the hub's east wall: the hero stands clear of the bag button beside it");
        }
    }

    /// <summary>The tutorial's last step points at the teleporter: walk toward its pad, then stand on it.</summary>
    private void TeleporterStop()
    {
        var pad = Run?.homeMap?.transform.Find("NPC/start_circle/InteractObject");
        if (pad == null) { missed.Add("the teleporter pad"); return; }
        var goal = new Vector2(pad.position.X, pad.position.Y);
        if (Reach("the way to the teleporter", () => Vector2.Distance(HeroAt(), goal) < 4f, 20f, () => pilot.WalkTo(goal)))
        {
            pilot.Halt();
            Idle(0.3f);
            Shot("teleporter", "The teleporter pad in sight: the guide's mark on it, the hero's arrow put away");
        }
        if (Reach("the teleporter's action button", () => Hud is { collideName: "start_circle" } && Hud.npcTouch is { activeInHierarchy: true }, 15f, () => pilot.WalkTo(goal)))
        {
            pilot.Halt();
            Idle(0.6f);
            Shot("on-teleporter", "On the teleporter pad: its greeting and the action button");
            // Its button ends the tutorial and opens the world map.
            Tap(Hud?.npcTouchBtn);
            if (Reach("the world map", () => GameMapCtrl.Instance.mainView is { isShow: true }, 5f))
            {
                Idle(1.2f);
                Shot("world-map", "The world map from the teleporter");
                Close(() => GameMapCtrl.Instance.mainView is { isShow: true }, () => GameMapCtrl.Instance.mainView?.transform.Find("ClosePanel/CloseBtn")?.gameObject);
            }
        }
        // Off the pad again, so the world map does not open over the rest of the tour.
        var back = goal + new Vector2(0f, 3.5f);
        Reach("off the pad", () => Hud is { collideName: "" }, 10f, () => pilot.WalkTo(back));
        pilot.Halt();
    }

    // ----- stepping -----

    private bool Visit(string character, Func<bool> done)
    {
        var ok = Reach("a visit of " + character, done, 40f, () => pilot.VisitHomeCharacter(character));
        pilot.Halt();
        return ok;
    }

    private void Close(Func<bool> open, Func<GameObject?> button)
    {
        Reach("a window closed", () => !open(), 5f, () => TapEvery(0.5f, button()));
        Idle(0.3f);
    }

    private float tapClock;

    private void TapEvery(float seconds, GameObject? target)
    {
        tapClock += World.FixedStep;
        if (tapClock < seconds) return;
        tapClock = 0;
        Tap(target);
    }

    private void Tap(GameObject? target)
    {
        if (target == null || !target.activeInHierarchy) return;
        UiTap.Tap(session, target);
        session.Step();
    }

    /// <summary>Steps frames (acting each one when given) until the condition holds; false, and noted, when the time runs out.</summary>
    private bool Reach(string what, Func<bool> done, float seconds, Action? act = null)
    {
        var frames = (int)MathF.Ceiling(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            if (Run != null && done()) return true;
            act?.Invoke();
            session.Step();
        }
        if (Run != null && done()) return true;
        missed.Add($"{what} (not reached in {seconds:0} s; on top: {string.Join(", ", UIManager.Instance?.UIList.Where(w => w.isShow).Select(w => w.GetType().Name) ?? [])}; pilot: {pilot.phase}, {pilot.LastDecision})");
        return false;
    }

    /// <summary>Lets time pass with the player's hands off.</summary>
    private void Idle(float seconds)
    {
        pilot.Halt();
        session.StepSeconds(seconds);
    }

    /// <summary>Lets time pass with the player playing on.</summary>
    private void Play(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            pilot.Act();
            session.Step();
        }
    }

    private void Shot(string name, string caption) => shot($"{++shots:00}-{name}", caption);

    private static bool DepthReady() =>
        Run is { isHome: false } run && run.MapDtlsList.Count > 0 && !run.IsDepthLoading && LoadingUI.Instance is not { isShow: true };

    private static Vector2 HeroAt()
    {
        var p = Run?.Player?.transform.position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    private static bool HeroInside(MapDtls room) => RoomBounds.Contains(room, HeroAt());
}
