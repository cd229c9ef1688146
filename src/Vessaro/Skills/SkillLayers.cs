using Vessaro.Actors;
using Vessaro.Engine;

namespace Vessaro.Skills;

/// <summary>The physics layers the skill effects compare touched objects with.</summary>
public static class SkillLayers
{
    public static int Player => LayerMask.NameToLayer("player");
    public static int Enemy => LayerMask.NameToLayer("enemy");
    public static int Wall => LayerMask.NameToLayer("wall");
    public static int Wall2 => LayerMask.NameToLayer("Wall2");
    public static int Door => LayerMask.NameToLayer("door");
    public static int Pitfall => LayerMask.NameToLayer("Pitfall");
    public static int Box => LayerMask.NameToLayer("Box");
    public static int Water2 => LayerMask.NameToLayer("Water2");
    public static int Effect => LayerMask.NameToLayer("effect");

    /// <summary>"Bulleteff1" for the hero's side, "Bulleteff2" for the monsters'.</summary>
    public static string SideOf(PlayerAction act) => act.team == PlayerAction.TEAM.PLAYER ? "Bulleteff1" : "Bulleteff2";
}
