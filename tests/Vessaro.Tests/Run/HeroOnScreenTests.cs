using Vessaro.Autoplay;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Run;

/// <summary>The hero as the window draws it, frame by frame, on the real game played by the synthetic player.</summary>
[Collection(WorldCollection.Name)]
public sealed class HeroOnScreenTests
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Through_every_room_change_of_a_depth_the_hero_s_current_frame_is_drawn_on_each_frame(int seed, bool newcomer)
    {
        using var session = new AutoplaySession(packaged: RunRig.PackagedContent);
        Autoplayer.SeedProfile(session);
        session.Boot();
        MyUtil.SeedRandom(seed);
        session.Host.CaptureFrames = true;
        var build = session.World.Draw!;
        var pilot = new Pilot(session, 1, seed) { Newcomer = newcomer };
        var missing = new List<string>();
        var watched = 0;
        var roomChanges = 0;
        var crossing = false;
        session.World.Draw = () =>
        {
            build();
            var run = MainGameMgr.Current;
            var hero = run?.Player;
            // From the depth's first free step until the portal is taken: the stretch with no fade of the hero.
            if (run == null || hero == null || run.isHome || pilot.phase != Pilot.Phase.Depth || !run.isGameReady) return;
            if (LoadingUI.Instance is { isShow: true } || hero.IsDeath() || (!hero.isReady && !crossing)) return;
            if (hero.isLockCollision && !crossing) roomChanges++;
            crossing = hero.isLockCollision;
            watched++;
            if (!HeroDrawn(session.Host.LastFrame!, hero.bodySprite!, out var why))
                missing.Add($"frame {session.Frame}: {why} (hero at {hero.transform.position}, crossing {hero.isLockCollision})");
        };
        for (var i = 0; i < 45 * 60 * 8 && pilot.phase is not (Pilot.Phase.Finished or Pilot.Phase.Stuck or Pilot.Phase.RunOver); i++)
        {
            pilot.Act();
            session.Step();
        }
        pilot.Detach();

        Assert.True(pilot.phase == Pilot.Phase.Finished, $"stopped at {pilot.phase}: {pilot.LastDecision}");
        Assert.True(roomChanges >= 4, $"only {roomChanges} doors crossed in {watched} frames");
        Assert.True(missing.Count == 0, $"{missing.Count} of {watched} frames without the hero:\n" + string.Join("\n", missing.Take(8)));
        Assert.True(session.Problems.Count == 0, string.Join("\n", session.Problems.Take(5)));
    }

    /// <summary>
    /// The frame draws the body's current image where the body stands, inside the main camera's view and at
    /// least half opaque: the body itself, or what stands in for it while it is hidden.
    /// </summary>
    internal static bool HeroDrawn(RenderFrame frame, SpriteRenderer body, out string why)
    {
        var camera = Camera.main;
        var pass = frame.Passes.FirstOrDefault(p => p.Camera == camera);
        why = "no world pass of the main camera";
        if (pass == null || camera == null) return false;
        why = "the body has no image";
        if (body.sprite is not { } sprite) return false;
        var corners = body.WorldCorners();
        var r = sprite.Rect;
        var uv = new RectF(r.X, r.Y, r.Width, r.Height);
        var centre = (corners.BL + corners.TR) / 2;
        why = $"the body's image {sprite.Name} is not drawn at its place";
        foreach (ref readonly var c in pass.List.Span)
        {
            if (c.Kind != DrawKind.Quad || c.Texture != sprite.Texture || c.Uv != uv || c.Corners != corners) continue;
            if (c.Color.a < 0.5f) { why = $"drawn at alpha {c.Color.a:0.00}"; continue; }
            if (!camera.ViewRect().Contains(centre)) { why = "drawn outside the camera's view"; continue; }
            return true;
        }
        return false;
    }
}
