using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

/// <summary>
/// A hero and monsters of different kinds in a walled room, played for 30 s of game time: the monsters act
/// by their AI rows and the hero is steered only as the fight screen would steer it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FightSceneTests
{
    /// <summary>What the fight screen does for a player who walks at the nearest monster and shoots from range.</summary>
    private sealed class Player
    {
        private readonly PlayerActor hero;
        private readonly T_skilldata shot;
        private float cooldown;
        private bool moving;

        public Player(PlayerActor hero)
        {
            this.hero = hero;
            shot = Vessaro.Tables.Config.skilldata.GetData(1001)!;
        }

        public void Frame(IReadOnlyList<Monster> monsters, float dt)
        {
            cooldown -= dt;
            Monster? nearest = null;
            var best = float.MaxValue;
            foreach (var m in monsters)
            {
                if (m.IsDeath()) continue;
                var d = Vector2.Distance(Flat(m.transform.position), Flat(hero.transform.position));
                if (d < best) { best = d; nearest = m; }
            }
            if (nearest == null || hero.IsDeath()) { Release(); return; }
            var to = Vector2.Normalize(Flat(nearest.transform.position) - Flat(hero.transform.position));
            if (best > 4.5f)
            {
                // The joystick: its press puts the hero into MOVE, its drag steers every frame.
                if (!moving) hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
                moving = true;
                hero.MovePos(new Vector3(to.X, 0f, to.Y), 1f);
                return;
            }
            // Turn to the monster with the stick, let go, and tap the shot button.
            if (cooldown > 0f) return;
            hero.MovePos(new Vector3(to.X, 0f, to.Y), 1f);
            Release();
            hero.UserSkill(shot, (int)BtnCtrCdType.Normal, 0);
            cooldown = shot.Skill_cd;
        }

        /// <summary>Letting go of the joystick stops the hero and stands it.</summary>
        private void Release()
        {
            if (!moving) return;
            moving = false;
            hero.StopMove();
            hero.ChangeSkill(ActorStateType.IDLE, string.Empty);
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    }

    [Fact]
    public void Thirty_seconds_of_fight_run_without_an_error_the_monsters_die_and_the_hero_is_hurt()
    {
        using var a = new ActorRig();
        a.Room(-7f, -4f, 7f, 4f);
        var run = a.Run;
        var hero = a.Hero(-5f, 0f);
        run.Player = hero;
        var monsters = new List<Monster>();
        run.currRoomMonsters = monsters;
        foreach (var (role, x, y) in new[] { (2004, 3f, 2f), (2006, 4f, -2.5f), (2003, 5.5f, 0f) })
            monsters.Add(a.Monster(role, x, y, hero));
        var player = new Player(hero);
        var lowest = hero.currHp;
        var dt = World.FixedStep;

        for (var frame = 0; frame < 30 * 45; frame++)
        {
            player.Frame(monsters, dt);
            a.Step();
            lowest = Math.Min(lowest, hero.currHp);
        }

        Assert.True(!a.Log.Errors.Any(), string.Join(" / ", a.Log.Errors));
        Assert.True(monsters.Count(m => m.IsDeath()) >= 1, "monsters dead: " + monsters.Count(m => m.IsDeath()));
        Assert.True(lowest < hero.playerData!.MaxHp, "the hero took no damage");
    }
}
