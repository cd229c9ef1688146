/*
 * Checks what a sprite renderer puts in a draw list and when it is offered for drawing at all.
 * Every test resets the world first, because new objects and their registrations belong to the
 * current one. Make then builds a posed renderer, and DrawOne draws it into a fresh list and
 * returns its only command, whose corners, texture region and colour are compared with values
 * worked out by hand. The last two tests look at the draw registry instead, through enabling,
 * activation, destruction and copying. The current world is shared static state, so the class runs
 * in the collection that keeps such tests apart.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

[Collection(WorldCollection.Name)]
public sealed class SpriteRendererTests
{
    private static readonly Texture Sheet = new("sheet", 256, 128) { Pixels = new byte[256 * 128 * 4] };

    /// <summary>
    /// The pose is set as local values. The object has no parent yet, so they are also its world
    /// pose until a test attaches it to one.
    /// </summary>
    private static SpriteRenderer Make(Sprite sprite, Vector3 position, float rotation = 0f, Vector3? scale = null)
    {
        var go = new GameObject("s");
        go.transform.localPosition = position;
        go.transform.localRotationZ = rotation;
        go.transform.localScale = scale ?? Vector3.One;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

    /// <summary>
    /// Single fails on an empty list as well as on a second command, so each use also checks that
    /// one sprite makes exactly one command.
    /// </summary>
    private static DrawCommand DrawOne(SpriteRenderer sr)
    {
        var list = new DrawList();
        ((IWorldDrawable)sr).Draw(list);
        return Assert.Single(list.Commands);
    }

    /// <summary>
    /// Rotation and scaling leave small float errors, so corners match within a distance of 0.0001
    /// instead of exactly, and a failure names the corner.
    /// </summary>
    private static void Close(Vector2 expected, Vector2 actual, string corner) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{corner}: expected {expected}, got {actual}");

    // A 64 x 32 pixel region; pivot, pixels per unit, flips and the object's pose vary.
    public static IEnumerable<object[]> Corners => new List<object[]>
    {
        // name, pivot x, pivot y, ppu, flipX, flipY, position, rotation, scale, BL, BR, TR, TL
        new object[] { "centre pivot at the origin", 0.5f, 0.5f, 32f, false, false, Vector3.Zero, 0f, Vector3.One, new Vector2(-1, -0.5f), new Vector2(1, -0.5f), new Vector2(1, 0.5f), new Vector2(-1, 0.5f) },
        new object[] { "bottom-left pivot, moved", 0f, 0f, 32f, false, false, new Vector3(3, 4, 0), 0f, Vector3.One, new Vector2(3, 4), new Vector2(5, 4), new Vector2(5, 5), new Vector2(3, 5) },
        new object[] { "feet pivot, 64 ppu", 0.5f, 0f, 64f, false, false, Vector3.Zero, 0f, Vector3.One, new Vector2(-0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) },
        new object[] { "flipX mirrors about the pivot", 0.25f, 0f, 32f, true, false, Vector3.Zero, 0f, Vector3.One, new Vector2(0.5f, 0), new Vector2(-1.5f, 0), new Vector2(-1.5f, 1), new Vector2(0.5f, 1) },
        new object[] { "flipY mirrors about the pivot", 0f, 0.25f, 32f, false, true, Vector3.Zero, 0f, Vector3.One, new Vector2(0, 0.25f), new Vector2(2, 0.25f), new Vector2(2, -0.75f), new Vector2(0, -0.75f) },
        new object[] { "negative x scale mirrors like flipX", 0.25f, 0f, 32f, false, false, Vector3.Zero, 0f, new Vector3(-1, 1, 1), new Vector2(0.5f, 0), new Vector2(-1.5f, 0), new Vector2(-1.5f, 1), new Vector2(0.5f, 1) },
        new object[] { "flipX under negative scale cancels", 0.25f, 0f, 32f, true, false, Vector3.Zero, 0f, new Vector3(-1, 1, 1), new Vector2(-0.5f, 0), new Vector2(1.5f, 0), new Vector2(1.5f, 1), new Vector2(-0.5f, 1) },
        new object[] { "quarter turn", 0f, 0f, 32f, false, false, Vector3.Zero, 90f, Vector3.One, new Vector2(0, 0), new Vector2(0, 2), new Vector2(-1, 2), new Vector2(-1, 0) },
        new object[] { "scaled by half, z ignored", 0.5f, 0.5f, 32f, false, false, new Vector3(1, 1, -5), 0f, new Vector3(0.5f, 0.5f, 1), new Vector2(0.5f, 0.75f), new Vector2(1.5f, 0.75f), new Vector2(1.5f, 1.25f), new Vector2(0.5f, 1.25f) },
    };

    /// <summary>
    /// Corner names stay with the picture, not with the screen. The region is 2 units wide at 32
    /// pixels per unit, so a pivot of 0.25 puts its edges at -0.5 and 1.5; flipX negates them, and
    /// the bottom-left corner lands at 0.5, to the right of the bottom-right one at -1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void QuadCornersFollowPivotPixelsPerUnitFlipsAndPose(string name, float px, float py, float ppu, bool flipX, bool flipY,
        Vector3 position, float rotation, Vector3 scale, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        World.Reset();
        // The region starts away from the sheet's origin, so corners that wrongly depended on its
        // place in the texture would show up.
        var sprite = new Sprite(name, Sheet, new RectI(64, 32, 64, 32), new Vector2(px, py), ppu);
        var sr = Make(sprite, position, rotation, scale);
        sr.flipX = flipX;
        sr.flipY = flipY;
        var q = DrawOne(sr).Corners;
        Close(bl, q.BL, "bottom-left");
        Close(br, q.BR, "bottom-right");
        Close(tr, q.TR, "top-right");
        Close(tl, q.TL, "top-left");
    }

    [Fact]
    public void CornersFollowTheParentChain()
    {
        World.Reset();
        var parent = new GameObject("Body");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(-2, 2, 1);
        var sr = Make(new Sprite("s", Sheet, new RectI(0, 0, 32, 32), Vector2.Zero, 32), new Vector3(1, 0, 0));
        // Keeping the local values is what puts the sprite under the parent's scale. With true it
        // would hold its world position of (1, 0) and the corners below would not apply.
        sr.transform.SetParent(parent.transform, worldPositionStays: false);
        var q = DrawOne(sr).Corners;
        // Local (1,0) under a mirrored double scale lands at 10 - 2; the 1-unit sprite extends 2 units to the left.
        Close(new(8, 0), q.BL, "bottom-left");
        Close(new(6, 0), q.BR, "bottom-right");
        Close(new(6, 2), q.TR, "top-right");
    }

    [Fact]
    public void DrawCommandCarriesTextureRegionAndTheProductOfColours()
    {
        World.Reset();
        var sprite = new Sprite("s", Sheet, new RectI(64, 32, 48, 16), new Vector2(0.5f, 0.5f), 16);
        var sr = Make(sprite, Vector3.Zero);
        sr.color = new Color(1f, 0.5f, 0.25f, 0.8f);
        sr.materialColor = new Color(0.5f, 0.5f, 1f, 0.5f);
        var cmd = DrawOne(sr);
        Assert.Equal(DrawKind.Quad, cmd.Kind);
        Assert.Same(Sheet, cmd.Texture);
        // The region is in texture pixels, not in fractions of the sheet.
        Assert.Equal(new RectF(64, 32, 48, 16), cmd.Uv);
        // Each channel is multiplied, alpha included: 1 x 0.5, 0.5 x 0.5, 0.25 x 1 and 0.8 x 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.4f), cmd.Color);
        Assert.False(cmd.WhiteFlash);

        // The flash travels as a flag of its own and leaves the colour product alone.
        sr.whiteFlash = true;
        var flash = DrawOne(sr);
        Assert.True(flash.WhiteFlash);
        Assert.Equal(cmd.Color, flash.Color);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsWithASpriteAndSomeAlphaAreRegisteredAndVisible()
    {
        var world = World.Reset();
        var registry = DrawRegistry.Of(world);
        var sr = Make(new Sprite("s", Sheet, new RectI(0, 0, 8, 8), Vector2.Zero), Vector3.Zero);
        IWorldDrawable d = sr;
        Assert.Contains(d, registry.World);
        Assert.True(d.IsVisible);

        sr.enabled = false;
        Assert.DoesNotContain(d, registry.World);
        sr.enabled = true;
        Assert.Contains(d, registry.World);

        sr.gameObject.SetActive(false);
        Assert.DoesNotContain(d, registry.World);
        sr.gameObject.SetActive(true);
        // Exactly one entry may match, so a renderer that registered twice on coming back would
        // fail here.
        Assert.Single(registry.World, x => x == d);

        sr.color = sr.color.WithAlpha(0f);
        Assert.False(d.IsVisible);
        // Restoring the alpha first leaves the missing sprite as the only reason for being
        // invisible.
        sr.color = Color.white;
        sr.sprite = null;
        Assert.False(d.IsVisible);

        // No frame runs between this call and the check, so the entry must go at once.
        SceneObject.DestroyImmediate(sr.gameObject);
        Assert.DoesNotContain(d, registry.World);
    }

    [Fact]
    public void ACopyKeepsTheLookAndRegistersItself()
    {
        var world = World.Reset();
        var sr = Make(new Sprite("s", Sheet, new RectI(0, 0, 8, 8), Vector2.Zero), Vector3.Zero);
        sr.color = Color.red;
        sr.flipX = true;
        sr.sortingOrder = 7;
        sr.sortingLayerName = "Foreground";
        // Instantiate copies the whole object, and the checks below separate what is copied by
        // value from the sprite, which both renderers share.
        var copy = SceneObject.Instantiate(sr.gameObject).GetComponent<SpriteRenderer>()!;
        Assert.NotSame(sr, copy);
        Assert.Equal((Color.red, true, 7, "Foreground"), (copy.color, copy.flipX, copy.sortingOrder, copy.sortingLayerName));
        Assert.Same(sr.sprite, copy.sprite);
        // The copy must have registered itself during Instantiate, since no step follows it.
        Assert.Contains(copy, DrawRegistry.Of(world).World);
    }
}
