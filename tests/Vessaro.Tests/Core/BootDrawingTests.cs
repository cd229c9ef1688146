/*
 * Judges a release boot by what is drawn, not by its objects: the host is stepped by seconds, a
 * frame is built, and its draw commands are searched for texts and for the loading bar. The single
 * test samples the splash, the growing bar and the picture after the overlay has gone, in that
 * order.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class BootDrawingTests
{
    /// <summary>
    /// The bar is known only by its red and green, each within 0.01, so another bar colour makes it
    /// count as absent.
    /// </summary>
    private static bool IsBar(DrawCommand c) =>
        c.Kind == DrawKind.Quad && MathF.Abs(c.Color.r - 0.18f) < 0.01f && MathF.Abs(c.Color.g - 0.62f) < 0.01f;

    /// <summary>
    /// Takes the widest match, measured along its bottom edge. The -1 for no match keeps an absent
    /// bar apart from one of width 0.
    /// </summary>
    private static float BarWidth(RenderFrame frame) =>
        frame.Passes.SelectMany(p => p.List.Commands).Where(IsBar).Select(c => c.Corners.BR.X - c.Corners.BL.X).DefaultIfEmpty(-1f).Max();

    private static bool DrawsText(RenderFrame frame, string text) =>
        frame.Passes.SelectMany(p => p.List.Commands).Any(c => c.Kind == DrawKind.Text && c.Run!.Text == text);

    [Fact]
    public void The_splash_then_the_bar_are_drawn_and_the_bar_grows_until_the_overlay_goes()
    {
        using var fx = GameRig.ForBoot();
        BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Release, 1));
        var host = fx.Host;

        host.StepSeconds(2.5f);
        var splash = host.BuildFrame();
        Assert.True(DrawsText(splash, "Vessaro"));
        Assert.Equal(-1f, BarWidth(splash));

        // The samples fall at 4 and 5.5 seconds; the first may still have width 0, the second must
        // be wider.
        host.StepSeconds(1.5f);
        var early = BarWidth(host.BuildFrame());
        host.StepSeconds(1.5f);
        var later = BarWidth(host.BuildFrame());
        Assert.True(early >= 0f && later > early, $"{early} then {later}");

        Assert.True(host.StepUntil(() => LoginCtrl.Instance.isArmed, 45 * 15));
        host.Step();
        var after = host.BuildFrame();
        Assert.Equal(-1f, BarWidth(after));
        Assert.False(DrawsText(after, "Loading"));
    }
}
