/*
 * Checks the geometry, colour and interface helpers of MyUtil against scenes small enough to work
 * out by hand. Tests that need objects open a GameRig, build the scene, step it where physics or
 * layout has to take in the new objects, and then call the helper. The direction and colour tests
 * pass plain values and need no rig. Both classes join the same xUnit collection, so their tests
 * do not run in parallel with each other.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class GeometryTests
{
    /// <summary>
    /// The angle is that of from as seen from to, counter-clockwise from +X. Sectors 2, 5, 6 and 8
    /// lie above the target and 1, 3, 4 and 7 below it; the edges tried here, at 0, 50, 130, 180
    /// and -90 degrees, belong to no sector and give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(180f, 0)]
    [InlineData(10f, 2)]
    [InlineData(-10f, 1)]
    [InlineData(60f, 5)]
    [InlineData(-60f, 3)]
    [InlineData(100f, 6)]
    [InlineData(-100f, 4)]
    [InlineData(170f, 8)]
    [InlineData(-170f, 7)]
    [InlineData(50f, 0)]
    [InlineData(-90f, 0)]
    [InlineData(130f, 0)]
    public void Direction_sectors_split_the_circle_with_edges_counting_as_none(float degrees, int sector)
    {
        var to = new Vector3(2, -1, 0);
        var rad = degrees * MathF.PI / 180f;
        var from = to + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * 3f;
        Assert.Equal(sector, MyUtil.GetDirection(from, to));
        // Coinciding points have no direction, which gives 0 as well.
        Assert.Equal(0, MyUtil.GetDirection(to, to));
    }

    private static GameObject Box(string name, string layer, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.ownStaticBody = true;
        return go;
    }

    /// <summary>
    /// The boxes lie on the X axis and the ray runs from the second argument towards the first:
    /// from me at 0 to hero at 10, whose near face is at 9.5. A length of 20 reaches it and one of
    /// 5 does not. The ray starts inside the box of me, which must not block it.
    /// </summary>
    [Fact]
    public void Line_of_sight_is_blocked_by_walls_and_actors_but_not_by_effects_or_projectiles()
    {
        using var rig = new GameRig();
        var world = rig.World;
        var me = Box("me", "enemy", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var hero = Box("hero", "player", new Vector2(10, 0), new Vector2(1, 1));
        Box("spark", "effect", new Vector2(3, 0), new Vector2(1, 1));
        Box("arrow", "Bulleteff1", new Vector2(5, 0), new Vector2(1, 1));
        // The boxes are stepped into the world before a ray is cast; the same goes for the wall
        // and the crowd added later.
        world.Step();

        Assert.True(MyUtil.Check2DRayTarget(hero.transform, me.transform, 0, 20));
        Assert.False(MyUtil.Check2DRayTarget(hero.transform, me.transform, 0, 5));

        var wall = Box("wall", "wall", new Vector2(7, 0), new Vector2(1, 4));
        world.Step();
        Assert.False(MyUtil.Check2DRayTarget(hero.transform, me.transform, 0, 20));

        // The scenery ray passes the actors; the named-layer ray sees only that layer.
        Box("crowd", "enemy", new Vector2(2, 0), new Vector2(1, 1));
        world.Step();
        var scenery = MyUtil.Get2DRayTarget(hero.transform.position, me.transform.position, 20, 0, "");
        Assert.Same(wall, scenery.collider!.gameObject);
        // The wall is 1 wide and centred on 7, so its near face is 6.5 from the ray's start at 0.
        // Measured from the hero it would be 2.5, so the number also pins the ray's direction.
        Assert.Equal(6.5f, scenery.distance, 3);
        var onlyWalls = MyUtil.Get2DRayTarget(hero.transform.position, me.transform.position, 20, 0, "wall");
        Assert.Same(wall, onlyWalls.collider!.gameObject);
        // No collider of this scene is on a layer of that name, so nothing is hit and the result
        // converts to false.
        Assert.False(MyUtil.Get2DRayTarget(hero.transform.position, me.transform.position, 20, 0, "Box"));
    }

    /// <summary>
    /// With the eye at the origin looking along +Z, ahead is in range at distance 3 for a reach of
    /// 5 but not for 2. An active entry outside the cone, such as behind, is passed over; an
    /// inactive one ends the walk, so ahead is not reached after asleep.
    /// </summary>
    [Fact]
    public void The_view_cone_walk_ends_at_an_inactive_entry()
    {
        using var rig = new GameRig();
        var eye = new GameObject("eye");
        var ahead = new GameObject("ahead");
        ahead.transform.position = new Vector3(0, 0, 3);
        var asleep = new GameObject("asleep");
        asleep.transform.position = new Vector3(0, 0, 2);
        var behind = new GameObject("behind");
        behind.transform.position = new Vector3(0, 0, -3);

        Assert.True(MyUtil.CheckAroundObject(eye.transform, 5, 60, [behind, ahead]));
        Assert.False(MyUtil.CheckAroundObject(eye.transform, 2, 60, [ahead]));
        asleep.SetActive(false);
        Assert.False(MyUtil.CheckAroundObject(eye.transform, 5, 60, [asleep, ahead]));
    }

    /// <summary>
    /// Short hex digits are doubled and a missing alpha means opaque; 0x80 is 128 of 255, about
    /// 0.502.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 0.502f)]
    [InlineData("white", 1f, 1f, 1f, 1f)]
    [InlineData("no colour", 0f, 0f, 0f, 0f)]
    public void Colour_texts_give_transparent_black_when_unreadable(string text, float r, float g, float b, float a)
    {
        var c = MyUtil.ConvertColor(text);
        Assert.Equal(new[] { r, g, b, a }, new[] { c.r, c.g, c.b, c.a }, new RoundedComparer());
    }

    private sealed class RoundedComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 0.005f;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Interface_paths_start_below_the_root()
    {
        using var rig = new GameRig();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        var btn = new GameObject("DebugBtn");
        btn.transform.SetParent(panel.transform, false);

        // The root's own name is left out of the path, so the root itself gives an empty text.
        Assert.Equal("Panel/DebugBtn", MyUtil.GetBtnName(btn));
        Assert.Equal("", MyUtil.GetBtnName(canvas));
    }
}

[Collection(WorldCollection.Name)]
public sealed class InterfacePointTests
{
    [Fact]
    public void World_points_land_in_interface_space_and_a_failed_conversion_gives_the_origin()
    {
        using var rig = new GameRig(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var host = rig.Host;
        var camObject = new GameObject("Main Camera") { tag = Vessaro.Engine.Rendering.Camera.MainCameraTag };
        camObject.transform.position = new Vector3(10, 5, -1);
        var cam = camObject.AddComponent<Vessaro.Engine.Rendering.Camera>();
        var canvas = GameObject.CreateRect("Canvas");
        canvas.AddComponent<Vessaro.Engine.UI.Canvas>();
        host.Step();
        var rect = canvas.GetComponent<Vessaro.Engine.RectTransform>()!;

        var centre = MyUtil.WorldToUIPoint(cam, new Vector3(10, 5, 0), rect, null);
        var right = MyUtil.WorldToUIPoint(cam, new Vector3(12, 5, 0), rect, null);
        var below = MyUtil.WorldToUIPoint(cam, new Vector3(10, 3, 0), rect, null);

        var origin = MyUtil.WorldToUIPoint(cam, Vector3.Zero, rect, null);
        Assert.True(right.X > centre.X && MathF.Abs(right.Y - centre.Y) < 0.01f);
        Assert.True(below.Y < centre.Y && MathF.Abs(below.X - centre.X) < 0.01f);
        // The world origin must map to something other than zero here, or a zero result could not
        // be told from a failed conversion.
        Assert.NotEqual(Vector2.Zero, origin);

        // The reference to the camera is kept after its object is destroyed, and the same point
        // that converted before now gives zero.
        SceneObject.DestroyImmediate(camObject);
        Assert.Equal(Vector2.Zero, MyUtil.WorldToUIPoint(cam, new Vector3(12, 5, 0), rect, null));
    }

    [Fact]
    public void Greying_an_object_greys_its_images_and_back()
    {
        using var rig = new GameRig();
        var panel = GameObject.CreateRect("Panel");
        var own = panel.AddComponent<Vessaro.Engine.UI.Image>();
        var child = GameObject.CreateRect("Icon");
        child.transform.SetParent(panel.transform, false);
        var icon = child.AddComponent<Vessaro.Engine.UI.Image>();

        MyUtil.Gray(panel, true);
        Assert.True(own.grey && icon.grey);
        Assert.True(MyUtil.IsBtnBan(panel));
        MyUtil.Gray(panel, false);
        Assert.False(own.grey || icon.grey);
        Assert.False(MyUtil.IsBtnBan(panel));
    }
}
