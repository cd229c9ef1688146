using Vessaro.Actors;
using Vessaro.Engine;

namespace Vessaro.Skills;

/// <summary>
/// What projectiles, blasts and area effects ask of the fight around them: the hero, the actor a collider
/// belongs to, the room's monsters, and a summoned group. The run manager answers; skills reach it through
/// <see cref="FightTargets"/>.
/// </summary>
public interface IFightTargets
{
    PlayerAction? GetPlayer { get; }

    /// <summary>The live monster of the room whose object is <paramref name="obj"/>, or null.</summary>
    Monster? CheckMonster(GameObject? obj);

    /// <summary>The monsters of the current room.</summary>
    List<Monster>? GetMonsterList();

    /// <summary>Summons a group of monsters at <paramref name="born"/>.</summary>
    void AddMonster(string[] group, Transform? born);
}
