using System.Numerics;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;
using XColor = Microsoft.Xna.Framework.Color;

using static Vessaro.Tests.Desktop.FramePixels;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The real game drawn offscreen with the desktop backend at the three places a run passes: the home hub,
/// the world map over it, and a room of depth 1 of chapter 1 while its monsters fight the hero. The PNGs are
/// kept in the temporary folder to be looked at; the checks find the hero and the room where they stand.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class RunRenderCheckTests
{
    private const int W = 1280, H = 720;

    private static bool Hood(XColor c) => c.G > 120 && c.B > 100 && c.R < 90;

    [SkippableFact]
    public void The_home_hub_the_world_map_and_a_fighting_room_of_depth_one_are_drawn()
    {
        var g = RenderDevice.OrSkip();
        using var rig = new RunRig();
        var cam = Camera.main!;
        var hero = rig.Hero;

        // Home: the hero at the gate, the camera on it, the grass all round. A start shows the title over
        // the hub until its button is pressed; the check is of the hub, so the title goes first.
        LoginCtrl.Instance.Close();
        Assert.True(rig.StepUntil(() => LoginCtrl.Instance.mainView is not { isShow: true }, 3f), "the title stays up");
        rig.StepSeconds(0.5f);
        var home = g.Render(rig.Session.World, W, H);
        g.SaveLastFrame(Path.Combine(Path.GetTempPath(), "vessaro-run-home.png"));
        Assert.True(Count(home, cam, hero.transform.position + new Vector3(0, 0.6f, 0), 0.5f, 0.6f, Hood) > 40, "the hero at home");
        var black = home.Count(c => c.R + c.G + c.B < 30);
        Assert.True(black < home.Length / 50, $"{black} black pixels: the view looks past the edge of the home hub");

        // The world map over the hub.
        GameMapCtrl.Instance.OpenWindow();
        Assert.True(rig.StepUntil(() => GameMapCtrl.Instance.mainView is { isShow: true }, 3f));
        rig.StepSeconds(1f);
        g.Render(rig.Session.World, W, H);
        g.SaveLastFrame(Path.Combine(Path.GetTempPath(), "vessaro-run-worldmap.png"));

        // A monster room of depth 1 with its first wave out: the hall of columns, with its turret pillars
        // and spikes.
        GameMapCtrl.Instance.Close();
        var row = Config.mapChapter.GetData(1, 1)!;
        row.Small_weight_1 = row.Small_weight_2 = row.Small_weight_3 = row.Middle_weight_1 = row.Middle_weight_2 = row.Middle_weight_3 = 0;
        rig.EnterChapter(1, RunRig.StandardLayout());
        var room = rig.Run.MapDtlsList.First(r => r.mapdata!.pos == 1);
        rig.Enter(room);
        Assert.True(rig.StepUntil(() => room.GetMonster.Count >= 2 && room.GetMonster.All(m => m.isReady), 6f));
        rig.StepSeconds(0.8f);
        var fight = g.Render(rig.Session.World, W, H);
        g.SaveLastFrame(Path.Combine(Path.GetTempPath(), "vessaro-run-room.png"));
        Assert.True(Count(fight, cam, hero.transform.position + new Vector3(0, 0.6f, 0), 0.5f, 0.6f, Hood) > 40, "the hero in the room");
        foreach (var m in room.GetMonster)
            Assert.True(Count(fight, cam, m.transform.position + new Vector3(0, 0.5f, 0), 0.5f, 0.5f, c => c.R + c.G + c.B > 60) > 100, m.name + " is not drawn");
        Assert.Empty(rig.Problems);
    }
}
