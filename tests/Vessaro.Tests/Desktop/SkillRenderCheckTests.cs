/*
 * Draws skills on a small built stage and counts bright or strongly coloured pixels where their
 * effects stand. Both tests take the graphics device first, build a Stage, step it until the foes
 * have appeared, start the skills, step again to a moment when the effects are live together, and
 * render a single frame. The pixels read back from that frame are then matched against world
 * positions through the Stage's camera. Nothing may step the arena between the render and the
 * counts, because Where reports positions as they are now, not as they were when the frame was
 * drawn.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Skills;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Skills;
using XColor = Microsoft.Xna.Framework.Color;

using static Vessaro.Tests.Desktop.FramePixels;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Draws skills at work offscreen with the desktop backend, on the chapter floor: a black hole, an ember
/// totem firing, a ring of orbs, a flame spray and a fan of arrows in one picture; a bomb's blast, a club's
/// slash, hit sparks and the level-up and second-wind glows in another. The PNGs are kept in the temporary
/// folder to be looked at; the checks find each one's colours where it plays.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SkillRenderCheckTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Holds the arena, camera and hero for one test; disposing it disposes the arena, so a second
    /// test starts from its own.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly SkillArena Arena = new();
        public readonly Camera Cam;
        public readonly PlayerActor Hero;

        public Stage()
        {
            // The screen gets the same size as the rendered picture, so camera positions and
            // pixels agree. A half-height of 5.625 units spreads 11.25 units over 720 pixels,
            // which is 64 pixels to the unit and 20 units across.
            Arena.Rig.Host.SetScreenSize(W, H);
            var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camObject.transform.position = new Vector3(0, 0, -1);
            Cam = camObject.AddComponent<Camera>();
            Cam.orthographicSize = 5.625f;
            for (var x = -8; x <= 8; x++)
                for (var y = -5; y <= 5; y++)
                {
                    var tile = new GameObject("floor");
                    tile.transform.position = new Vector3(x, y, 0);
                    var r = tile.AddComponent<SpriteRenderer>();
                    // The mask picks one of four floor images and stays within 0 to 3 for negative
                    // sums too: x = -8, y = -5 gives -71, and -71 & 3 is 1, where a remainder
                    // would be negative.
                    r.sprite = CoreMgr.assetBundle.LoadSprite("map/chapter_1", "floor_" + ((x * 7 + y * 3) & 3));
                    r.sortingLayerName = "Background";
                }
            // The room's corners lie half a unit beyond the outermost tile centres, on the outer
            // edges of the tiled floor.
            Arena.Room(new Vector2(-8.5f, -5.5f), new Vector2(8.5f, 5.5f));
            Hero = Arena.Hero(new Vector2(-6f, -3f));
            // The config's HP is raised before MaxHp is read into currHp; Foe keeps the same
            // order.
            Hero.roleCfg!.HP = 1_000_000;
            Hero.currHp = Hero.playerData!.MaxHp;
        }

        public Monster Foe(int role, float x, float y)
        {
            var m = Arena.Monster(role, new Vector2(x, y));
            m.roleCfg!.HP = 1_000_000;
            m.currHp = m.playerData!.MaxHp;
            return m;
        }

        public void Dispose() => Arena.Dispose();
    }

    // The chapter floor is dark and dull: what a skill draws is bright or strongly coloured.
    private static bool Vivid(XColor c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 90 || c.R + c.G + c.B > 560;

    /// <summary>
    /// Searches the pool's two-level cache for an active object that carries a T accepted by pick,
    /// and returns the first one's position. Pooled objects that are inactive are passed over, and
    /// pick narrows the rest to one really in play. Finding none throws with the type's name, so an
    /// effect that never started or has already ended fails there rather than as a low pixel count.
    /// </summary>
    private static Vector3 Where<T>(SkillArena arena, Func<T, bool> pick) where T : Component
    {
        foreach (var list in arena.Pool.cache.Values.SelectMany(byName => byName.Values))
            foreach (var e in list)
                if (e.obj.activeInHierarchy && e.obj.GetComponent<T>() is { } c && pick(c)) return c.transform.position;
        throw new InvalidOperationException("no live " + typeof(T).Name);
    }

    [SkippableFact]
    public void Black_hole_totem_orb_ring_spray_and_arrow_fan_are_drawn_where_they_play()
    {
        var g = RenderDevice.OrSkip();
        using var s = new Stage();
        var witch = s.Foe(3002, 4f, 2.5f);
        var totemCaster = s.Foe(3002, -2f, 3.5f);
        var dragon = s.Foe(2005, 5f, -2.5f);
        var target = s.Foe(2004, 1f, -3f);
        var well = s.Foe(3002, -5f, 3f);
        // Their appearance marks go once they have shown.
        s.Arena.StepSeconds(1.2f);

        // Target and facing are set before the skill is used, here and for the other casters;
        // where both are given, their order varies but the attack comes last.
        SkillArena.Face(witch, -Vector2.UnitX);
        witch.SetTarget(s.Hero);
        witch.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(3203)!, 0, true);
        totemCaster.SetTarget(s.Hero);
        totemCaster.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(3204)!, 0, true);
        dragon.SetTarget(target);
        SkillArena.Face(dragon, -Vector2.UnitX);
        dragon.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(2502)!, 0, true);
        s.Hero.target = target;
        SkillArena.Face(s.Hero, Vector2.Normalize(new Vector2(1f, 0.2f)));
        s.Hero.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(1012)!, 0, true);
        well.SetTarget(s.Hero);
        SkillArena.Face(well, -Vector2.UnitY);
        well.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(3209)!, 0, true);
        // One picture serves all five skills, so 0.9 seconds has to leave something of each still
        // live; a longer or shorter step can make Where throw.
        s.Arena.StepSeconds(0.9f);

        var path = Path.Combine(Path.GetTempPath(), "vessaro-skills-1.png");
        g.RenderToPng(s.Arena.World, W, H, path);
        var img = g.ReadLastFrame();
        // Arena errors are checked before the pixels, so a failing skill shows its own error
        // instead of a missing effect.
        Assert.Empty(s.Arena.Errors);

        Assert.True(Count(img, s.Cam, Where<BlackHoleEffect>(s.Arena, h => h.IsRunning), 0.6f, Vivid) > 150, "the black hole");
        Assert.True(Count(img, s.Cam, Where<FlySkillEffect>(s.Arena, t => t.Caster != null), 0.4f, Vivid) > 60, "the ember totem");
        Assert.True(Count(img, s.Cam, Where<EjectEffect>(s.Arena, e => e.Caster != null), 0.8f, Vivid) > 100, "the flame spray");
        // Shots of two skills fly at once, so the skill id in the filter keeps one skill's shot
        // from passing the check for both.
        foreach (var id in new[] { 3203, 1012 })
            Assert.True(Count(img, s.Cam, Where<BulletFire>(s.Arena, b => b.IsFlying && b.Skill?.Id == id), 0.2f, Vivid) > 15, "a shot of skill " + id);
    }

    [SkippableFact]
    public void Bomb_blast_slash_hit_sparks_and_glows_are_drawn_where_they_play()
    {
        var g = RenderDevice.OrSkip();
        using var s = new Stage();
        var brute = s.Foe(2004, -3.5f, -3f);
        var bomber = s.Foe(3002, 5f, 2f);
        var club = s.Foe(2004, 3f, -2f);
        // Their appearance marks go once they have shown.
        s.Arena.StepSeconds(1.2f);

        bomber.UserBackHurtSkill(1906, s.Hero, 10f, false, new Vector3(2f, 2.5f, 0f));
        club.SetTarget(brute);
        SkillArena.Face(club, -Vector2.UnitX);
        club.UserSkilAttack(Vessaro.Tables.Config.skilldata.GetData(2401)!, 0, true);
        SkillFx.ShowEffect(5004, new Vector3(-6f, -1f, 0f), null);
        SkillFx.ShowEffect(5005, new Vector3(-3f, 2.5f, 0f), null);
        // The effects are started at different times to be caught together: the two glows are 0.25
        // seconds old when the frame is drawn, the hit spark only 0.1.
        s.Arena.StepSeconds(0.15f);
        SkillFx.ShowEffect(5001, new Vector3(0f, 3.5f, 0f), null);
        s.Arena.StepSeconds(0.1f);

        var path = Path.Combine(Path.GetTempPath(), "vessaro-skills-2.png");
        g.RenderToPng(s.Arena.World, W, H, path);
        var img = g.ReadLastFrame();
        Assert.Empty(s.Arena.Errors);

        // These three were shown at fixed points, so the same coordinates are checked directly;
        // moving one in ShowEffect means moving it here.
        Assert.True(Count(img, s.Cam, new Vector3(-6f, -1f, 0f), 0.6f, Vivid) > 120, "the level-up glow");
        Assert.True(Count(img, s.Cam, new Vector3(-3f, 2.5f, 0f), 0.6f, Vivid) > 120, "the second-wind glow");
        Assert.True(Count(img, s.Cam, new Vector3(0f, 3.5f, 0f), 0.3f, Vivid) > 20, "the hit spark");
        // A bomb counts whether it has a caster or is still pending, so either state gives its
        // position.
        Assert.True(Count(img, s.Cam, Where<BombEffect>(s.Arena, b => b.Caster != null || b.IsPending), 0.8f, Vivid) > 100, "the bomb");
        Assert.True(Count(img, s.Cam, Where<CollisionEffHurt>(s.Arena, c => c.Caster != null), 0.5f, Vivid) > 40, "the club's slash");
    }
}
