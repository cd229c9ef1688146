using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Drive;

/// <summary>
/// The heaviest fight the shipped content makes: a boss and 20 monsters of the shipped roles set on the
/// hero (or as many as asked), slow shots bouncing round the room and glows coming and going, kept at full
/// strength frame after frame: the fallen stand again, shots and effects are topped up, and the hero does not fall.
/// </summary>
public sealed class Crowd
{
    public const int DefaultShots = 300;
    public const int LiveEffects = 100;
    public const int DefaultFollowers = 20;

    private static readonly int[] Roles = { 2001, 2002, 2003, 2004, 2005, 2006, 2007, 2008 };

    public PlayerActor Hero { get; }
    public Monster Boss { get; private set; } = null!;
    public List<Monster> Monsters { get; }
    public T_skilldata Drifter { get; private set; } = null!;
    public T_Effect Glow { get; private set; } = null!;
    public Random Random { get; } = new(11);
    /// <summary>The shots kept in the air, the fight's own counted.</summary>
    public int LiveShots { get; private set; } = DefaultShots;
    /// <summary>Ambient shots fired so far.</summary>
    public int Fired { get; private set; }
    private readonly Vector2 centre;

    private Crowd(PlayerActor hero, Vector2 centre, List<Monster> monsters)
    {
        Hero = hero;
        this.centre = centre;
        Monsters = monsters;
    }

    /// <summary>
    /// Spawns the boss and <paramref name="followers"/> monsters round <paramref name="centre"/> (a room of 15
    /// by 9 cells) into <paramref name="monsters"/>, and makes the shot and glow the room is topped up with,
    /// <paramref name="shots"/> shots at a time.
    /// </summary>
    public static Crowd Stage(PlayerActor hero, Vector2 centre, List<Monster> monsters, int followers = DefaultFollowers, int shots = DefaultShots)
    {
        var crowd = new Crowd(hero, centre, monsters) { LiveShots = shots };
        crowd.Boss = crowd.Spawn(3002, centre + new Vector2(5f, 0f));
        crowd.Boss.SetIsBoss(true);
        // Rows of at least 7 across the floor (20 monsters stand in 3 rows, 2 units apart).
        var columns = Math.Max(7, (int)MathF.Ceiling(MathF.Sqrt(followers * 12f / 7f)));
        var rows = Math.Max(2, (followers + columns - 1) / columns);
        for (var i = 0; i < followers; i++)
            crowd.Spawn(Roles[i % Roles.Length], centre + new Vector2(-6f + i % columns * (12f / (columns - 1)), -3.5f + i / columns * (7f / (rows - 1))));

        // Slow drifting shots that bounce round the room, and a glow that comes and goes.
        var bullet = Config.BulletEffect.GetData(6006)!.Clone();
        bullet.Id = 6990;
        bullet.Speed = 3f;
        bullet.RangeDis = 30f;
        bullet.DurationTime = 4f;
        Config.BulletEffect.itemData[bullet.Id] = bullet;
        crowd.Drifter = Config.skilldata.GetData(2301)!.Clone();
        crowd.Drifter.Id = 9990;
        crowd.Drifter.BulletId = bullet.Id;
        crowd.Drifter.IsReflect = 1;
        crowd.Drifter.HurtRDW = 0.01f;
        // Their sparks would crowd out the room's other effects, which are counted apart.
        crowd.Drifter.HitEffect = 0;
        crowd.Drifter.EffectId = 0;
        Config.skilldata.itemData[crowd.Drifter.Id] = crowd.Drifter;
        crowd.Glow = Config.Effect.GetData(5017)!;
        return crowd;
    }

    public int ShotCount()
    {
        var n = 0;
        if (!GameObjectPool.instance.cache.TryGetValue(GameObjectPool.RESTYPE.BULLET, out var map)) return 0;
        foreach (var list in map.Values)
            foreach (var e in list)
                if (e.obj.activeInHierarchy && e.obj.GetComponent<BulletFire>() is { IsFlying: true }) n++;
        return n;
    }

    public int EffectCount()
    {
        var n = 0;
        if (!GameObjectPool.instance.cache.TryGetValue(GameObjectPool.RESTYPE.EFFECT, out var map)) return 0;
        foreach (var list in map.Values)
            foreach (var e in list)
                if (e.obj.activeInHierarchy) n++;
        return n;
    }

    /// <summary>Before each frame: fallen actors stand again, shots and effects are topped up.</summary>
    public void Feed(int frame)
    {
        if (frame % 45 == 0)
        {
            // A room's orbs wait for its end, which this room never reaches: as the fallen stand
            // again, their orbs go, so orbs do not pile up frame after frame.
            MainGameMgr.Current?.ClearExpEffect();
            foreach (var m in Monsters)
                if (m.IsDeath()) Revive(m);
        }
        if (Hero.IsDeath()) Hero.currHp = Hero.playerData!.MaxHp;

        // Ambient fire from the monsters' muzzles keeps the room's shots in the air, counting the fight's own.
        var live = ShotCount();
        var k = 0;
        // Up to the whole shortfall a frame: in a crowd shots end on the monsters as fast as they are fired.
        var burst = Math.Max(40, LiveShots - live);
        while (live < LiveShots && k++ < burst)
        {
            var from = Monsters[Random.Next(Monsters.Count)];
            if (from.IsDeath() || from.firePortList.Count == 0) continue;
            if (from.skillmgr!.FileBullet2(from.firePortList[1][0], Drifter, Hero, 1f, Random.Next(-180, 180), 0) == null) continue;
            live++;
            Fired++;
        }
        // Glows here and there keep 100 effects playing, hit and death effects included.
        live = EffectCount();
        k = 0;
        while (live < LiveEffects && k++ < 20)
        {
            var at = new Vector3(centre.X + Random.NextSingle() * 14f - 7f, centre.Y + Random.NextSingle() * 8f - 4f, 0f);
            if (SkillFx.ShowEffect(Glow.Id, at, null) != null) live++;
        }
    }

    public void Revive(Monster m)
    {
        m.CreateRoleId(m.roleCfg!.Rolekey);
        m.roleCfg.HP = Math.Max(m.roleCfg.HP, 400);
        m.SetTarget(Hero);
    }

    private Monster Spawn(int roleId, Vector2 at)
    {
        var row = Config.Role_Info.GetData(roleId)!;
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.ROLE, SkillFx.NameOf(row.Icon))!;
        go.transform.SetParent(null, false);
        var m = go.GetComponent<Monster>()!;
        m.SetPos(new Vector3(at, 0f));
        m.CreateRoleId(roleId);
        m.roleCfg!.HP = Math.Max(m.roleCfg.HP, 400);
        m.currHp = m.playerData!.MaxHp;
        m.SetTarget(Hero);
        Monsters.Add(m);
        return m;
    }
}
