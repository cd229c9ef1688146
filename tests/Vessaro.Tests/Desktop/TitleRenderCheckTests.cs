using Vessaro.Tests.Engine;
using Vessaro.Windows;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>The title at 1280x720: its banner and logo leave the hero before the gate in sight.</summary>
[Collection(WorldCollection.Name)]
public sealed class TitleRenderCheckTests
{
    private const int Width = WindowContactSheetTests.Width, Height = WindowContactSheetTests.Height;

    // The hero's hood and cloak in the backdrop's art, where it stands: on the ground before the gate, in
    // the screen's lower third (the portal's glow above has tones of the same teal).
    private const int GroundTop = Height * 2 / 3;
    private static readonly XColor[] HeroColours = [new(0x2f, 0x9e, 0x8f), new(0x1d, 0x6b, 0x63), new(0x2a, 0x82, 0x76)];

    private static bool Near(XColor a, XColor b) => Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;

    [SkippableFact]
    public void No_pixel_of_the_hero_in_the_backdrop_is_drawn_over_by_the_title_s_banner_or_logo()
    {
        var g = RenderDevice.OrSkip();
        using var rig = WindowSheetRig.Start(Width, Height, out _);
        LoginCtrl.Instance.OpenWindow();
        rig.StepSeconds(0.6f);
        var view = LoginCtrl.Instance.mainView!;
        var shown = g.Render(rig.World, Width, Height);
        foreach (var name in new[] { "TapBack", "Text", "Logo" }) view.transform.Find(name)!.gameObject.SetActive(false);
        rig.Step();
        var bare = g.Render(rig.World, Width, Height);

        var hero = Enumerable.Range(GroundTop * Width, (Height - GroundTop) * Width).Where(i => HeroColours.Any(c => Near(bare[i], c))).ToList();
        Assert.True(hero.Count > 2000, $"only {hero.Count} pixels of the hero's colours in the backdrop");
        var covered = hero.Count(i => !Near(shown[i], bare[i]));
        Assert.True(covered == 0, $"{covered} of the hero's {hero.Count} pixels are drawn over, the first at "
            + string.Join(", ", hero.Where(i => !Near(shown[i], bare[i])).Take(5).Select(i => $"({i % Width}, {i / Width})")));
    }
}
