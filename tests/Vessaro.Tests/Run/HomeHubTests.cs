/*
 * Plays the home hub in a booted game and checks what the player would see there: stones, screens,
 * bubbles, wanderers, the bird and the camera. Tests that need the hub make their own RunRig, act
 * on it through game events, by placing the hero or by calling the hub, and then step frames,
 * since most effects show only after an update. Positions are compared in world units, except for
 * the HUD's bubble, which is compared on the screen. The bird's flight path is checked without a
 * rig, as a plain calculation.
 */
using System.Numerics;
using Vessaro.AI;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>The home hub: its stamina stones, what its characters open, and the bird's flights.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class HomeHubTests
{
    private static GameHome Home(RunRig rig) => rig.Run.homeMap!;

    /// <summary>
    /// Lit stones are stamina / 5 rounded down and capped at four: 23 gives 4, 4 gives 0, and 60
    /// would give 12 but stays at 4.
    /// </summary>
    [Theory]
    [InlineData(23, 4)]
    [InlineData(12, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(60, 4)]
    public void A_stone_is_lit_for_every_whole_five_stamina_four_at_most(int stamina, int lit)
    {
        using var rig = new RunRig();
        // Stamina is written straight into the profile, so the stones are refreshed by hand before
        // they are read.
        rig.Profile.pow = stamina;
        Home(rig).ShowStone();
        Assert.Equal(4, Home(rig).StoneItems.Count);
        Assert.Equal(lit, Home(rig).StoneItems.Count(s => s.curPlay == StoneItem.Lit));
    }

    [Fact]
    public void The_characters_open_their_screens_and_the_unfinished_ones_say_so()
    {
        using var rig = new RunRig();
        // With only chapter 1 unlocked idle_manner answers with its lock tip; the interaction test
        // below unlocks chapter 2 and gets its screen.
        rig.Profile.unlockChapter = 1;
        void Select(object payload)
        {
            // The event carries a plain object, so names and numbers travel the same way and the
            // receiver has to tell them apart.
            CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, payload);
            rig.Step(2);
        }
        Select("idle_manner");
        Assert.Equal(new[] { MainGameMgr.Tip(T_tips.UID.tips_npc_kq_lock) }, rig.Toasts);
        Select("ADlauncher");
        Assert.Equal(MainGameMgr.Tip(T_tips.UID.tips_funciton_unfinish), rig.Toasts[^1]);
        // A number is no character's name.
        Select(0);
        Select(5);
        // Both toasts come from the two names selected above: the numbers added none and opened no
        // map window.
        Assert.Equal(2, rig.Toasts.Count);
        Assert.Null(GameMapCtrl.Instance.mainView);
        Select("start_circle");
        Assert.True(rig.StepUntil(() => GameMapCtrl.Instance.mainView is { isShow: true }, 2f));
    }

    [Theory]
    [InlineData("start_circle")]
    [InlineData("equipment_upgrade")]
    [InlineData("equipment_compose")]
    [InlineData("idle_manner")]
    [InlineData("ADlauncher")]
    [InlineData("equipment_extract")]
    [InlineData("shop")]
    public void Standing_in_each_interaction_of_the_built_hub_offers_it_and_the_action_button_opens_its_screen(string name)
    {
        using var rig = new RunRig();
        rig.Profile.unlockChapter = 2;
        var interaction = HomeInteractions.Find(name)!;
        var home = Home(rig).transform;
        // The character and its trigger are separate objects in the hub, so both paths of the
        // interaction have to exist.
        Assert.NotNull(home.Find("NpcRole/" + interaction.Role));
        var trigger = home.Find(interaction.TriggerPath)!;
        // The hero is put on the trigger instead of walking there; the offer comes only once
        // frames have been stepped.
        rig.Hero.SetPos(new Vector3(RunRig.Flat(trigger.position), 0));
        Assert.True(rig.StepUntil(() => MainFightCtrl.Instance.mainView!.collideName == name, 2f), $"standing at {name} offers nothing");

        MainFightCtrl.Instance.mainView!.ModelClickNcpTouch();
        // Each entry is a condition that StepUntil asks again after stepping. ADlauncher has no
        // screen, so its toast counts as the answer. The last arm stands for the shop: a new name
        // in the data needs an arm of its own, or it would be checked against the shop.
        Func<bool> opened = name switch
        {
            "start_circle" => () => GameMapCtrl.Instance.mainView is { isShow: true },
            "equipment_upgrade" => () => EquipmentupgradeCtrl.Instance.IsOpen,
            "equipment_compose" => () => EquipmentComposeCtrl.Instance.IsOpen,
            "idle_manner" => () => IdleCtrl.Instance.IsOpen,
            "ADlauncher" => () => rig.Toasts.Contains(MainGameMgr.Tip(T_tips.UID.tips_funciton_unfinish)),
            "equipment_extract" => () => EquipmentExtractCtrl.Instance.IsOpen,
            _ => () => ShopCtrl.Instance.IsOpen,
        };
        Assert.True(rig.StepUntil(opened, 2f), $"the action button at {name} opened nothing");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void The_teleporter_is_a_pad_drawn_on_its_trigger_with_the_tutorial_s_mark_and_arrow_on_it_and_standing_there_offers_it_under_a_bubble_over_the_pad()
    {
        using var rig = new RunRig();
        var home = Home(rig);
        var trigger = home.transform.Find("NPC/start_circle/InteractObject")!;
        var box = trigger.GetComponent<Vessaro.Engine.Physics.BoxCollider2D>()!;
        // The box may sit off its object's origin, so its offset is added to get the middle of the
        // area the hero must enter.
        var centre = RunRig.Flat(trigger.position) + box.offset;
        var pad = home.transform.Find("NPC/start_circle/Pad")!.GetComponent<Vessaro.Engine.Rendering.SpriteRenderer>()!;
        Assert.True(pad.isActiveAndEnabled && pad.sprite != null, "no pad is drawn");
        Assert.True(Vector2.Distance(RunRig.Flat(pad.transform.position), centre) < 0.05f, "the pad lies off its trigger");
        var q = pad.WorldCorners();
        // The pad must cover the whole trigger in width and height, so that the hero is offered
        // nothing while standing beside the drawing.
        Assert.True(q.BR.X - q.BL.X >= box.size.X && q.TL.Y - q.BL.Y >= box.size.Y, "the pad is smaller than its trigger");

        // The tutorial's last step points at the pad, not at the guard beside it.
        PlayerSaveData.Instance.guideIndex = 6;
        // The step index is set first because the guide check is made against the tutorial's
        // current step.
        MainFightCtrl.Instance.CheckIsGuide((int)T_guide.NPC_ROLE_ID.npc_cs);
        var arrowTarget = rig.Hero.lookGuidTarget!;
        // The arrow may lie up to half the box's width to either side of the centre, but a full
        // box height above or below it.
        Assert.True(MathF.Abs(arrowTarget.position.X - centre.X) <= box.size.X / 2 && MathF.Abs(arrowTarget.position.Y - centre.Y) <= box.size.Y, "the arrow points off the pad");
        var mark = home.npcGuid[(int)GameHome.NpcType.npc_cs];
        Assert.True(mark.activeInHierarchy);
        Assert.InRange(mark.transform.position.X, q.BL.X, q.BR.X);
        Assert.True(mark.transform.position.Y > centre.Y, "the mark does not hang over the pad");

        rig.Hero.SetPos(new Vector3(centre, 0));
        Assert.True(rig.StepUntil(() => MainFightCtrl.Instance.mainView!.collideName == "start_circle", 2f), "standing on the pad offers nothing");

        // Its bubble names the pad: it stands over the pad, above the gate stones behind it, not over the guard.
        var hud = MainFightCtrl.Instance.mainView!;
        // The bubble is measured after half a second on the pad, not in the frame the offer
        // appears.
        rig.StepSeconds(0.5f);
        Assert.True(hud.dialogBox!.activeInHierarchy, "standing on the pad shows no bubble");
        var bubble = hud.dialogBg!.WorldBounds();
        var cam = Vessaro.Engine.Rendering.Camera.main!;
        // The bubble's bounds are in screen pixels and the sprites' corners in world units, so
        // world values pass through the camera before they are compared.
        float ScreenX(float x) => cam.WorldToScreenPoint(new Vector3(x, 0, 0)).X;
        var middle = bubble.X + bubble.Width / 2;
        Assert.InRange(middle, ScreenX(q.BL.X), ScreenX(q.BR.X));
        // The highest top edge among the stones decides, so a single taller stone raises the limit
        // for the bubble.
        var stonesTop = home.transform.Find(HomeInteractions.StonesPath)!.GetComponentsInChildren<Vessaro.Engine.Rendering.SpriteRenderer>()
            .Max(stone => stone.WorldCorners().TL.Y);
        // Screen y grows upward, so the bubble's Y is its lower edge, and it has to lie at or
        // above the top of the stones.
        Assert.True(bubble.Y >= cam.WorldToScreenPoint(new Vector3(0, stonesTop, 0)).Y, "the bubble covers the gate stones");
        var guard = home.transform.Find("NpcRole/" + HomeInteractions.StartCircle.Role + "/Art")!.GetComponent<Vessaro.Engine.Rendering.SpriteRenderer>()!.WorldCorners();
        Assert.False(middle >= ScreenX(guard.BL.X) && middle <= ScreenX(guard.BR.X), "the bubble stands over the guard");
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Coming_home_again_and_again_keeps_one_flight_of_the_bird()
    {
        using var rig = new RunRig();
        var home = Home(rig);
        var bird = home.fly!.transform;
        Assert.True(Tweener.Current.IsTweening(bird));
        // A flight under way when the hero leaves stops with the hub and starts no pause behind it.
        home.SetHide();
        rig.StepSeconds(16f);
        // After sixteen seconds with the hub hidden, neither the pause counter nor a flight may
        // have started again.
        Assert.Equal(0, home.time);
        Assert.False(Tweener.Current.IsTweening(bird));
        // Showing the hub twice in a row is the case under test: the second call must not add a
        // flight beside the first.
        home.SetShow();
        home.SetShow();
        rig.StepSeconds(1f);
        // Kill returns how many tweens it ended for the bird, so 1 means exactly one flight was
        // under way.
        Assert.Equal(1, Tweener.Current.Kill(bird));
    }

    [Fact]
    public void The_cat_and_the_hens_wander_their_ways_while_the_characters_stay_put()
    {
        using var rig = new RunRig();
        var home = Home(rig).transform;
        var figures = new[] { "cat", "hen0", "hen1" }.Select(n => home.Find("Wanderers/" + n)!).ToList();
        Assert.All(figures, f => Assert.NotNull(f.GetComponent<RandomPatrolModeCtrl>()));
        // The positions are copied into lists now; a lazy query would read the later positions and
        // compare them with themselves.
        var characters = home.Find("NpcRole")!.Children.Select(c => c.position).ToList();
        var start = figures.Select(f => f.position).ToList();
        // Once set, a flag stays set: a wanderer may be back near its start when the twenty
        // seconds end.
        var moved = new bool[figures.Count];
        for (var s = 0; s < 40; s++)
        {
            rig.StepSeconds(0.5f);
            for (var i = 0; i < figures.Count; i++)
            {
                var p = figures[i].position;
                if (Vector3.Distance(p, start[i]) > 0.3f) moved[i] = true;
                // Each keeps to the meadow it was given, far from the characters.
                Assert.InRange(p.Y, -5f, 0.5f);
            }
        }
        Assert.All(moved, Assert.True);
        // The characters' positions must be exactly equal, with no tolerance, after the whole
        // wait.
        Assert.Equal(characters, home.Find("NpcRole")!.Children.Select(c => c.position));
        Assert.Empty(rig.Problems);
    }

    [Theory]
    // a, b, the draws' lower bounds standing in for the random draws: start, end, mirrored
    [InlineData(1, 1, 36f, -10f, -5f, 12f, true)]
    [InlineData(2, 1, -5f, -10f, 36f, 12f, false)]
    [InlineData(1, 2, -5f, -10f, 15f, 20f, false)]
    [InlineData(2, 2, -5f, 20f, 15f, -10f, false)]
    public void A_flight_crosses_the_hub_sideways_or_upward_and_is_mirrored_when_it_flies_left(int a, int b, float sx, float sy, float ex, float ey, bool mirrored)
    {
        // Taking each draw's lower bound in place of a random value makes the path fixed. The
        // choice a = 2, b = 2 gives a flight downward, from (-5, 20) to (15, -10).
        var (start, end) = GameHome.FlightPath(a, b, (min, _) => min);
        Assert.Equal(new Vector3(sx, sy, 1), start);
        Assert.Equal(new Vector3(ex, ey, 1), end);
        // Only the first row ends left of its start, from x 36 to -5, so only that one is
        // mirrored.
        Assert.Equal(mirrored, GameHome.FlightTurn(start, end).mirrored);
    }
    /// <summary>
    /// Four ways to start that must all end at home: nothing saved, a saved run turned down, and
    /// two saved runs that are accepted but name a depth or room that does not exist.
    /// </summary>
    [Theory]
    [InlineData("no record")]
    [InlineData("record declined")]
    [InlineData("record of a missing depth")]
    [InlineData("record of a missing room")]
    public void A_returning_player_s_camera_frames_the_hero_at_home(string start)
    {
        using var rig = new RunRig();
        if (start != "no record")
        {
            rig.EnterChapter(1, RunRig.StandardLayout());
            // The bad values go into the live run before it is saved, so the restart meets them in
            // the record.
            if (start == "record of a missing depth") rig.Run.currDepth = 9;
            if (start == "record of a missing room") GameMapCtrl.Instance.GetMapStruct()[2].selRoomId = 9999;
            rig.Run.SavePlaye();
        }
        rig.Restart();
        // The question about the saved run waits for an answer through this callback. Only the
        // declined case answers no; with no question open the step is skipped.
        if (MessageBoxCtrl.Instance.backSelFun is { } answer)
        {
            answer(start != "record declined");
            rig.Step(5);
        }
        Assert.True(rig.Run.isHome);
        var hero = rig.Hero.transform.position;
        var camera = Vessaro.Engine.Rendering.Camera.main!;
        var seen = camera.transform.position;
        Assert.Equal(rig.Run.homeMap!.getBorn!.position.X, hero.X, 2);
        Assert.Equal(hero.X, seen.X, 3);
        // The home view is centred above the hero by a share of orthographicSize, which is half
        // the height of the view.
        Assert.Equal(hero.Y + Vessaro.Actors.CameraController.HomeLiftShare * camera.orthographicSize, seen.Y, 3);
    }

    [Fact]
    public void Walking_down_to_the_south_wall_the_hero_stays_in_view_above_the_bottom_bar()
    {
        using var rig = new RunRig();
        // The joystick speaks its direction on the ground plane: x and z.
        var move = new MoveDataClass { pos = new Vector3(0, 0, -1), dis = 1f };
        // A walk is a start event, then a direction sent anew for every frame, then a stop, as
        // when the joystick is held.
        CoreMgr.Send(EventMsg.PLAYER_MOVE);
        for (var i = 0; i < 60 * 6; i++)
        {
            CoreMgr.Send(EventMsg.PLAYER_MOVE_DIST, move);
            rig.Step();
        }
        CoreMgr.Send(EventMsg.PLAYER_STOP);
        rig.Step(5);
        var hero = rig.Hero.transform.position;
        var cam = Vessaro.Engine.Rendering.Camera.main!;
        // Without reaching the wall the view check below would prove nothing, so this comes first.
        Assert.True(hero.Y < -4.5f, "the hero did not reach the south wall: " + hero);
        // The experience bar takes about the lowest twelfth of the screen; the hero's feet stand clear above it.
        var bottom = cam.transform.position.Y - cam.orthographicSize;
        // The view is 2 * orthographicSize high and the feet must clear 12 percent of it, more
        // than the bar's twelfth of about 8.3. With a size of 5 that is 1.2 units above the
        // bottom.
        Assert.True(hero.Y > bottom + 0.12f * 2 * cam.orthographicSize, $"hero at {hero.Y}, view bottom at {bottom}");
    }
}
