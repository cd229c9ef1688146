using Vessaro.Actors;
using Vessaro.Boot;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

/// <summary>
/// Counts what the hero meets out of the player's sight at 1280x720 (<see cref="FightSight"/>): each hit on
/// the hero whose attacker stood out of the view or under an opaque HUD piece when it landed, and each
/// fight frame in which a live monster of the hero's room was so hidden. A fight frame is one of a run, with
/// the HUD shown, the hero alive and in its room, and at least one monster of the room on its feet.
/// </summary>
public sealed class SightWatch
{
    private readonly SightReport report;
    private PlayerActor? hooked;
    private readonly Action<PlayerAction, int> onHit;

    public SightWatch(SightReport report)
    {
        this.report = report;
        onHit = OnHit;
    }

    /// <summary>Looks at the frame just run; call after each step.</summary>
    public void Look()
    {
        var run = MainGameMgr.Current;
        Hook(run?.Player);
        if (!Fighting(run, out var foes)) return;
        var sight = FightSight.Take();
        if (sight == null) return;
        report.fight_frames++;
        var hidden = false;
        foreach (var m in foes)
        {
            if (sight.Of(FightSight.BodyOf(m), out var piece) == FightSight.Seen.InSight) continue;
            hidden = true;
            if (piece != null) report.Count(report.frames_under_piece, piece);
        }
        if (hidden) report.hidden_frames++;
    }

    /// <summary>Lets go of the hero: the watch must not outlive its session.</summary>
    public void Detach() => Hook(null);

    private void Hook(PlayerActor? hero)
    {
        if (hero == hooked) return;
        if (hooked != null && SceneObject.IsAlive(hooked)) hooked.hitTaken -= onHit;
        hooked = hero != null && SceneObject.IsAlive(hero) ? hero : null;
        if (hooked != null) hooked.hitTaken += onHit;
    }

    private void OnHit(PlayerAction attacker, int hp)
    {
        var run = MainGameMgr.Current;
        if (run == null || run.isHome) return;
        var sight = FightSight.Take();
        if (sight == null) return;
        report.hits++;
        switch (sight.Of(FightSight.BodyOf(attacker), out var piece))
        {
            case FightSight.Seen.OutOfView:
                report.hits_out_of_view++;
                break;
            case FightSight.Seen.UnderHud:
                report.hits_under_hud++;
                report.Count(report.hits_under_piece, piece!);
                break;
        }
    }

    private static bool Fighting(MainGameMgr? run, out List<Monster> foes)
    {
        foes = new List<Monster>();
        var hero = run?.Player;
        if (run == null || run.isHome || !run.isGameReady || hero == null || !SceneObject.IsAlive(hero) || hero.IsDeath() || hero.isLockCollision) return false;
        if (LoadingUI.Instance is { isShow: true } || !(World.Current.Time.timeScale > 0f)) return false;
        if (MainFightCtrl.Instance.mainView is not { } hud || !hud.gameObject.activeInHierarchy) return false;
        var room = run.currMapRoom;
        if (room == null || !RoomBounds.Contains(room, new System.Numerics.Vector2(hero.transform.position.X, hero.transform.position.Y))) return false;
        foreach (var m in room.GetMonster)
            if (SceneObject.IsAlive(m) && m.gameObject.activeInHierarchy && m.IsFighter && m.isReady && !m.IsDeath()) foes.Add(m);
        return foes.Count > 0;
    }
}
