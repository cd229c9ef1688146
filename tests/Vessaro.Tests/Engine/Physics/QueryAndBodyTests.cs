/*
 * Exercises physics queries (rays, points, circles, boxes and bounds) and the way bodies move,
 * push and block. Tests lay out a small scene with the Scene helpers, usually step once so that it
 * is registered, and compare hits with distances worked out from the shapes' sizes. Several change
 * a transform or a switch and query again without stepping, because queries must reflect such
 * changes at once. Unset sizes matter to the numbers: a box is then 1 by 1 and a circle has a
 * radius of 0.5.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using static Vessaro.Tests.Engine.Physics.Scene;

namespace Vessaro.Tests.Engine.Physics;

[Collection(WorldCollection.Name)]
public sealed class QueryAndBodyTests
{
    [Fact]
    public void Ray_from_inside_its_own_capsule_skips_it_and_sees_a_trigger_ahead()
    {
        Fresh();
        var self = At("self", 0, 0, "enemy");
        Body(self, 120f);
        Shape<CapsuleCollider2D>(self, record: false).size = new Vector2(1, 2);
        var flier = At("flier", 5, 0, "enemy");
        Body(flier, 120f);
        Shape<CapsuleCollider2D>(flier, trigger: true, record: false).size = new Vector2(1, 2);
        var wall = At("wall", 8, 0, "wall");
        Shape<BoxCollider2D>(wall, record: false).size = new Vector2(1, 10);
        Step();

        // The mask includes the caster's own enemy layer, so its capsule is skipped because the
        // ray starts inside it and not because of filtering.
        var mask = LayerMask.GetMask("player", "enemy", "wall");
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, mask);
        Assert.True(hit);
        Assert.Same(flier, hit.gameObject);
        // The flier's centre is at 5 and it is 1 wide, so its near side is at 4.5. The same number
        // explains the miss below, where the ray is only 4 long.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.X, 3);

        // Cast from an end cap: still inside the capsule as a whole, though not inside the joining box.
        Assert.Same(flier, Physics2D.Raycast(new Vector2(0, 0.8f), Vector2.UnitX, 20f, mask).gameObject);
        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, LayerMask.GetMask("wall")).gameObject);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f, mask));
    }

    /// <summary>
    /// A negative expected value means no hit. The near box's face is at 3.5, so starting from -500
    /// gives 503.5. The first diagonal reaches the tall wall's face at x = 30.5 after 9.5 / 0.8 =
    /// 11.875 units, at y = 19.875, just under its top at 20. Started 3 higher, it passes over.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f, 1f, 0f, float.PositiveInfinity, 503.5f)] // from far outside everything, unbounded
    [InlineData(0f, 0f, 1f, 0f, float.PositiveInfinity, 3.5f)]
    [InlineData(0f, 0f, -1f, 0f, float.PositiveInfinity, -1f)]      // nothing that way
    [InlineData(40f, 27f, -0.8f, -0.6f, 100f, 11.875f)]              // diagonal onto the tall wall's face
    [InlineData(40f, 30f, -0.8f, -0.6f, 100f, -1f)]                  // diagonal that passes both
    [InlineData(0f, 0f, 1f, 0f, 3.4f, -1f)]                          // stops short
    public void Ray_finds_the_nearest_shape_however_far_it_starts_or_reaches(float ox, float oy, float dx, float dy, float distance, float expected)
    {
        Fresh();
        var near = At("near", 4, 0, "wall");
        Shape<BoxCollider2D>(near, record: false);
        var far = At("far", 30, 0, "wall");
        Shape<BoxCollider2D>(far, record: false).size = new Vector2(1, 40);
        // The direction is doubled on purpose: hit distances and the maximum length are in world
        // units and must not scale with the vector's length.
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy) * 2f, distance);
        if (expected < 0) Assert.False(hit);
        else
        {
            Assert.True(hit);
            Assert.Equal(expected, hit.distance, 2);
        }
    }

    [Fact]
    public void Copies_of_a_template_keep_their_shape_settings_and_take_part()
    {
        Fresh();
        var template = GameObject.CreateTemplate("spike");
        template.layer = LayerMask.NameToLayer("effect");
        template.AddComponent<Recorder>();
        var body = template.AddComponent<Rigidbody2D>();
        body.simulated = false;
        body.mass = 7f;
        var box = template.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        box.offset = new Vector2(0.5f, 0);
        box.isTrigger = true;
        // With this set, the box takes part on its own although the body beside it is not
        // simulated. Without it, an unsimulated body silences its collider, as another test here
        // shows.
        box.ownStaticBody = true;

        var copy = SceneObject.Instantiate(template);
        copy.transform.position = new Vector3(10, 0, 0);
        var copiedBox = copy.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(2, 1), new Vector2(0.5f, 0), true, true), (copiedBox.size, copiedBox.offset, copiedBox.isTrigger, copiedBox.ownStaticBody));
        Assert.Equal((false, 7f), (copy.GetComponent<Rigidbody2D>()!.simulated, copy.GetComponent<Rigidbody2D>()!.mass));

        // The copied box is centred at 10.5 and reaches to 11.5, and the hero's circle starts at
        // 10.7, so the two overlap.
        Hero(11.2f, 0);
        Step(2);
        Assert.Equal(["hero enter:spike", "spike enter:hero"], Events().OrderBy(s => s));
        // The point lies inside the template's box at the origin. Finding nothing shows that the
        // template itself is not part of the physics world.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0)));
    }

    public static TheoryData<string> WaysToSilenceACollider => new() { "collider disabled", "object inactive", "body not simulated", "parent inactive" };

    [Theory]
    [MemberData(nameof(WaysToSilenceACollider))]
    public void Ray_passes_through_a_collider_that_takes_no_part(string how)
    {
        Fresh();
        var parent = At("parent", 0, 0);
        var blocker = At("blocker", 3, 0, "enemy", parent.transform);
        var rb = Body(blocker, 120f);
        var shape = Shape<BoxCollider2D>(blocker, record: false);
        var wall = At("wall", 6, 0, "wall");
        Shape<BoxCollider2D>(wall, record: false);
        Step();
        // Confirms that the blocker stops the ray beforehand; otherwise reaching the wall later
        // would prove nothing.
        Assert.Same(blocker, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).gameObject);

        switch (how)
        {
            case "collider disabled": shape.enabled = false; break;
            case "object inactive": blocker.SetActive(false); break;
            case "body not simulated": rb.simulated = false; break;
            case "parent inactive": parent.SetActive(false); break;
        }
        // No step in between: the change applies to queries at once.
        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f).gameObject);
    }

    [Fact]
    public void Queries_see_a_move_made_by_code_in_the_same_frame()
    {
        Fresh();
        var target = At("target", 3, 0, "enemy");
        Shape<CircleCollider2D>(target, record: false);
        Step();
        target.transform.position = new Vector3(0, 3, 0);
        Assert.Same(target, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 10f).gameObject);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
        Assert.Same(target, Physics2D.OverlapPoint(new Vector2(0, 3.2f))?.gameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0)));
        var found = new List<Collider2D>();
        // The circle's lowest point is at 2.5. A query of radius 0.8 around 1.8 reaches 2.6 and
        // finds it, one of radius 0.6 reaches only 2.4.
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(0, 1.8f), 0.8f, found));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(0, 1.8f), 0.6f, found));

        // A body moved by hand carries its child's shape along before any step.
        var hero = Hero(-5, -5);
        // The sword has no body of its own, so its shape has to follow the hero's. At (5, -4) only
        // the sword is present, since the hero's circle ends at y = -4.5.
        var sword = At("sword", -5, -4, "player", hero.transform);
        Shape<BoxCollider2D>(sword, trigger: true, record: false);
        Step();
        hero.transform.position = new Vector3(5, -5, 0);
        Assert.Same(sword, Physics2D.OverlapPoint(new Vector2(5, -4))?.gameObject);
        Assert.Same(hero, Physics2D.OverlapPoint(new Vector2(5, -5))?.gameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-5, -4)));
    }

    // A unit box at (0, 0) turned by 45 degrees (its corners 0.707 out along the axes), a circle of radius 0.5
    // at (3, 0), a 1 by 2 capsule at (6, 0) and a trigger box at (9, 0) on the enemy layer.
    [Theory]
    [InlineData(0.6f, -0.1f, 1f, 0.1f, "turned")]          // over the turned box's corner
    [InlineData(0.4f, 0.4f, 1f, 1f, "")]                   // inside its bounds, beside its edge
    [InlineData(3.4f, 0.4f, 4f, 1f, "")]                   // the circle's bounds, not the circle
    [InlineData(3.3f, 0.3f, 4f, 1f, "circle")]
    [InlineData(6.5f, -1f, 7f, 1f, "")]                    // touching the capsule's side: edges do not count
    [InlineData(6.4f, 0.5f, 7f, 0.6f, "capsule")]
    [InlineData(-1f, -1f, 10f, 1f, "capsule circle turned wall trigger")]
    [InlineData(8.9f, -0.1f, 9.1f, 0.1f, "wall trigger")]  // triggers are found too
    [InlineData(1f, 1f, 1f, 2f, "")]                        // an empty box finds nothing
    public void A_box_finds_the_shapes_it_overlaps_not_their_bounds(float x0, float y0, float x1, float y1, string expected)
    {
        // For the near misses: the turned box's edge runs along x + y = 0.707, and the query
        // corner (0.4, 0.4) sums to 0.8, so it is outside. From the circle's centre, (3.4, 0.4) is
        // 0.57 away and misses, (3.3, 0.3) is 0.42 away and hits.
        Fresh();
        var turned = At("turned", 0, 0, "wall");
        turned.transform.rotationZ = 45f;
        Shape<BoxCollider2D>(turned, record: false);
        Shape<CircleCollider2D>(At("circle", 3, 0, "wall"), record: false);
        Shape<CapsuleCollider2D>(At("capsule", 6, 0, "wall"), record: false).size = new Vector2(1, 2);
        Shape<BoxCollider2D>(At("wall trigger", 9, 0, "enemy"), trigger: true, record: false);
        Step();

        var found = new List<Collider2D>();
        var count = Physics2D.OverlapBoxAll(new Vector2(x0, y0), new Vector2(x1, y1), found, LayerMask.GetMask("wall", "enemy"));

        // Results are sorted by name, as their order is not promised here. Note that "wall
        // trigger" is the name of one object, not two.
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal)));
        Assert.Equal(found.Count, count);
        // Only the layers asked for.
        Assert.Equal(0, Physics2D.OverlapBoxAll(new Vector2(x0, y0), new Vector2(x1, y1), new List<Collider2D>(), LayerMask.GetMask("player")));
    }

    [Fact]
    public void A_collider_s_bounds_follow_its_body_and_are_empty_while_it_takes_no_part()
    {
        Fresh();
        var crate = At("crate", 2, 1, "Box");
        var rb = Body(crate, 120f);
        var box = Shape<BoxCollider2D>(crate, record: false);
        box.size = new Vector2(0.8f, 0.5f);
        box.offset = new Vector2(0, 0.25f);
        Step();
        // Centre (2, 1) plus the offset gives (2, 1.25), and half the size to either side gives x
        // from 1.6 to 2.4 and y from 1 to 1.5.
        Assert.Equal((new Vector2(1.6f, 1f), new Vector2(2.4f, 1.5f)), Rounded(box.bounds));

        rb.velocity = new Vector2(4.5f, 0f);
        Step(10);
        Assert.Equal((new Vector2(2.6f, 1f), new Vector2(3.4f, 1.5f)), Rounded(box.bounds));
        // A move by code shows at once, before any step.
        crate.transform.position = new Vector3(-5, 0, 0);
        Assert.Equal((new Vector2(-5.4f, 0f), new Vector2(-4.6f, 0.5f)), Rounded(box.bounds));

        rb.simulated = false;
        // A collider that takes no part reports two zero vectors, so a caller cannot tell this
        // from a real box at the origin by position alone.
        Assert.Equal((Vector2.Zero, Vector2.Zero), box.bounds);
        static (Vector2, Vector2) Rounded((Vector2 min, Vector2 max) b) =>
            (new Vector2(MathF.Round(b.min.X, 2), MathF.Round(b.min.Y, 2)), new Vector2(MathF.Round(b.max.X, 2), MathF.Round(b.max.Y, 2)));
    }

    /// <summary>
    /// World scale is the parent's times the child's, and the child's is the negated second value.
    /// The offset of -1 is multiplied by it: 1 · -1 puts the box at 1, -1 · -1 puts it at -1, and 2
    /// · -1 puts it at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, -1f)]   // offset x negated on a mirrored object
    [InlineData(-1f, 1f, -1f, 1f)]  // mirrored twice: back to normal
    [InlineData(2f, 1f, 2f, -2f)]   // a scaled parent scales the offset too
    public void Collider_offset_follows_the_mirrored_world_transform(float parentScaleX, float ownScaleX, float expectedHitX, float expectedMissX)
    {
        Fresh();
        var root = At("root", 0, 0);
        root.transform.localScale = new Vector3(parentScaleX, 1, 1);
        var child = At("child", 0, 0, "Default", root.transform);
        child.transform.localScale = new Vector3(-ownScaleX, 1, 1);
        var box = Shape<BoxCollider2D>(child, record: false);
        box.offset = new Vector2(-1, 0);
        box.size = new Vector2(0.5f, 0.5f);
        Step();

        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(expectedHitX, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(expectedMissX, 0)));
    }

    [Fact]
    public void Frozen_body_ignores_velocity_and_pushes_but_follows_code_position_writes()
    {
        Fresh();
        var frozen = At("frozen", 0, 0, "enemy");
        var rb = Body(frozen, 120f, RigidbodyConstraints2D.FreezeAll);
        Shape<CircleCollider2D>(frozen, record: false);
        var pusher = Hero(-2, 0);
        var pusherBody = pusher.GetComponent<Rigidbody2D>()!;

        rb.velocity = new Vector2(5, 0);
        for (var i = 0; i < 45; i++)
        {
            // Set again in each frame, because contact with the frozen body takes the pusher's
            // speed away.
            pusherBody.velocity = new Vector2(4, 0);
            Step();
        }
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(Vector2.Zero, Pos(frozen));
        // Unblocked, one second at 4 units would carry the pusher from -2 to 2. Two radii of 0.5
        // stop it near -1, and 0.05 is left for solver overlap.
        Assert.True(Pos(pusher).X < -0.95f, $"the pusher is blocked, at {Pos(pusher).X}");

        // Freezing holds against the solver but not against code: a written position moves both
        // the transform and the shape at the next step.
        rb.position = new Vector2(0, 5);
        Step();
        Assert.Equal(new Vector2(0, 5), Pos(frozen));
        Assert.Same(frozen, Physics2D.OverlapPoint(new Vector2(0, 5))?.gameObject);
    }

    [Theory]
    [InlineData(240f, 60f)]
    [InlineData(120f, 60f)]
    public void Heavier_body_pushes_a_box_along(float pusherMass, float boxMass)
    {
        Fresh();
        var box = At("box", 0, 0, "Box");
        Body(box, boxMass).drag = 5f;
        Shape<BoxCollider2D>(box, record: false);
        var pusher = Hero(-1.2f, 0);
        var rb = pusher.GetComponent<Rigidbody2D>()!;
        rb.mass = pusherMass;
        var wall = At("wall", -3, 0, "wall");
        Shape<BoxCollider2D>(wall, record: false);

        for (var i = 0; i < 45; i++)
        {
            // Driving the velocity each frame mimics a walking character; set only once, it would
            // fade against the box and its drag.
            rb.velocity = new Vector2(2, 0);
            Step();
        }
        var boxX = Pos(box).X;
        Assert.True(boxX > 1.0f, $"box moved only to {boxX}");
        // Touching centres are 1 apart, half a box plus the circle's radius; 0.9 tolerates a
        // little overlap in the contact.
        Assert.True(Pos(pusher).X < boxX - 0.9f, "the pusher stays behind the box, never inside it");

        // Walls do not give way: pushing back into the wall stops at it.
        for (var i = 0; i < 90; i++)
        {
            rb.velocity = new Vector2(-4, 0);
            Step();
        }
        // The wall's face is at -2.5, so the pusher's centre should stop near -2. The limit works
        // out at -2.05, while 90 free frames would have covered 8 units.
        Assert.True(Pos(pusher).X > -3f + 0.5f + 0.45f, $"the wall blocks, pusher at {Pos(pusher).X}");
    }

    [Fact]
    public void Lighter_body_moves_a_box_less_than_a_heavier_one()
    {
        // Rebuilds the whole scene for each call, so the two runs differ in the pusher's mass
        // alone.
        float Push(float mass)
        {
            Fresh();
            var box = At("box", 0, 0, "Box");
            Body(box, 120f).drag = 5f;
            Shape<BoxCollider2D>(box, record: false);
            var rb = Hero(-1.2f, 0).GetComponent<Rigidbody2D>()!;
            rb.mass = mass;
            for (var i = 0; i < 20; i++)
            {
                rb.velocity = new Vector2(2, 0);
                Step();
            }
            return Pos(box).X;
        }

        Assert.True(Push(240f) > Push(30f));
    }

    [Fact]
    public void Velocity_moves_a_simulated_body_and_not_one_that_is_off()
    {
        Fresh();
        var hero = Hero(0, 0);
        var rb = hero.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(4.5f, 0);
        Step(10);
        // Ten frames of 1/45 s at 4.5 units a second make exactly 1 unit.
        Assert.Equal(1f, Pos(hero).X, 3);

        rb.simulated = false;
        // The velocity is written again after the switch, so standing still comes from the body
        // being off and not from a speed that was lost.
        rb.velocity = new Vector2(4.5f, 0);
        Step(10);
        Assert.Equal(1f, Pos(hero).X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]     // the box itself, corners listed mirrored
    [InlineData(0.5f, 0f, 1f, false)]  // moved
    [InlineData(0f, 0f, 1.5f, false)]  // grown
    public void A_box_is_the_same_shape_whatever_order_its_corners_come_in(float dx, float dy, float scale, bool same)
    {
        var box = ShapePiece.Quad(new Vector2(1f, 2f), new Vector2(0.5f, 0f), new Vector2(0f, 1f));
        // Negating the first axis keeps the same four corners but lists them in mirrored order, so
        // Near has to compare the shape and not the sequence.
        var turned = ShapePiece.Quad(new Vector2(1f + dx, 2f + dy), new Vector2(-0.5f * scale, 0f), new Vector2(0f, 1f * scale));
        Assert.Equal(same, box.Near(turned));
        // The comparison is made from both sides, since it has to be symmetric.
        Assert.Equal(same, turned.Near(box));
        Assert.False(box.Near(ShapePiece.Circle(new Vector2(1f, 2f), 1f)));
    }
}
