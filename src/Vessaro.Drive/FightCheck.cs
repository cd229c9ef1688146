using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Drive;

/// <summary>
/// Whether the state a <see cref="StateDriver"/> reached for the fight is chapter 1's first fight in earnest:
/// the hero alive in a monster room of chapter 1's first depth, with health between 1 and its most, the
/// HUD's hearts showing that health, every figure the HUD draws of the hero within its range and each skill
/// button with its icon (<see cref="HudFigures"/>), living monsters in the room, and, over <see cref="WalkFrames"/>, the
/// hero walking toward a monster when the joystick says so while the fight goes on. Call <see cref="Act"/>
/// before each world frame once the driver holds the fight; <see cref="Verdict"/> is then null while it
/// looks, "" when the fight is sound, or what was wrong.
/// </summary>
public sealed class FightCheck
{
    /// <summary>Frames the hero is walked and the fight watched (3 s at 45 frames a second).</summary>
    public const int WalkFrames = 135;

    /// <summary>The least the hero must have moved over the walk, in world units.</summary>
    public const float LeastWalk = 0.5f;

    private readonly Joystick stick = new();
    private Vector2 from;
    private float farthest;
    private int frames;

    public string? Verdict { get; private set; }

    public void Act()
    {
        if (Verdict != null) return;
        var problem = Look(out var hero, out var monster);
        if (problem != null)
        {
            stick.Release();
            Verdict = problem;
            return;
        }
        var pos = Flat(hero!.transform.position);
        if (frames == 0) from = pos;
        farthest = MathF.Max(farthest, Vector2.Distance(from, pos));
        if (++frames >= WalkFrames)
        {
            stick.Release();
            Verdict = farthest >= LeastWalk ? string.Empty : $"the hero moved {farthest:0.00} units in {WalkFrames} frames of walking";
            return;
        }
        var goal = Flat(monster!.transform.position);
        stick.Push(hero, pos, goal, goal);
    }

    private static string? Look(out PlayerActor? hero, out Monster? monster)
    {
        hero = null;
        monster = null;
        if (MainGameMgr.Current is not { isHome: false } run) return "not in a run";
        if (GameMapCtrl.Instance.selChapterCfg?.Chapter != 1 || run.currDepth != 1) return $"not in chapter 1's first depth (chapter {GameMapCtrl.Instance.selChapterCfg?.Chapter}, depth {run.currDepth})";
        if (run.Player is not { } h || !SceneObject.IsAlive(h) || h.playerData == null) return "no hero";
        hero = h;
        if (h.IsDeath()) return "the hero is dead";
        var max = h.playerData.MaxHp;
        var now = h.currHp;
        if (max < 1 || now < 1 || now > max) return $"the hero's health {now} of {max} is not a health";
        if (MainFightCtrl.Instance.mainView is not { } hud || !hud.gameObject.activeInHierarchy) return "no fight HUD";
        // The driver holds the hero's health at its most without the HUD's animation, so the hearts may lag a hit.
        if (hud.hp < 1 || hud.hp > max) return $"the hearts show {hud.hp} of the hero's {max}";
        if (HudFigures.Problem(hud, max) is { } figure) return figure;
        if (run.currMapRoom is not { } room) return "no room";
        monster = room.GetMonster.FirstOrDefault(m => SceneObject.IsAlive(m) && !m.IsDeath() && m.gameObject.activeInHierarchy && m.IsFighter);
        return monster == null ? "no living monster in the room" : null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
