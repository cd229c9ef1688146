using System.Numerics;
using Vessaro.Engine;

namespace Vessaro;

// What the actors ask of the run: the current room's monsters, the run's mode, summons, doors and traps.
public partial class PlayerAction
{
    /// <summary>The current room's monsters (dead ones included), or null at home.</summary>
    protected IReadOnlyList<Monster>? RoomMonsters() => null;

    /// <summary>The run's mode after angel or devil rooms.</summary>
    protected static GamePlayMode RunMode() => GamePlayMode.Normal;

    /// <summary>Asks the run manager to add a summoned group to the current room.</summary>
    protected void SummonMonsters(string[] group) { }

    /// <summary>The hero crosses the door it touched, entering or leaving its room.</summary>
    protected void DoorCrossing(GameObject other) { }

    /// <summary>A spike trap's hit box hurts the hero unless it is invulnerable.</summary>
    protected void TrapHit(GameObject other)
    {
        var pit = other.GetComponent<PitfallCollideEvent>();
        var trap = pit?.actor;
        if (trap == null || !SceneObject.IsAlive(trap) || _isGod > 0 || trap.playerData == null) return;
        CheckHurt(trap.playerData.ATK, 1f, trap, other.transform.position, ContactSkill(), true, false);
    }

    /// <summary>Arms a spike trap: the hit box on the sword point hurts the hero from now on.</summary>
    public void SetPitfall()
    {
        if (sword == null)
        {
            Loger.Error("=====spike trap without a sword point: " + name);
            return;
        }
        var pit = sword.GetComponent<PitfallCollideEvent>() ?? sword.gameObject.AddComponent<PitfallCollideEvent>();
        pit.actor = this;
        pit.SetOpenTrigger(true);
    }
}
