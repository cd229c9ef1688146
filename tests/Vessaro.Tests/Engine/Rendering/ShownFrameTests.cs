using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

/// <summary>What the window compares to keep showing a frame, and the world quads a frame leaves out.</summary>
[Collection(WorldCollection.Name)]
public sealed class ShownFrameTests
{
    private static readonly Texture Sheet = new("shown-sheet", 32, 32) { Pixels = new byte[32 * 32 * 4] };

    /// <summary>A camera showing 5 units above and below the origin on a 200x100 screen; a sprite in the world and a panel on the screen.</summary>
    public sealed class Fixture
    {
        public readonly World World = World.Reset();
        public readonly SpriteRenderer Sprite;
        public readonly Panel Screen;
        public readonly FrameRenderer Frames = new();
        public int Width = 200, Height = 100;

        public Fixture()
        {
            SortingLayers.ResetToDefaults();
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -1);
            Sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            Sprite.sprite = Vessaro.Engine.Rendering.Sprite.Whole(Sheet, 32f);
            Screen = new GameObject("panel").AddComponent<Panel>();
        }

        public RenderFrame Build() => Frames.Build(World, Width, Height);
    }

    public sealed class Panel : Component, IScreenDrawable
    {
        public Color colour = Color.white;
        protected internal override void OnEnable() => DrawRegistry.Of(gameObject.world!).Add(this);
        protected internal override void OnDisable() => DrawRegistry.Of(gameObject.world!).Remove(this);
        public bool IsVisible => isActiveAndEnabled;
        public int SortingOrder => 0;
        public void Draw(DrawList list, int screenWidth, int screenHeight)
        {
            list.Quad(Sheet, Quad.FromRect(new RectF(0, 0, screenWidth, screenHeight)), new RectF(0, 0, 32, 32), Color.white);
            list.Quad(Sheet, Quad.FromRect(new RectF(10, 10, 20, 20)), new RectF(0, 0, 32, 32), colour);
        }
    }

    /// <summary>The interface pass shown from its first quad on (a cover hides the world pass).</summary>
    private static readonly (int, int) FromTheCover = (1, 0);
    /// <summary>Shown from the panel's second quad: the cover hides the first too.</summary>
    private static readonly (int, int) FromTheSecondQuad = (1, 1);

    public static TheoryData<string, Action<Fixture>, (int, int), bool> Changes => new()
    {
        { "nothing changes", _ => { }, default, true },
        { "the sprite moves", f => f.Sprite.transform.position = new Vector3(1, 0, 0), default, false },
        { "the sprite turns see-through", f => f.Sprite.color = new Color(1, 1, 1, 0.5f), default, false },
        { "the panel's colour changes", f => f.Screen.colour = Color.red, default, false },
        { "the screen is resized", f => f.Width = 300, default, false },
        { "the sprite moves beneath a cover", f => f.Sprite.transform.position = new Vector3(1, 0, 0), FromTheCover, true },
        { "the panel's colour changes above the cover", f => f.Screen.colour = Color.red, FromTheSecondQuad, false },
        { "the sprite is hidden beneath a cover", f => f.Sprite.enabled = false, FromTheCover, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_shows_what_was_shown_only_while_nothing_visible_in_it_changes(string what, Action<Fixture> change, (int, int) shownFrom, bool same)
    {
        var f = new Fixture();
        var shown = new ShownFrame();
        Assert.False(shown.Shows(f.Build()), "nothing is shown before the first frame");
        shown.Record(f.Build(), shownFrom);
        change(f);
        Assert.True(shown.Shows(f.Build(), shownFrom) == same, what);
    }

    [Fact]
    public void A_spoilt_window_redraws_the_same_frame_and_a_prefix_ignores_what_comes_after_it()
    {
        var f = new Fixture();
        var shown = new ShownFrame();
        shown.Record(f.Build());
        shown.Invalidate();
        Assert.False(shown.Shows(f.Build()));

        // Up to the panel's first quad: the second may change freely.
        shown.Record(f.Build(), default, (1, 1));
        f.Screen.colour = Color.red;
        Assert.True(shown.Shows(f.Build(), default, (1, 1)));
        f.Sprite.transform.position = new Vector3(2, 0, 0);
        Assert.False(shown.Shows(f.Build(), default, (1, 1)));
    }

    [Theory]
    [InlineData(0f, true)]      // in the middle of the view
    [InlineData(10.4f, true)]   // half past the right edge (the view is 20 units wide)
    [InlineData(11f, false)]    // wholly past it
    [InlineData(-11f, false)]   // wholly past the left
    public void A_world_quad_wholly_outside_the_camera_is_left_out_of_the_frame(float x, bool drawn)
    {
        var f = new Fixture();
        f.Sprite.transform.position = new Vector3(x, 0, 0);
        var world = f.Build().Passes[0].List;
        Assert.Equal(drawn ? 1 : 0, world.Count);
    }
}
