using Vessaro.Tables;

namespace Vessaro.Run;

/// <summary>
/// One interaction of the home hub: <see cref="Name"/> is the object under "NPC" the hero walks into and
/// the text the action button sends back; <see cref="Character"/> the figure under "NpcRole" that stands
/// for it; <see cref="Greeting"/> the bubble's line and <see cref="DialogueKind"/> the kind the tutorial
/// is asked for its own line (None: the tutorial has none here); (<see cref="X"/>, <see cref="Y"/>) where
/// the figure and its area stand in the hub; <see cref="Select"/> what the action button there does.
/// </summary>
public sealed record HomeInteraction(
    string Name,
    GameHome.NpcType Character,
    T_tips.UID Greeting,
    GameHome.NpcType DialogueKind,
    float X,
    float Y,
    Action Select)
{
    /// <summary>The node under "NpcRole" ("npc_cs", ...).</summary>
    public string Role => Character.ToString();

    /// <summary>The trigger the hero's touch is reported from.</summary>
    public string TriggerPath => "NPC/" + Name + "/InteractObject";
}
