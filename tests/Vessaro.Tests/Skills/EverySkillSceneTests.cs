/*
 * Sweeps the skill table in a single test, taking each row through Cast twice: the hero against
 * the dummy, then the witch against the hero. Cast puts the actors back with Reset, starts the
 * skill, and lets Watch sample the pool after each world step into a Seen, which it then compares
 * with the row's columns. Misses are returned as text instead of failing at once, so one run can
 * name all the rows that fall short. The actors, the monster list and the pool are shared by the
 * whole sweep, which is why Cast restores places and health first and removes summoned monsters
 * last.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Skills;

/// <summary>
/// Every skill row of the shipped tables, cast once by the hero and once by a monster in a walled room:
/// no exception, no error log, and each row puts into the world what it names.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class EverySkillSceneTests : IDisposable
{
    private readonly SkillArena arena = new();
    private readonly PlayerActor hero;
    private readonly Monster witch;
    private readonly Monster dummy;
    private readonly MapDtls room;

    public EverySkillSceneTests()
    {
        arena.Room(new Vector2(-8f, -5f), new Vector2(8f, 5f));
        hero = arena.Hero(new Vector2(-4f, 0f));
        witch = arena.Monster(3002, new Vector2(4f, 0f));
        dummy = arena.Monster(2004, new Vector2(1.5f, 0f));
        foreach (var a in new PlayerAction[] { hero, witch, dummy })
        {
            // Large enough for the three actors to take hits through the whole sweep. HP has to be
            // raised before MaxHp is read to fill up the current health.
            a.roleCfg!.HP = 1_000_000;
            a.currHp = a.playerData!.MaxHp;
        }
        witch.SetTarget(hero);
        hero.target = dummy;
        // A room with an anchor for every kind of monster, holding the arena's monsters, takes the summons.
        room = new GameObject("room").AddComponent<MapDtls>();
        // The room and the arena hold the same list, so a monster summoned into the room raises
        // arena.Monsters.Count, which Cast compares.
        room.monsters = arena.Monsters;
        var anchor = new GameObject("anchor").transform;
        anchor.position = new Vector3(6f, 3f, 0f);
        for (var type = 1; type <= 8; type++) room.Borns[type] = new List<Transform> { anchor };
        arena.Run.currMapRoom = room;
        arena.Step();
    }

    public void Dispose() => arena.Dispose();

    /// <summary>What was active in the pool, seen frame by frame while a cast plays out.</summary>
    private sealed class Seen
    {
        public readonly HashSet<int> Shots = new();
        public readonly HashSet<int> Effects = new();
        /// <summary>
        /// These count sightings, one for each object on each frame, not separate objects, so the
        /// checks just ask for more than zero.
        /// </summary>
        public int Bombs, Holes, Sprays, HitBoxes, Turrets;
    }

    private void Watch(Seen seen, float seconds)
    {
        for (var t = 0f; t < seconds; t += World.FixedStep)
        {
            // The step comes before the sampling, so objects are seen as the frame left them.
            // Called with one FixedStep, the loop runs exactly once.
            arena.Step();
            foreach (var list in arena.Pool.cache.Values.SelectMany(byName => byName.Values))
                foreach (var entry in list)
                {
                    var go = entry.obj;
                    // Objects waiting in the pool are inactive and are skipped, so that one left
                    // from an earlier cast does not count for this row.
                    if (!SceneObject.IsAlive(go) || !go.activeInHierarchy) continue;
                    // The components are checked independently, so one object can count under
                    // several headings. A shot counts while it is flying and has a skill, and is
                    // noted under that skill's id, so a stray shot from another row does not pass
                    // for this one.
                    if (go.GetComponent<BulletFire>() is { Skill: { } s, IsFlying: true }) seen.Shots.Add(s.Id);
                    if (go.GetComponent<EffectPlay>() is { effcfg: { } fx }) seen.Effects.Add(fx.Id);
                    if (go.GetComponent<BombEffect>() is { } bomb && (bomb.IsPending || bomb.Caster != null)) seen.Bombs++;
                    if (go.GetComponent<BlackHoleEffect>() is { IsRunning: true }) seen.Holes++;
                    if (go.GetComponent<EjectEffect>() is { Caster: not null }) seen.Sprays++;
                    if (go.GetComponent<CollisionEffHurt>() is { Caster: not null }) seen.HitBoxes++;
                    if (go.GetComponent<FlySkillEffect>() is { Caster: not null }) seen.Turrets++;
                }
        }
    }

    private void Reset(PlayerAction caster, PlayerAction target)
    {
        // All three actors are reset, not just the two in the cast, since an earlier row may have
        // caught, banned, moved or hurt any of them.
        foreach (var (a, at) in new (PlayerAction, Vector2)[] { (hero, new(-4f, 0f)), (witch, new(4f, 0f)), (dummy, new(1.5f, 0f)) })
        {
            a.SetCathcUp(null, false);
            a.SetBanMover(false);
            a.SetPos(new Vector3(at, 0f));
            a.currHp = a.playerData!.MaxHp;
            a.ChangeSkill(ActorStateType.IDLE, string.Empty);
        }
        // The caster turns along the x axis alone. From hero to dummy the gap of 5.5 becomes (1,
        // 0), and from witch to hero the gap of -8 becomes (-1, 0). The fixed places keep the gap
        // from being zero, which could not be normalised.
        SkillArena.Face(caster, Vector2.Normalize(new Vector2(target.transform.position.X - caster.transform.position.X, 0f)));
    }

    private List<string> Cast(PlayerAction caster, PlayerAction target, T_skilldata s)
    {
        Reset(caster, target);
        var problems = new List<string>();
        var seen = new Seen();
        // Holds the number of monsters before the cast. A summon is proved by the list having
        // grown beyond it.
        var summoned = arena.Monsters.Count;
        // Bomb rows need a spot to land on, so they go through the call that takes a position,
        // here that of the target.
        if (s.SkillAimType == (int)SkillAimType.Bomb) caster.UserBackHurtSkill(s.Id, target, 20f, false, target.transform.position);
        else caster.UserSkilAttack(s, 0, true);
        var selfBuff = false;
        var allBuff = false;
        // Moves one frame at a time so that the buffs are checked after each step. The flags stay
        // set once true, so a buff that runs out within the 1.4 seconds still counts.
        for (var t = 0f; t < 1.4f; t += World.FixedStep)
        {
            Watch(seen, World.FixedStep);
            // An empty list or a first id of 0 or less means the row gives no buff to look for.
            // Later ids in the list are not checked.
            if (s.HitBuffid.Length > 0 && s.HitBuffid[0] > 0)
            {
                selfBuff |= caster.buffMgr!.CheckHasBuffid(s.HitBuffid[0]);
                allBuff |= dummy.buffMgr!.CheckHasBuffid(s.HitBuffid[0]);
            }
        }
        string who = caster == hero ? "hero" : "monster";
        void Expect(bool ok, string what)
        {
            if (!ok) problems.Add($"skill {s.Id} ({s.Name}) cast by the {who}: no {what}");
        }
        var row = s.BulletId > 0 ? Config.BulletEffect.GetData(s.BulletId) : null;
        switch (s.SkillAimType)
        {
            case 0:
                if (s.HitBuffid.Length > 0 && s.HitBuffid[0] > 0) Expect(selfBuff, "buff " + s.HitBuffid[0] + " on the caster");
                break;
            case 1:
                Expect(seen.Shots.Contains(s.Id), "projectile");
                if (s.SpecialSkill == 1) Expect(seen.Turrets > 0, "turret");
                break;
            // Applies to the hero's casts alone, because the flag is read from the dummy, which
            // stands for the monsters. The same row cast by the witch has no check here.
            case 2 when caster == hero:
                Expect(allBuff, "buff " + s.HitBuffid[0] + " on the monsters");
                break;
            // Aim type 3 is split by SpecialSkill. Values without a case of their own skip the
            // switch and are held just to the effect check after it.
            case 3 when s.SpecialSkill == 2:
                Expect(seen.Holes > 0, "black hole");
                break;
            case 3 when s.SpecialSkill == 4:
                Expect(arena.Monsters.Count > summoned, "summon");
                break;
            case 3 when s.SpecialSkill == 5:
                Expect(seen.Shots.Contains(s.Id), "volley");
                break;
            case 6:
                Expect(seen.Bombs > 0, "bomb");
                break;
            case 7:
                Expect(seen.Sprays > 0, "spray");
                break;
            // A row whose BulletId is 0 or less leaves row null, and no hit box is then expected.
            case 8 when row != null:
                Expect(seen.HitBoxes > 0, "hit box");
                break;
            case 10:
                Expect(seen.Shots.Contains(s.Id), "pattern shot");
                break;
        }
        if (s.EffectId > 0) Expect(seen.Effects.Contains(s.EffectId), "effect " + s.EffectId);
        // Summoned monsters leave before the next row, so they neither fight nor stand in its way.
        for (var i = arena.Monsters.Count - 1; i >= 0; i--)
        {
            // Walks backwards, because RemoveAt shifts the later entries down and a forward loop
            // would skip one.
            var m = arena.Monsters[i];
            if (m == witch || m == dummy) continue;
            arena.Monsters.RemoveAt(i);
            m.gameObject.SetActive(false);
        }
        return problems;
    }

    [Fact]
    public void Every_skill_row_cast_by_the_hero_and_by_a_monster_spawns_what_it_names_without_an_error()
    {
        var problems = new List<string>();
        // The list is a snapshot, so the loop does not depend on the table's dictionary staying
        // unchanged while skills run.
        foreach (var s in Config.skilldata.itemData.Values.ToList())
        {
            problems.AddRange(Cast(hero, dummy, s));
            problems.AddRange(Cast(witch, hero, s));
        }
        Assert.Empty(arena.Errors);
        Assert.Empty(problems);
    }
}
