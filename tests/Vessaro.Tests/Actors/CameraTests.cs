using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.Actors;

/// <summary>
/// The collection shared with the other test classes keeps xUnit from running them in parallel,
/// which matters because these tests write static state such as FightHud.hud and Config.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// The default size of 5.625 is half the view's height, so the view is 11.25 high and, at 16 by
    /// 9, 20 units wide. The expected camera positions in the home tests rest on that width. The
    /// focus is a bare object at the origin, not a real hero.
    /// </summary>
    private static (CameraController cam, Camera camera, GameObject focus) Rig(ActorRig a, float size = 5.625f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = size;
        var cam = CameraRig.Attach(go);
        var focus = new GameObject("hero");
        return (cam, camera, focus);
    }

    /// <summary>
    /// Lays the markers as children of a block at the origin, so their local x is also their world
    /// x. Only two positions exist, so a count above 2 would run past the array.
    /// </summary>
    private static Transform Markers(float west, float east, int count = 2)
    {
        var block = new GameObject("CameraBlock").transform;
        var at = new[] { new Vector3(west, 0, 0), new Vector3(east, 0, 0) };
        for (var i = 0; i < count; i++)
        {
            var m = new GameObject("m" + i).transform;
            m.SetParent(block, false);
            m.localPosition = at[i];
        }
        return block;
    }

    /// <summary>
    /// The first assertion comes before any Step, so SetTarget itself has to place the camera. The
    /// second allows exactly one Step, which rules out smoothing or a frame of lag. The camera
    /// keeps z at -1, and without the home check there is no lift in y.
    /// </summary>
    [Fact]
    public void The_camera_jumps_onto_its_target_and_then_follows_it_in_the_same_frame()
    {
        using var a = new ActorRig();
        var (cam, _, focus) = Rig(a);
        focus.transform.position = new Vector3(3, 4, 0);

        cam.SetTarget(focus.transform);
        Assert.Equal(new Vector3(3, 4, -1), cam.transform.position);
        focus.transform.position = new Vector3(-2, 1, 0);
        a.Step();

        Assert.Equal(new Vector3(-2, 1, -1), cam.transform.position);
    }

    /// <summary>A HUD that leaves the screen free between two x (pixels) and says which heights it was asked about.</summary>
    private sealed class SpanHud(float left, float right) : IFightHud
    {
        /// <summary>
        /// Holds only the latest question, so a test must read it after the Step it is interested
        /// in.
        /// </summary>
        public (float bottom, float top) Asked;
        public bool drag => false;
        public void SetShow(bool isShow) { }
        public void SetGuideShow(bool isShow) { }
        public void SetPlayerHp(float now, float top) { }
        public void SetPlayerMagic(float now, float top) { }
        public void SetShowBossHpView(bool isshow, string boosname) { }
        public void SetShowBossHp(int now, int top) { }
        public void SetShowBossHpView2(bool isShow, string boosname) { }
        public void SetShowBossHp2(float now, float top) { }
        public void IsShowBossName(bool isShow) { }
        public void IsShowBossName2(bool isShow) { }
        public IReadOnlyList<Vessaro.Skills.ISkillSlot> SkillSlots => [];

        /// <summary>
        /// The answer is the same whatever heights are asked about; a test checks the heights
        /// separately through Asked.
        /// </summary>
        public (float left, float right) ClearSpan(float bottom, float top)
        {
            Asked = (bottom, top);
            return (left, right);
        }
    }

    /// <summary>The focus's figure at home (its default box, 0.7 by 1.1 from the feet) in screen pixels, origin bottom-left.</summary>
    private static RectF FigureOnScreen(Camera camera, Vector3 feet)
    {
        // Projects the lower left and upper right corners of the box and subtracts them, so the
        // result follows the camera's current position and size. It must be taken after the Step
        // that moves the camera.
        var a = camera.WorldToScreenPoint(feet + new Vector3(-0.35f, 0f, 0f));
        var b = camera.WorldToScreenPoint(feet + new Vector3(0.35f, 1.1f, 0f));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    [Fact]
    public void At_home_the_camera_stands_a_little_above_the_hero_and_stops_a_unit_past_each_side_marker()
    {
        using var a = new ActorRig();
        var (cam, camera, focus) = Rig(a);
        cam.SetCheckCamerInShow(Markers(-20f, 20f));
        cam.SetActiveChecWH(true);
        cam.SetTarget(focus.transform);
        // The lift is a share of the orthographic size, so it grows and shrinks with the zoom
        // instead of being a fixed distance.
        var lift = CameraController.HomeLiftShare * camera.orthographicSize;

        // (hero x, hero y, camera x): across it follows the hero until a unit of meadow shows past a wall
        // (the view is 20 wide); up and down it follows always.
        foreach (var (x, y, seen) in new[] { (3f, 4f, 3f), (-9f, 0f, -9f), (-19.6f, -9f, -11f), (19.6f, 30f, 11f), (10.5f, -40f, 10.5f) })
        {
            focus.transform.position = new Vector3(x, y, 0f);
            a.Step();
            // For the hero at -19.6 the view may reach one unit past the marker at -20, to -21.
            // Half of the 20 wide view is 10, so the camera stops at -11. At 10.5 the limit of 11
            // is not reached and the camera is level with the hero.
            Assert.Equal(seen, cam.transform.position.X, 3);
            Assert.Equal(y + lift, cam.transform.position.Y, 3);
        }
        Assert.Empty(a.Log.Errors);
    }

    /// <summary>The free span as shares of the screen's width: a bag button at the right edge, a joystick's width at the left, both.</summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.25f, 0.9f)]
    public void At_a_side_wall_the_home_camera_keeps_the_hero_clear_of_the_huds_pieces_beside_it(float leftShare, float rightShare)
    {
        using var a = new ActorRig();
        var (cam, camera, focus) = Rig(a);
        // The shares become pixels because ClearSpan answers in pixels. A left share of 0.25
        // covers 5 of the 20 units in view, so for a hero at -20, whose figure starts at -20.35,
        // the camera must stand at -15.35 or further left, and further still for the gap. That is
        // beyond the plain limit of -11.
        var (left, right) = (leftShare * Vessaro.Engine.Screen.width, rightShare * Vessaro.Engine.Screen.width);
        var hud = new SpanHud(left, right);
        // The controller is not handed the HUD; it gets it through this static accessor, so the
        // accessor must be set before the first Step.
        FightHud.hud = () => hud;
        cam.SetCheckCamerInShow(Markers(-20f, 20f));
        cam.SetActiveChecWH(true);
        cam.SetTarget(focus.transform);

        foreach (var wall in new[] { -20f, 20f })
        {
            // The hero stands right on the marker, the spot where the plain limit leaves it
            // nearest to the screen's edge.
            focus.transform.position = new Vector3(wall, 2f, 0f);
            a.Step();
            var figure = FigureOnScreen(camera, focus.transform.position);
            // Asked about the heights the hero's figure is drawn at, and kept inside the free span by the gap.
            Assert.Equal(figure.Y, hud.Asked.bottom, 1);
            Assert.Equal(figure.YMax, hud.Asked.top, 1);
            // Only the inner bound matters here, and the hundredth of a pixel absorbs rounding in
            // the projection.
            Assert.InRange(figure.X, left + CameraController.HomeHudGap - 0.01f, float.MaxValue);
            Assert.InRange(figure.XMax, float.MinValue, right - CameraController.HomeHudGap + 0.01f);
        }
        // On a side with no piece beside the hero, a unit of meadow past the wall is all the view shows.
        foreach (var (wall, free, seen) in new[] { (-20f, leftShare == 0f, -11f), (20f, rightShare == 1f, 11f) })
        {
            // A share of exactly 0 on the left or 1 on the right means that side has no HUD piece.
            // The third data row has a piece on both sides, so it skips both passes.
            if (!free) continue;
            focus.transform.position = new Vector3(wall, 2f, 0f);
            a.Step();
            Assert.Equal(seen, cam.transform.position.X, 3);
        }
    }

    /// <summary>A room of the run with a floor of 10 by 10 tiles round the origin (its frame, walls included, is 12 by 13).</summary>
    private static MapDtls FloorRoom(ActorRig a)
    {
        // Tile centres run from -4.5 to 4.5, so tiles of one unit cover -5 to 5 each way. The
        // frame of 12 by 13 has its middle at y 0.5, and so spans -6 to 6 across and -6 to 7 up.
        var room = new GameObject("room").AddComponent<MapDtls>();
        var floor = new GameObject("Floor").transform;
        floor.SetParent(room.transform, false);
        for (var i = 0; i < 10; i++)
            for (var j = 0; j < 10; j++)
            {
                var tile = new GameObject("f" + i + "_" + j).transform;
                tile.SetParent(floor, false);
                tile.localPosition = new Vector3(i - 4.5f, j - 4.5f, 0f);
            }
        // The camera is never given the room. Leaving home and listing the room in the run is all
        // the setup the framing tests do, so both belong before the first Step.
        a.Run.isHome = false;
        a.Run.MapDtlsList.Add(room);
        return room;
    }

    [Fact]
    public void In_a_run_the_camera_frames_the_hero_s_room_whole_and_glides_back_onto_the_hero_when_it_leaves_the_floor()
    {
        using var a = new ActorRig();
        var (cam, camera, focus) = Rig(a, 7f);
        FloorRoom(a);
        focus.transform.position = new Vector3(-4f, -4f, 0f);
        cam.SetTarget(focus.transform);
        a.Step();
        // The view (24.9 by 14) is larger than the room on both axes: it sits on the room's middle at once.
        Assert.Equal(new Vector3(0f, 0.5f, -1f), cam.transform.position);
        focus.transform.position = new Vector3(4f, 4f, 0f);
        a.Step();
        Assert.Equal(new Vector3(0f, 0.5f, -1f), cam.transform.position);

        // Out on a bridge: the camera glides onto the hero, then follows it again frame by frame.
        focus.transform.position = new Vector3(0f, 9f, 0f);
        a.Step();
        // One frame after the hero leaves, the camera must have moved off 0.5 but not yet be near
        // 9, which tells a glide from both a standstill and a jump.
        Assert.InRange(cam.transform.position.Y, 0.6f, 8.5f);
        a.StepSeconds(1.5f);
        Assert.Equal(new Vector3(0f, 9f, -1f), cam.transform.position);
        focus.transform.position = new Vector3(0.5f, 10f, 0f);
        a.Step();
        Assert.Equal(new Vector3(0.5f, 10f, -1f), cam.transform.position);

        // Zoomed in to 7 by 12.4, the view stays inside the room round the hero.
        camera.orthographicSize = 3.5f;
        focus.transform.position = new Vector3(-4f, -4f, 0f);
        a.StepSeconds(1.5f);
        // The view is 12.4 wide and the frame only 12, so there is no room to follow across and x
        // stays on the room's middle.
        Assert.Equal(0f, cam.transform.position.X, 3);
        // Upwards the 7 high view does fit in the 13 high frame. Its centre can go no lower than
        // -6 + 3.5 = -2.5, so a hero at -4 does not pull it further down.
        Assert.Equal(-2.5f, cam.transform.position.Y, 3);
    }

    /// <summary>
    /// The error has to come once for the whole set of markers, not once per frame, which is why
    /// the hero is moved over three Steps before the log is counted.
    /// </summary>
    [Fact]
    public void With_fewer_than_two_markers_the_home_camera_follows_the_hero_across_and_says_so_once()
    {
        using var a = new ActorRig();
        var (cam, camera, focus) = Rig(a);
        cam.SetCheckCamerInShow(Markers(-20f, 20f, count: 1));
        cam.SetActiveChecWH(true);
        cam.SetTarget(focus.transform);

        for (var i = 0; i < 3; i++)
        {
            focus.transform.position = new Vector3(-19f - i, -11f, 0f);
            a.Step();
        }

        // With two markers the camera would have stopped at -11; here it reaches the hero's last
        // x, -19 - 2 = -21.
        Assert.Equal(-21f, cam.transform.position.X);
        Assert.Equal(-11f + CameraController.HomeLiftShare * camera.orthographicSize, cam.transform.position.Y, 3);
        Assert.Single(a.Log.Errors, e => e.Contains("CameraBlock"));
        // A second set of markers replaces the first instead of adding to it.
        cam.SetCheckCamerInShow(Markers(-20f, 20f));
        Assert.Equal(2, cam.ckprent.Count);
    }

    /// <summary>
    /// Each halving starts from the size reached so far: 6 becomes 3, then 1.5. The quarter second
    /// after each call lets one zoom finish before the next reads the size.
    /// </summary>
    [Fact]
    public void The_death_zoom_halves_the_current_size_each_time_the_boss_zoom_uses_its_tuning_value_and_back_restores()
    {
        using var a = new ActorRig();
        var (cam, camera, _) = Rig(a);
        cam.SetCamerSize(6f);

        cam.ShowDie();
        a.StepSeconds(0.25f);
        cam.ShowDie();
        a.StepSeconds(0.25f);
        Assert.Equal(1.5f, camera.orthographicSize, 0.01f);

        cam.ShowBoss();
        a.StepSeconds(0.25f);
        // The table holds the size in hundredths, so a value of 450 would mean a size of 4.5.
        Assert.Equal(Vessaro.Tables.Config.config.GetData(ConfigIds.BossCameraSizeHundredths)!.Value * 0.01f, camera.orthographicSize, 0.01f);
        // The zooms change only the camera; nowSize keeps the size given to SetCamerSize, and
        // BackOldCamear returns to it at once, without a Step.
        Assert.Equal(6f, cam.nowSize);
        cam.BackOldCamear();
        Assert.Equal(6f, camera.orthographicSize);
    }

    [Fact]
    public void The_chapter_overlay_of_a_value_shows_and_an_unknown_value_changes_nothing()
    {
        using var a = new ActorRig();
        var (cam, _, _) = Rig(a);

        cam.ShowMapEffect(true, T_Chapter.CHAPTEREFFECT.NONE);
        Assert.False(cam.map_cao!.gameObject.activeSelf || cam.map_sha!.gameObject.activeSelf || cam.map_dilao!.gameObject.activeSelf);
        cam.ShowMapEffect(true, T_Chapter.CHAPTEREFFECT.map_cao);
        Assert.True(cam.map_cao.gameObject.activeSelf);
        // Hiding does not depend on the value passed: NONE names no overlay, yet the one shown
        // before goes away.
        cam.ShowMapEffect(false, T_Chapter.CHAPTEREFFECT.NONE);
        Assert.False(cam.map_cao.gameObject.activeSelf);

        cam.ShowMapBg(true, "chapter_bg_1");
        Assert.NotNull(cam.mapbg!.sprite);
        Assert.True(cam.mapbg.gameObject.activeSelf);
        Assert.Empty(a.Log.Errors);
    }

    [Fact]
    public void The_blur_behind_windows_is_the_worlds_blur_look()
    {
        using var a = new ActorRig();
        var (cam, _, _) = Rig(a);

        cam.SetShowBlueEffect(true);
        Assert.True(ScreenEffects.Of(a.World).IsOn(BlurBackground.EffectKey));
        // No shown window asks for it any more, so it goes.
        cam.SetShowBlueEffect(false);
        Assert.False(ScreenEffects.Of(a.World).IsOn(BlurBackground.EffectKey));
    }

    [Fact]
    public void While_the_blur_is_on_the_rooms_monster_bars_are_hidden()
    {
        using var a = new ActorRig();
        var (cam, _, _) = Rig(a);
        var room = new GameObject("room").AddComponent<MapDtls>();
        // The slime must be in the monsters of the run's current room, since the test is about the
        // bars of that room.
        a.Run.currMapRoom = room;
        var slime = a.Monster(2001, 0f, 0f);
        room.monsters.Add(slime);
        a.StepSeconds(2f);
        var bar = slime.flowHPanel!.body!;
        Assert.True(bar.activeSelf);

        cam.SetShowBlueEffect(true);
        Assert.False(bar.activeSelf);
        cam.SetShowBlueEffect(false);
        Assert.True(bar.activeSelf);
    }

    /// <summary>
    /// The same call, SetShowBlueEffect(false), is made twice with different results: it leaves the
    /// blur on while the window is shown and removes it once the window is hidden.
    /// </summary>
    [Fact]
    public void The_blur_stays_while_a_shown_window_still_asks_for_it()
    {
        using var a = new ActorRig();
        var (cam, _, _) = Rig(a);
        var row = new T_UIItem
        {
            Uid = (T_UIItem.UID)43, Name = "blurring test window", Assetbundle = "tips", Res = "tips/MessageBoxWindow",
            Clazz = nameof(MessageBoxWindow), Type = 1, ClearLevel = 1, IsShowBlue = true,
        };
        // The row must be in the table before OpenPanel looks up id 43; its IsShowBlue is what
        // makes the window ask for the blur.
        Config.UIItem.itemData[row.Uid] = row;
        UIManager.Instance!.OpenPanel(43);
        cam.SetShowBlueEffect(true);

        cam.SetShowBlueEffect(false);
        Assert.True(ScreenEffects.Of(a.World).IsOn(BlurBackground.EffectKey));

        UIManager.Instance.GetUI(43)!.SetShow(false);
        cam.SetShowBlueEffect(false);
        Assert.False(ScreenEffects.Of(a.World).IsOn(BlurBackground.EffectKey));
    }

    /// <summary>
    /// Besides the dark overlay, the mask switches smoothTime to 20 and must hand back the default
    /// afterwards, or the camera's following would stay altered once the debuff is over.
    /// </summary>
    [Fact]
    public void The_darkness_follows_the_blind_debuff()
    {
        using var a = new ActorRig();
        var (cam, _, focus) = Rig(a);
        cam.SetTarget(focus.transform);

        cam.SetTrargeMask(true);
        Assert.True(cam.darkEffect!.enabled);
        Assert.Equal(20f, cam.smoothTime);
        cam.SetTrargeMask(false);
        Assert.False(cam.darkEffect.enabled);
        Assert.Equal(cam.defaultSmoothTime, cam.smoothTime);
    }
}

/// <summary>
/// Covers the model preview, which uses its own RoleCamera prefab instead of the controller above.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class BossPreviewTests
{
    [Fact]
    public void The_preview_shows_the_bosss_model_at_its_pose_and_holds_the_last_frame_of_show()
    {
        using var a = new ActorRig();
        var rig = SceneObject.Instantiate(CoreMgr.assetBundle.LoadGameObject("Role", "RoleCamera")!);
        var preview = rig.GetComponent<RoleCamara>()!;
        var row = Vessaro.Tables.Config.Role_Info.GetData(3001)!;

        preview.ResetPrefeb(3001);
        a.Step();

        Assert.NotNull(preview.rloe);
        Assert.Same(preview.Role, preview.rloe!.transform.parent);
        Assert.Equal(new Vector3(row.ShowScale[0], row.ShowScale[1], row.ShowScale[2]), preview.rloe.transform.localScale);
        Assert.Equal("show", preview.anima!.currentClip);
        // The previewed model is a full monster, so its Monster component has to be off while it
        // only poses.
        Assert.False(preview.rloe.GetComponent<Monster>()!.enabled);
        // Waits a tenth of a second past the clip's end; a speed of 0 is how the last frame is
        // held.
        a.StepSeconds(preview.anima.currentLength + 0.1f);
        Assert.Equal(0f, preview.anima.speed);
        Assert.Empty(a.Log.Errors);
    }
}
