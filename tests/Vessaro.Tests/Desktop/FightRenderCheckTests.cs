using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Skills;
using Vessaro.Tests.Actors;
using Vessaro.Tests.Engine;
using XColor = Microsoft.Xna.Framework.Color;

using static Vessaro.Tests.Desktop.FramePixels;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Draws the fight's test room offscreen with the desktop backend: floor and walls from the chapter tiles,
/// the hero, three monsters, a wall turret, a spike trap and a crate, and projectiles in flight. The PNG is
/// kept in the temporary folder to be looked at; the checks find each actor's colours where it stands.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FightRenderCheckTests
{
    private const int W = 1280, H = 720;

    private static void Tile(string name, float x, float y, string layer = "Background", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = CoreMgr.assetBundle.LoadSprite("map/chapter_1", name);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
    }

    /// <summary>Floor cells from (x0, y0) to (x1, y1), walls round them with solid colliders.</summary>
    private static void Room(ActorRig a, int x0, int y0, int x1, int y1)
    {
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
            Tile("floor_" + ((x * 7 + y * 3) & 3), x, y);
        for (var x = x0 - 1; x <= x1 + 1; x++)
        {
            Tile("wall_face", x, y1 + 1, order: 2);
            Tile("wall_top", x, y1 + 2, order: 2);
            Tile("wall_top", x, y0 - 1, "Default");
        }
        for (var y = y0; y <= y1 + 1; y++)
        {
            Tile("wall_top", x0 - 1, y, order: 2);
            Tile("wall_top", x1 + 1, y, order: 2);
        }
        a.Room(x0 - 0.5f, y0 - 0.5f, x1 + 0.5f, y1 + 0.5f);
    }

    [SkippableFact]
    public void The_test_room_shows_the_hero_the_monsters_the_room_objects_and_shots_in_flight()
    {
        var g = RenderDevice.OrSkip();
        using var a = new ActorRig();
        a.Rig.Host.SetScreenSize(W, H);
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0, 0.5f, -1);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5.625f;
        CameraRig.Attach(camObject);
        Room(a, -7, -4, 7, 4);

        var hero = a.Hero(-4f, -1f);
        a.Run.Player = hero;
        var monsters = new List<Monster>();
        a.Run.currRoomMonsters = monsters;
        foreach (var (role, x, y) in new[] { (2004, 2f, 2f), (2006, 3.5f, -2.5f), (2003, 5f, 0.5f) })
            monsters.Add(a.Monster(role, x, y, hero));
        var turret = a.Monster(4001, 0f, 4.6f, hero);
        var trap = a.Monster(4002, -1f, 2f);
        var crate = a.Monster(4003, -5.5f, 2.5f);
        foreach (var m in new[] { turret, trap, crate }) m.SetReady();
        a.StepSeconds(1.8f);

        // The hero turns toward the skeleton and looses arrows.
        var skeleton = monsters[2];
        var to = Vector3.Normalize(skeleton.transform.position - hero.transform.position);
        hero.MovePos(new Vector3(to.X, 0f, to.Y), 1f);
        hero.ApplyFacing(to.X, to.Y);
        hero.StopMove();
        var shot = Vessaro.Tables.Config.skilldata.GetData(1011)!;
        hero.UserSkill(shot, (int)BtnCtrCdType.Normal, 0);
        a.StepSeconds(0.35f);

        var path = Path.Combine(Path.GetTempPath(), "vessaro-fight-room.png");
        g.RenderToPng(a.World, W, H, path);
        var img = g.ReadLastFrame();
        Assert.Empty(a.Log.Errors);

        // Hood teal on the hero, red on the goblin's eyes aside, brass on the turret, and projectiles out.
        Assert.True(Count(img, cam, hero.transform.position + new Vector3(0, 0.6f, 0), 0.5f, 0.6f,
            c => c.G > 120 && c.B > 100 && c.R < 90) > 40, "the hero's hood");
        foreach (var m in monsters)
            Assert.True(Count(img, cam, m.transform.position + new Vector3(0, 0.5f, 0), 0.5f, 0.5f,
                c => c.R + c.G + c.B > 60) > 100, m.name + " is not drawn");
        Assert.True(Count(img, cam, turret.transform.position, 0.5f, 0.4f, c => c.R > 150 && c.G > 100 && c.B < 90) > 10, "the turret's gear");
        var shots = a.World.Objects.Where(o => o.activeInHierarchy && o.GetComponent<BulletFire>() is { IsFlying: true }).ToList();
        Assert.NotEmpty(shots);
    }
}
