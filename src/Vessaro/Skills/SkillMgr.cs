using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// An actor's spawner of everything its skills put into the world: projectiles, bombs, sprays, black
/// holes, sword hit boxes and the bullet patterns. It places and aims pooled objects from the actor's
/// fire ports, picks tracing targets for the hero's shots, and parks shots on the weapon while a charge
/// power holds them. A port pair is {muzzle, aim marker}; the muzzle's grandparent is the port's pivot.
/// </summary>
public sealed class SkillMgr
{
    public PlayerAction? act;
    public readonly List<BulletFire> bullefires = new();
    public SERSEffect? SERSEff;

    // Bombs waiting for their fuse, so the owner's reset can call them off.
    private readonly List<BombEffect> pendingBombs = new();
    private readonly List<PlayerAction> traceCandidates = new();

    public void SetAct(PlayerAction owner) => act = owner;

    // ----- projectiles -----

    public void FileBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top) =>
        FileBullet2(pair, skill, target, minuDis, angle, top);

    /// <summary>Spawns and launches one projectile from <paramref name="pair"/>, the pivot turned to <paramref name="angle"/>.</summary>
    public BulletFire? FileBullet2(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top)
    {
        var owner = act;
        if (owner == null || owner.IsDeath() || pair == null || pair.Length < 2 || skill == null) return null;
        var shot = SpawnFor<BulletFire>(skill, out var row);
        if (shot == null) return null;
        var obj = shot.gameObject;

        if (SkillFx.RoleTypeOf(owner).IsRoomObject()) target = null;
        var pivot = pair[0].parent?.parent;
        if (pivot != null) pivot.localRotationZ = angle;
        var muzzle = pair[0].position;
        obj.transform.position = new Vector3(muzzle.X, muzzle.Y, 0f);
        if (target != null && target.IsDeath()) target = null;

        var aim = GetFilePos(obj, pair[1].position, row.RangeDis, minuDis);

        var trace = skill.IsTrace;
        if (owner.team == PlayerAction.TEAM.PLAYER)
        {
            var on = skill.Skill_type == (int)SkillType.Basics
                ? skill.IsTrace == 1 || owner.skillPassiveMgr?.GetSelSkill(SkillEffectType1.change_bullet_add_trace, (int)SkillType.Basics) != null
                : skill.IsTrace == 1;
            if (on)
            {
                target = RadomTraceTarget(target, obj, row);
                trace = 1;
            }
        }

        var held = owner.GetIsLockCd;
        shot.SetTaget(skill, row, aim, owner, target, held, minuDis);
        shot.SetIsTrace(trace);

        if (held && owner.weapon != null)
        {
            obj.transform.SetParent(owner.weapon, true);
            shot.SetSimulated(false);
            bullefires.Add(shot);
        }
        return shot;
    }

    /// <summary>The jet: one projectile per <c>Bulletparameter</c> cell, at <paramref name="angle"/> plus the cell's second number.</summary>
    public void FileJetBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top)
    {
        foreach (var cell in skill.Bulletparameter)
        {
            if (cell.Length < 2) continue;
            var p = MyUtil.FormaStringList(cell, '|');
            FileBullet2(pair, skill, target, minuDis, angle + p[1], top);
        }
    }

    /// <summary>The random spread: n shots (second number of cell 0) at whole angles in [-p, p) (second number of cell 1).</summary>
    public void FileRandomBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top)
    {
        if (skill.Bulletparameter.Length < 2) return;
        var n = MyUtil.FormaStringList(skill.Bulletparameter[0], '|')[1];
        var p = MyUtil.FormaStringList(skill.Bulletparameter[1], '|')[1];
        for (var i = 0; i < n; i++) FileBullet2(pair, skill, target, minuDis, DrawAngle(-p, p), top);
    }

    private static int DrawAngle(int from, int to) => to > from ? MyUtil.Shared.Next(from, to) : from;

    /// <summary>Turns <paramref name="obj"/> toward <paramref name="point"/> and gives the point <c>RangeDis</c> x <paramref name="minuDis"/> ahead of it.</summary>
    public Vector3 GetFilePos(GameObject obj, Vector3 point, float RangeDis, float minuDis)
    {
        var from = obj.transform.position;
        var d = new Vector2(point.X - from.X, point.Y - from.Y);
        var dir = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        obj.transform.rotationZ = -MathF.Atan2(dir.X, dir.Y) * 57.29578f;
        var ahead = dir * RangeDis * minuDis;
        return new Vector3(from.X + ahead.X, from.Y + ahead.Y, from.Z);
    }

    /// <summary>A visible living monster other than <paramref name="target"/>, drawn uniformly; the given target when there is none.</summary>
    public PlayerAction? RadomTraceTarget(PlayerAction? target, GameObject bullet, T_BulletEffect bulletCfg)
    {
        var list = FightTargets.Current?.GetMonsterList();
        if (list == null) return null;
        traceCandidates.Clear();
        foreach (var m in list)
        {
            if (m == null || m.IsDeath() || m == target) continue;
            if (MyUtil.Check2DRayTarget(m.transform, bullet.transform, 0, bulletCfg.RangeDis)) traceCandidates.Add(m);
        }
        if (traceCandidates.Count == 0) return target;
        var pick = traceCandidates[MyUtil.Shared.Next(0, traceCandidates.Count)];
        traceCandidates.Clear();
        return pick;
    }

    /// <summary>True releases the shots parked on the weapon; false does nothing.</summary>
    public void SetAddBulleFires(bool isTrue)
    {
        if (isTrue) FireBulles();
    }

    /// <summary>Launches the parked shots in the order they were parked.</summary>
    public void FireBulles()
    {
        if (bullefires.Count == 0) return;
        var pool = GameObjectPool.instance;
        foreach (var shot in bullefires)
        {
            if (!SceneObject.IsAlive(shot) || !shot.gameObject.activeInHierarchy) continue;
            pool.SetObjectParent(shot.gameObject);
            shot.PlayFire();
        }
        bullefires.Clear();
    }

    /// <summary>Ends the parked shots at once instead of launching them.</summary>
    public void CancelfFireBulles()
    {
        foreach (var shot in bullefires)
            if (SceneObject.IsAlive(shot)) shot.Exit(true);
        bullefires.Clear();
    }

    // ----- area and contact effects -----

    /// <summary>A bomb that goes off <c>StartTime</c> seconds later at <paramref name="pos"/>; until then it stays reserved, unseen and harmless.</summary>
    public BombEffect? PlayBomb(T_skilldata skillcfg, Vector3 pos, float atthp, bool isHurtBackHurt, PlayerAction? dotTraget)
    {
        var owner = act;
        if (owner == null || skillcfg == null) return null;
        var bomb = SpawnFor<BombEffect>(skillcfg, out var row);
        if (bomb == null) return null;
        bomb.transform.position = new Vector3(pos.X, pos.Y, 0f);
        pendingBombs.RemoveAll(static b => !b.IsPending);
        pendingBombs.Add(bomb);
        bomb.Reserve(row.StartTime, skillcfg, owner, atthp, isHurtBackHurt, dotTraget);
        return bomb;
    }

    /// <summary>Calls off the bombs still waiting for their fuse (the owner's death or reset).</summary>
    public void CancelPendingBombs()
    {
        foreach (var b in pendingBombs)
            if (SceneObject.IsAlive(b)) b.CancelPending();
        pendingBombs.Clear();
    }

    /// <summary>
    /// The owner's reset (its body set up again or put away): bombs still waiting are called off and the held
    /// shots are let go. A held shot that ended already (on return home) belongs to the pool and to its next
    /// user, whose flight a later release must not restart.
    /// </summary>
    public void CancelPending()
    {
        CancelPendingBombs();
        foreach (var shot in bullefires)
        {
            // Still on the weapon of a body set up again: back to the pool unfired. A body put away takes its
            // held shots down with it.
            if (SceneObject.IsAlive(shot) && shot.gameObject.activeInHierarchy && shot.GetFireAct == act && !shot.IsFlying)
            {
                shot.gameObject.SetActive(false);
                PoolReturn.ToPool(shot.gameObject);
            }
        }
        bullefires.Clear();
    }

    /// <summary>A spray at the owner's <c>Bullet</c> rig point; <paramref name="randomAngle"/> 1 makes it sweep.</summary>
    public EjectEffect? SendEjectEffect(int skillid, int randomAngle, Transform[]? pair)
    {
        var owner = act;
        if (owner == null) return null;
        var skill = Config.skilldata.GetData(skillid);
        if (skill == null) return null;
        var spray = SpawnFor<EjectEffect>(skill, out _);
        if (spray == null) return null;
        var t = spray.transform;
        t.SetParent(owner.Bullet ?? owner.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotationZ = 0f;
        t.localScale = Vector3.One;
        spray.SetSkill(skill, owner, randomAngle);
        return spray;
    }

    /// <summary>A black hole ahead of the owner, aimed from the first port pair.</summary>
    public BlackHoleEffect? SendBlackHoleEffect(T_skilldata skillcfg, Transform[] pair)
    {
        var owner = act;
        if (owner == null || skillcfg == null || pair == null || pair.Length < 2) return null;
        var hole = SpawnFor<BlackHoleEffect>(skillcfg, out var row);
        if (hole == null) return null;
        var pivot = pair[0].parent?.parent;
        if (pivot != null) pivot.localRotationZ = 0f;
        var muzzle = pair[0].position;
        var obj = hole.gameObject;
        obj.transform.position = new Vector3(muzzle.X, muzzle.Y, 0f);
        var aim = GetFilePos(obj, pair[1].position, row.RangeDis, 1f);
        hole.SetTaget(skillcfg, owner, aim);
        return hole;
    }

    /// <summary>A sword hit box under <paramref name="point"/>, or null when the pool gave nothing.</summary>
    public CollisionEffHurt? SendCollisionEffHurt(int skillid, Transform point)
    {
        var owner = act;
        if (owner == null) return null;
        var skill = Config.skilldata.GetData(skillid);
        if (skill == null) return null;
        var box = SpawnFor<CollisionEffHurt>(skill, out var row);
        if (box == null) return null;
        var t = box.transform;
        t.SetParent(point, false);
        t.localPosition = Vector3.Zero;
        t.localRotationZ = 0f;
        t.localScale = Vector3.One;
        box.SetData(row, owner, skill);
        return box;
    }

    /// <summary>The kill projectile of a skill, where the killed enemy stood.</summary>
    public BulletFire? FilfKillBulletID(int skillid, PlayerAction ememy)
    {
        var owner = act;
        if (owner == null || ememy == null) return null;
        var skill = Config.skilldata.GetData(skillid);
        if (skill == null) return null;
        var shot = SpawnFor<BulletFire>(skill, out var row);
        if (shot == null) return null;
        shot.transform.position = ememy.transform.position with { Z = 0f };
        shot.transform.localRotationZ = ememy.transform.localRotationZ;
        shot.SetTaget(skill, row, Vector3.Zero, owner, null, false, 1f);
        return shot;
    }

    // ----- patterns -----

    /// <summary>Starts a bullet pattern; the owner's one emitter is made on first use.</summary>
    public void SendSERsSkill(T_skilldata skill)
    {
        if (act == null || skill == null) return;
        SERSEff ??= new SERSEffect();
        SERSEff.actor = act;
        SERSEff.SetSERSBullet(skill);
    }

    /// <summary>Stops the running pattern (the owner died).</summary>
    public void Clear() => SERSEff?.Exit();

    /// <summary>
    /// A pooled object of the skill's projectile row with its <typeparamref name="T"/>: null when the row is
    /// missing or the pool gives nothing, and, logged, when the template lacks the component (the object
    /// goes back to the pool). <paramref name="row"/> is the projectile row whenever a component comes back.
    /// </summary>
    private static T? SpawnFor<T>(T_skilldata skill, out T_BulletEffect row) where T : Component
    {
        row = Config.BulletEffect.GetData(skill.BulletId)!;
        if (row == null) return null;
        var obj = SkillFx.Spawn(GameObjectPool.RESTYPE.BULLET, row.Ico);
        if (obj == null) return null;
        var part = obj.GetComponent<T>();
        if (part != null) return part;
        Loger.Error("====template " + row.Ico + " has no " + typeof(T).Name + "====");
        obj.SetActive(false);
        return null;
    }
}
