using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Run;

namespace Vessaro.Actors;

// What the actors ask of the run: the current room's monsters, the run's mode, summons, doors and traps.
public partial class PlayerAction
{
    /// <summary>The current room's monsters (dead ones included), or null at home.</summary>
    internal IReadOnlyList<Monster>? RoomMonsters() => MainGameMgr.Current?.GetMonsterList();

    /// <summary>The run's mode after angel or devil rooms.</summary>
    protected static GamePlayMode RunMode() => MainGameMgr.Current?.maindata.currGamePlayMode ?? GamePlayMode.Normal;

    /// <summary>Asks the run manager to add a summoned group to the current room.</summary>
    internal void SummonMonsters(string[] group) => MainGameMgr.Current?.AddMonster(group, null);

    /// <summary>Once the room of the shut door the hero still touches is won, the hero goes through it.</summary>
    protected void CrossShutDoorOnceOpen() => contact?.CrossShutDoorOnceOpen();

    /// <summary>The hero is no longer in <paramref name="other"/>; a shut door left behind is forgotten.</summary>
    protected void LeaveDoor(Collider2D other) => contact?.LeaveDoor(other);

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
