/*
 * Opens the HUD through the test rig and requires a view back and an empty error log.
 */
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.UI.Hud;

[Collection(WorldCollection.Name)]
public sealed class HudSmokeTests
{
    [Fact]
    public void The_hud_opens_without_missing_children()
    {
        using var rig = HudRig.Open(out var hud, out _);
        Assert.NotNull(hud);
        Assert.Equal(new string[0], rig.Log.Errors.ToArray());
    }
}
