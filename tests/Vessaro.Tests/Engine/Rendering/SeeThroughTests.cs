using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

/// <summary>A standing object fades while it is drawn over the kept figure and hides half of it or more, and only then.</summary>
[Collection(WorldCollection.Name)]
public sealed class SeeThroughTests
{
    private static readonly Texture Sheet = new("sheet", 64, 128) { Pixels = new byte[64 * 128 * 4] };

    private sealed class Scene
    {
        public readonly ManualRealClock Clock = new();
        public GameObject Hero = null!;
        public SeeThrough Object = null!;
        public SpriteRenderer Art = null!;

        public void Step(float seconds)
        {
            for (var t = 0f; t < seconds; t += World.FixedStep)
            {
                Clock.Advance(World.FixedStep);
                World.Current.Step();
            }
        }

        public float Drawn()
        {
            var list = new DrawList();
            ((IWorldDrawable)Art).Draw(list);
            return list.Commands[0].Color.a;
        }
    }

    /// <summary>A hero (its figure 0.7 by 1.1 over its feet) and, at the origin, an object one unit wide whose picture stands on its foot line.</summary>
    private static Scene Make(float heroX, float heroY, float objectHeight, string objectLayer = "Default", bool keep = true)
    {
        var s = new Scene();
        World.Reset(s.Clock);
        SortingLayers.ResetToDefaults();
        s.Hero = new GameObject("hero");
        s.Hero.transform.position = new Vector3(heroX, heroY, 0);
        s.Hero.AddComponent<SortingGroup>();
        if (keep) s.Hero.AddComponent<KeptInSight>();
        var body = new GameObject("body");
        body.transform.SetParent(s.Hero.transform, false);
        body.AddComponent<SpriteRenderer>().sprite = new Sprite("hero", Sheet, new RectI(0, 0, 64, 64), new Vector2(0.5f, 0f), 64f);

        var prop = new GameObject("pillar");
        s.Object = prop.AddComponent<SeeThrough>();
        var art = new GameObject("Art");
        art.transform.SetParent(prop.transform, false);
        s.Art = art.AddComponent<SpriteRenderer>();
        s.Art.sprite = new Sprite("pillar", Sheet, new RectI(0, 0, 64, (int)(objectHeight * 64)), new Vector2(0.5f, 0f), 64f);
        s.Art.sortingLayerName = objectLayer;
        prop.SetActive(false);
        prop.SetActive(true);   // takes in its sprites
        return s;
    }

    [Theory]
    [InlineData(0f, 0.3f, 2f, "Default", true)]      // just behind a pillar: hidden, so it fades
    [InlineData(0.3f, 0.5f, 2f, "Default", true)]    // behind it, a little aside
    [InlineData(0f, -0.3f, 2f, "Default", false)]    // in front of it: drawn over the pillar
    [InlineData(0.8f, 0.3f, 2f, "Default", false)]   // behind its edge, mostly in sight
    [InlineData(0f, 1.5f, 2f, "Default", false)]     // far behind: the head and shoulders above it
    [InlineData(0f, 0.3f, 0.6f, "Default", false)]   // behind a low urn: only the legs hidden
    [InlineData(0f, 0.3f, 2f, "Background", false)]  // the floor's layer is drawn under everything
    public void An_object_fades_only_while_it_is_drawn_over_the_hero_and_hides_half_of_it(float x, float y, float height, string layer, bool fades)
    {
        var s = Make(x, y, height, layer);
        s.Step(0.5f);
        Assert.Equal(fades ? 0.4f : 1f, s.Drawn(), 3);
        Assert.Equal(s.Drawn(), s.Object.Fade, 3);
    }

    [Fact]
    public void The_fade_eases_in_and_out_as_the_hero_walks_behind_and_away_and_a_pooled_object_comes_back_whole()
    {
        var s = Make(0f, 0.3f, 2f);
        s.Step(World.FixedStep);
        Assert.InRange(s.Drawn(), 0.41f, 0.99f);        // on its way, not at once
        s.Step(0.3f);
        Assert.Equal(0.4f, s.Drawn(), 3);

        s.Hero.transform.position = new Vector3(0f, -1f, 0);
        s.Step(0.3f);
        Assert.Equal(1f, s.Drawn(), 3);

        s.Hero.transform.position = new Vector3(0f, 0.3f, 0);
        s.Step(0.3f);
        s.Object.gameObject.SetActive(false);            // back to the pool, faded
        s.Object.gameObject.SetActive(true);
        Assert.Equal(1f, s.Drawn(), 3);

        // Nothing to keep in sight (a hero that left the world): nothing fades.
        s.Hero.SetActive(false);
        s.Step(0.3f);
        Assert.Equal(1f, s.Drawn(), 3);
    }
}
