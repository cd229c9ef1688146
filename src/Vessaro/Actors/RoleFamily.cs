namespace Vessaro.Actors;

/// <summary>What a role kind (<see cref="RoleType"/>) is to the game; <see cref="RoleKinds"/> places each kind.</summary>
public enum RoleFamily
{
    /// <summary>No role row yet, or a number no kind has.</summary>
    None = 0,

    /// <summary>Moves, turns, aims and fights: the hero and the monster fighters.</summary>
    Fighter = 1,

    /// <summary>Fixed on the wall layer; shoots at the hero.</summary>
    WallMechanism = 2,

    /// <summary>A spike trap in the floor.</summary>
    Trap = 3,

    /// <summary>A pushable box.</summary>
    Box = 4,
}
