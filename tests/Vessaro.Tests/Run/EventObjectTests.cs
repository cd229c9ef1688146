/*
 * Exercises the event room and the end room of a real depth, from the touch of a trigger to the
 * saved record. Depth builds the run, and OnlyKind then narrows the event room's draw, which has
 * to happen before the room is entered. From there a test sends the press message directly with
 * Press, calls an object's trigger handlers itself, or plays it out with WalkUpTo and
 * TakeTheOffer, which use physics steps and the HUD's button. Results are read from the run's
 * data, the record and the static window controllers, so each test starts with a rig of its own
 * and disposes it.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Physics;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>Event objects and the portal: who may touch and leave them, which press they answer, their offers and the end room's portal.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class EventObjectTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it.
    /// </summary>
    private static RunRig Depth()
    {
        var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        return rig;
    }

    /// <summary>The event room's draw gives only this kind.</summary>
    private static void OnlyKind(RunRig rig, LuckMapEvent kind)
    {
        var row = rig.Room(MapType.lucky).GetEvent(0)!;
        // With each weight at zero but one, a weighted draw can land only on the kind asked for.
        // The row is edited in place, so a call after the room has made its draw comes too late.
        row.Altar_weight = row.Exp_weight = row.Exp_weight_sp = row.Roulette_weight = row.Devil_weight = 0;
        row.Angle_weight = row.Challenge_weight = row.Rest_weight = row.Vampire_weight = row.Dementor_weight = 0;
        switch (kind)
        {
            case LuckMapEvent.Altar: row.Altar_weight = 1; break;
            case LuckMapEvent.Devil: row.Devil_weight = 1; break;
            case LuckMapEvent.Exp: row.Exp_weight = 1; break;
            case LuckMapEvent.Rest: row.Rest_weight = 1; break;
            // A kind without a case would leave the row with no weight at all, so it is refused
            // here instead of failing later in the draw.
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Single also asserts that exactly one object is active. A rest room can hold more than one,
    /// so the phonograph's test picks by restType instead.
    /// </summary>
    private static MapEventCollision EventObject(MapDtls room) =>
        room.GetComponentsInChildren<MapEventCollision>().Single(c => c.gameObject.activeInHierarchy);

    /// <summary>
    /// Sends the press without the HUD or any contact with the object. The payload is untyped so
    /// that a test can also send values that are not an int.
    /// </summary>
    private static void Press(object payload) => CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, payload);

    /// <summary>A collider of the monsters' layer, as a monster or a monster's shot has.</summary>
    private static Collider2D Stranger()
    {
        // The collider is handed straight to the trigger handlers, so its position and size do not
        // matter; only its layer and its not being the hero's do.
        var go = new GameObject("stranger") { layer = LayerMask.NameToLayer("enemy") };
        return go.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void A_press_reaches_only_the_object_of_that_number_in_the_room_the_hero_stands_in()
    {
        using var rig = Depth();
        OnlyKind(rig, LuckMapEvent.Altar);
        var lucky = rig.Room(MapType.lucky);
        var data = rig.Run.maindata;
        rig.Enter(lucky);
        var altar = EventObject(lucky);
        Assert.Equal(1, altar.InteractId);

        // Back in the born room the altar, one room away, does not answer its number.
        rig.Enter(rig.Room(MapType.born));
        Press(1);
        Assert.Equal(0, data.TriggerEventTop);

        // Near misses: the right number as a string, another object's number, the portal's number
        // 1000, and a float that would become 1 if it were truncated.
        rig.Enter(lucky);
        foreach (var other in new object[] { "1", 2, 1000, 1.5f })
            Press(other);
        Assert.Equal(0, data.TriggerEventTop);
        Press(1);
        Assert.Equal(1, data.TriggerEventTop);
        // The count is kept both in the run's live data and in the record, and the two have to
        // agree.
        Assert.Equal(1, rig.Record.TriggerEventTop);
        var window = EventMapCtrl.Instance;
        Assert.Equal((0, 1), (window.selEvnetType, window.selViewType));
        Assert.True(window.luckEventMapData is { Count: > 0 });

        // Taking the offer wins the room for good: the layout and the record know it, and the altar is spent.
        window.CallBack!(true);
        Assert.True(lucky.isWin && lucky.mapdata!.isWin);
        Assert.True(rig.Record.MapStruct.Single(c => c.pos == lucky.mapdata.pos).isWin);
        Press(1);
        // The hero still stands in the room and the number is right, so only the altar being spent
        // can keep the count at 1.
        Assert.Equal(1, data.TriggerEventTop);
    }

    /// <summary>
    /// Comparing with true makes a missing main view or a missing button count as not shown.
    /// </summary>
    private static bool HandShown => MainFightCtrl.Instance.mainView?.npcTouch?.activeInHierarchy == true;

    /// <summary>
    /// The art is a sibling of the trigger area, so the search goes up to the shared parent first.
    /// </summary>
    private static ClipPlayer Art(MapEventCollision area) => area.transform.parent!.Find("Art")!.GetComponent<ClipPlayer>()!;

    /// <summary>The hero walks up to the object from below and stands in its area.</summary>
    private static void WalkUpTo(RunRig rig, MapEventCollision area)
    {
        rig.Hero.SetPos(area.transform.position + new System.Numerics.Vector3(0, -1f, 0));
        // Moving the hero does not report the contact by itself; the half second of steps lets
        // physics raise the trigger before the caller looks at the button.
        rig.StepSeconds(0.5f);
    }

    /// <summary>Walks up to the room's event object, opens its window with the action button and takes the first offer.</summary>
    private static MapEventCollision TakeTheOffer(RunRig rig, MapDtls lucky)
    {
        rig.Enter(lucky);
        var used = EventObject(lucky);
        // The idle look is confirmed before use, so that a taken look seen afterwards is known to
        // be a change.
        Assert.Equal(MapEventCollision.IdleLook, Art(used).currentClip);
        WalkUpTo(rig, used);
        Assert.True(HandShown, "walking up to the object offers the action button");
        MainFightCtrl.Instance.mainView!.ClickNcpTouch(null);
        rig.Step();
        var window = EventMapCtrl.Instance.mainView!;
        Assert.True(window.isShow);
        // The container can also hold inactive cards, so the first active one is the first offer a
        // player could click.
        var card = window.transform.Find("Background/NormalEventObjContainer")!.GetComponentsInChildren<EventMapItem>().First(c => c.gameObject.activeInHierarchy);
        card.OnClickSel(null);
        rig.Step();
        Assert.False(window.isShow);
        return used;
    }

    [Theory]
    [InlineData(LuckMapEvent.Exp)]
    [InlineData(LuckMapEvent.Altar)]
    public void An_event_object_once_used_looks_used_and_offers_the_action_button_no_more(LuckMapEvent kind)
    {
        using var rig = Depth();
        OnlyKind(rig, kind);
        var lucky = rig.Room(MapType.lucky);
        var used = TakeTheOffer(rig, lucky);
        // A chest stands open; an altar's glow is out and its gem lies dark.
        Assert.Equal(MapEventCollision.TakenLook, Art(used).currentClip);
        Assert.False(HandShown, "a used object keeps the action button up");

        // Walking away and back to it again offers nothing.
        rig.Hero.SetPos(lucky.transform.position + new System.Numerics.Vector3(0, -3.5f, 0));
        // The steps let the exit be reported, so that walking back counts as a new entry and not
        // as never having left.
        rig.StepSeconds(0.5f);
        WalkUpTo(rig, used);
        Assert.False(HandShown, "a used object offers the action button again");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_used_altar_does_not_come_back_glowing_after_a_continue()
    {
        using var rig = Depth();
        OnlyKind(rig, LuckMapEvent.Altar);
        // The restart builds the rooms anew, so the room is remembered by its position in the
        // layout and looked up again; the old MapDtls would not show what was restored.
        var pos = rig.Room(MapType.lucky).mapdata!.pos;
        TakeTheOffer(rig, rig.Room(MapType.lucky));
        rig.Run.SavePlaye();

        rig.Restart();
        // Answers yes to the message box that comes up after the restart, which goes on with the
        // saved run.
        MessageBoxCtrl.Instance.backSelFun!(true);
        rig.WaitDepthReady();
        var lucky = rig.Run.MapDtlsList.Single(r => r.mapdata!.pos == pos);
        Assert.True(lucky.isWin);
        rig.Enter(lucky);
        rig.StepSeconds(0.5f);
        // The room was won: nothing in it waits to be used, and nothing offers the action button.
        Assert.DoesNotContain(lucky.GetComponentsInChildren<MapEventCollision>(), c => c.gameObject.activeInHierarchy && c.isActive);
        Assert.False(HandShown);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void The_phonograph_shows_its_tune_playing_while_it_plays()
    {
        using var rig = Depth();
        OnlyKind(rig, LuckMapEvent.Rest);
        var lucky = rig.Room(MapType.lucky);
        rig.Enter(lucky);
        var phonograph = lucky.GetComponentsInChildren<MapEventCollision>().Single(c => c.gameObject.activeInHierarchy && c.restType == 2);
        WalkUpTo(rig, phonograph);
        Assert.True(HandShown);
        // Each press flips the tune while the hero stays in place. The third press shows that
        // stopping it does not use the phonograph up, unlike a chest or an altar.
        foreach (var (playing, look) in new[] { (true, MapEventCollision.PlayingLook), (false, MapEventCollision.IdleLook), (true, MapEventCollision.PlayingLook) })
        {
            MainFightCtrl.Instance.mainView!.ClickNcpTouch(null);
            rig.Step();
            Assert.Equal(playing, phonograph.eight);
            Assert.Equal(look, Art(phonograph).currentClip);
        }
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Only_what_is_taken_is_drawn_as_a_chest_and_each_such_chest_has_an_open_look()
    {
        // Works on the shipped files alone, without booting a run, and gathers its faults so that
        // one failure lists them all.
        var bundles = Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles");
        var faults = new List<string>();
        foreach (var name in RoomContentCheck.EventTemplates)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(bundles, "prefab", name + ".json")))!;
            var art = root["children"]!.AsArray().Single(c => (string?)c!["name"] == "Art")!["components"]!.AsArray();
            // Gives null when the Art child lacks the component or the property, so a template
            // without a sprite falls through as not a chest.
            string? Prop(string component, string prop) => (string?)art.FirstOrDefault(c => (string?)c!["type"] == component)?["props"]?[prop];
            var sprite = Prop("SpriteRenderer", "sprite") ?? string.Empty;
            if (!sprite.Contains("chest", StringComparison.OrdinalIgnoreCase)) continue;
            // The phonograph and the privy of a rest room are pressed, never taken: nothing in them opens.
            if (name is "phonograph" or "toilet") faults.Add(name + " is drawn as a chest but is never taken");
            var clips = Prop("ClipPlayer", "clips");
            // A clips reference has the form folder:name, so "a:b" is read from a/b.clips.json.
            var looks = clips == null ? null : File.ReadAllText(Path.Combine(bundles, clips.Replace(':', '/') + ".clips.json"));
            if (looks == null || !looks.Contains("\"name\": \"" + MapEventCollision.TakenLook + "\"", StringComparison.Ordinal))
                faults.Add(name + " (" + sprite + ") is drawn as a chest with no look for having been opened");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Touching_the_devil_again_while_its_fight_goes_on_does_not_start_another()
    {
        using var rig = Depth();
        OnlyKind(rig, LuckMapEvent.Devil);
        var lucky = rig.Room(MapType.lucky);
        rig.Run.maindata.rescueEventMode = Config.GetConfigValue(ConfigIds.AngelModeCount, 0);
        rig.Enter(lucky);
        var devil = (ITriggerEnter2D)EventObject(lucky);
        // The devil answers to touch, not to a press: this one call locks the room and starts the
        // fight.
        devil.OnTriggerEnter2D(rig.Hero.collide!);
        Assert.True(lucky.isLock);
        // Waiting until spawning is over makes the list below complete, so a late spawn of the
        // same wave is not mistaken for a second fight.
        Assert.True(rig.StepUntil(() => lucky.GetMonster.Count > 0 && !lucky.IsSpawning, 6f));
        // A copy is needed, because comparing the room's own list with itself would hide monsters
        // added later.
        var fighting = lucky.GetMonster.ToList();
        devil.OnTriggerEnter2D(rig.Hero.collide!);
        rig.StepSeconds(3f);
        Assert.Equal(fighting, lucky.GetMonster);
        // Its waves fought through, the room opens.
        for (var wave = 0; wave < 6 && lucky.isLock; wave++)
        {
            // && binds tighter than ||, so this waits for a fully spawned wave or for the room to
            // open. The loop's limit of six waves makes a room that never opens fail instead of
            // hanging.
            Assert.True(rig.StepUntil(() => lucky.GetMonster.Count > 0 && !lucky.IsSpawning || !lucky.isLock, 6f));
            rig.KillAll(lucky);
            rig.Step(3);
        }
        Assert.False(lucky.isLock);
    }

    [Fact]
    public void Only_the_hero_coming_and_going_offers_and_drops_the_action_button()
    {
        using var rig = Depth();
        OnlyKind(rig, LuckMapEvent.Altar);
        var lucky = rig.Room(MapType.lucky);
        rig.Enter(lucky);
        var end = rig.Room(MapType.end);
        rig.Enter(end);
        var portal = end.transform.Find("Portal/Protalpoint")!.GetComponent<ProtalEvent>()!;
        // The portal has to be live already, or the silence checked below would prove nothing
        // about who touched it.
        Assert.True(portal.isCollison);
        var sent = new List<string>();
        // The listeners are added after both rooms were entered, so messages from getting there
        // are not counted.
        CoreMgr.events!.AddEventListener(EventMsg.ENTER_MAP_EVENT, (e, d) => sent.Add("enter " + d));
        CoreMgr.events.AddEventListener(EventMsg.EXIT_NPC_EVENT, (e, d) => sent.Add("exit " + d));
        var stranger = Stranger();
        foreach (var area in new object[] { EventObject(lucky), portal })
        {
            ((ITriggerEnter2D)area).OnTriggerEnter2D(stranger);
            ((ITriggerExit2D)area).OnTriggerExit2D(stranger);
        }
        Assert.Empty(sent);
        foreach (var area in new object[] { EventObject(lucky), portal })
        {
            ((ITriggerEnter2D)area).OnTriggerEnter2D(rig.Hero.collide!);
            ((ITriggerExit2D)area).OnTriggerExit2D(rig.Hero.collide!);
        }
        // The two differ on leaving: the event object sends 0, while the portal sends its own
        // number.
        Assert.Equal(new[] { "enter 1", "exit 0", "enter 1000", "exit 1000" }, sent);
    }

    [Fact]
    public void The_portal_leads_on_once_however_often_it_is_pressed()
    {
        using var rig = Depth();
        var end = rig.Room(MapType.end);
        rig.Enter(end);
        Press(ProtalEvent.PortalId);
        // The second press comes within the same step and the third two steps later, covering a
        // repeat both before and after the change of depth has begun.
        Press(ProtalEvent.PortalId);
        rig.Step(2);
        Press(ProtalEvent.PortalId);
        Assert.True(rig.StepUntil(() => rig.Run.currDepth == 2 && rig.Run.isGameReady && rig.Run.MapDtlsList.Count > 0, 10f));
        // Time for a second advance to show itself; without the wait, a depth 3 still on its way
        // would be missed.
        rig.StepSeconds(2f);
        Assert.Equal(2, rig.Run.currDepth);
        Assert.Equal(2, rig.Record.Depth);
        Assert.Empty(rig.Problems);
    }

    /// <summary>
    /// The second bound is exclusive: {2, 5} gives 2, 3 or 4. Equal or reversed bounds give the
    /// first number, so {7, 3} gives 7, and fewer than two bounds give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5 }, 5, 5)]
    [InlineData(new[] { 2, 5 }, 2, 4)]
    [InlineData(new[] { 7, 3 }, 7, 7)]
    [InlineData(new[] { 3 }, 0, 0)]
    [InlineData(new int[0], 0, 0)]
    public void An_offer_draws_its_count_from_the_first_bound_up_to_the_second_and_equal_bounds_give_that_number(int[] bounds, int low, int high)
    {
        using var rig = Depth();
        var room = rig.Room(MapType.lucky);
        var seen = new HashSet<int>();
        // Sixty draws make a missed value negligible: for three equally likely numbers the chance
        // is about one in ten billion.
        for (var i = 0; i < 60; i++)
        {
            room.AddLuckEventMap(1, new T_eventMap { Event_reward_order = 1, Event_reward_type = T_eventMap.EVENT_REWARD_TYPE.ITEM, Event_reward_item_type = 1, Event_reward_item_num = bounds });
            seen.Add(room.luckEventMapData[1].rewardItemNum);
        }
        // The set has no promised order, so it is sorted first. For 2 and 4 the range starts at 2
        // and has 4 - 2 + 1 = 3 numbers.
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(2, "2|0")]
    [InlineData(5, "2|0")]
    [InlineData(4, "4|999999")]
    public void An_end_room_with_no_fight_to_give_shows_its_portal_and_says_why(int type, string function)
    {
        using var rig = Depth();
        var end = rig.Room(MapType.end);
        // The row is changed before the room is entered, because entering is what decides between
        // a fight and the portal.
        var row = Config.teleportroom.GetData(1, 1)!;
        row.Last_room_type = type;
        row.Last_room_function = new[] { function };
        rig.Enter(end);
        Assert.True(end.isWin && !end.isLock);
        Assert.True(end.transform.Find("Portal/Protalpoint")!.gameObject.activeSelf);
        Assert.True(end.transform.Find("Portal/Protalpoint")!.GetComponent<ProtalEvent>()!.isCollison);
        // The fallback has to be reported exactly once; the text looked for says that the portal
        // is shown directly.
        Assert.Single(rig.Problems, p => p.Contains("直接显示传送门", StringComparison.Ordinal));
    }
}
