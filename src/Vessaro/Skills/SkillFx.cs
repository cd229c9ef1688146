using System.Globalization;
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>Spawning helpers the skill effects share: pooled objects, table hit effects, role kinds.</summary>
public static class SkillFx
{
    private static readonly Dictionary<int, string> Names = new();

    /// <summary>The decimal name of a table id, made once (effect templates are named by their id).</summary>
    public static string NameOf(int id)
    {
        if (Names.TryGetValue(id, out var name)) return name;
        name = id.ToString(CultureInfo.InvariantCulture);
        Names[id] = name;
        return name;
    }

    /// <summary>A ready object of the pool under the pool's own object, or null (the loader has logged why).</summary>
    public static GameObject? Spawn(GameObjectPool.RESTYPE type, string name)
    {
        var pool = GameObjectPool.instance;
        var obj = pool.CreateObject(type, name);
        if (obj != null && obj.transform.parent != pool.transform) pool.SetObjectParent(obj);
        return obj;
    }

    /// <summary>The role kind of an actor's row (1..4 fighters, 5 gear, 6 trap, 7 box); 0 without a row.</summary>
    public static RoleType RoleTypeOf(PlayerAction? act) => (RoleType)(act?.roleCfg?.RoleoType ?? 0);

    /// <summary>
    /// The skill's hit effect at <paramref name="position"/>: nothing for <c>HitEffect</c> 0, an error log
    /// for an id the effect table lacks.
    /// </summary>
    public static EffectPlay? ShowHitEffect(T_skilldata? skill, Vector3 position, PlayerAction? owner)
    {
        if (skill == null || skill.HitEffect == 0) return null;
        return ShowEffect(skill.HitEffect, position, owner);
    }

    /// <summary>Effect <paramref name="id"/> of the effect table at a world point, upright, scale one.</summary>
    public static EffectPlay? ShowEffect(int id, Vector3 position, PlayerAction? owner)
    {
        if (!Config.Effect.itemData.TryGetValue(id, out var row))
        {
            Loger.Error("=====找不到特效ID====" + id);
            return null;
        }
        var obj = Spawn(GameObjectPool.RESTYPE.EFFECT, NameOf(row.Id));
        if (obj == null) return null;
        var t = obj.transform;
        t.localRotationZ = 0f;
        t.position = position;
        t.localScale = Vector3.One;
        var play = obj.GetComponent<EffectPlay>() ?? obj.AddComponent<EffectPlay>();
        play.SetData(row, owner);
        return play;
    }

    /// <summary>
    /// What a contact effect of <paramref name="caster"/> (a sword hit box, a turret) touched. False: it
    /// passes through (its own layer, its caster's body, or, for a monster's effect, anything but the hero).
    /// True with the opposing actor it hits (the hero for a monster's effect, a monster of the room for the
    /// hero's), or with null for a wall or anything else it stops at.
    /// </summary>
    public static bool ContactOf(PlayerAction caster, GameObject effect, GameObject touched, out PlayerAction? victim)
    {
        victim = null;
        if (touched.layer == effect.layer || touched == caster.gameObject) return false;
        if (caster.bodyCollide != null && touched == caster.bodyCollide.gameObject) return false;
        if (touched.layer == SkillLayers.Wall) return true;
        var candidate = caster.team == PlayerAction.TEAM.MONSTER
            ? FightTargets.Current?.GetPlayer
            : FightTargets.Current?.CheckMonster(touched);
        if (candidate != null && candidate.gameObject != touched) return false;
        victim = candidate;
        return true;
    }

    /// <summary>Forgets the cached names (the process reset).</summary>
    public static void Reset() => Names.Clear();
}
