using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro;

// What the actors ask of the run: the current room's monsters, the run's mode, summons, doors and traps.
public partial class PlayerAction
{
    /// <summary>The current room's monsters (dead ones included), or null at home.</summary>
    internal IReadOnlyList<Monster>? RoomMonsters() => MainGameMgr.Current?.GetMonsterList();

    /// <summary>The run's mode after angel or devil rooms.</summary>
    protected static GamePlayMode RunMode() => MainGameMgr.Current?.maindata.currGamePlayMode ?? GamePlayMode.Normal;

    /// <summary>Asks the run manager to add a summoned group to the current room.</summary>
    internal void SummonMonsters(string[] group) => MainGameMgr.Current?.AddMonster(group, null);

    /// <summary>
    /// The way-out trigger the hero touched while its room was locked, for as long as it stays in it: a touch
    /// is reported once, so a hero pressed against the shut door would otherwise stand there once it opens.
    /// </summary>
    [NonSerialized] private MapDoor? shutDoor;

    /// <summary>Once the room of the shut door the hero still touches is won, the hero goes through it.</summary>
    protected void CrossShutDoorOnceOpen()
    {
        var door = shutDoor;
        if (door == null || isLockCollision) return;
        if (!SceneObject.IsAlive(door) || door.mainRoom == null || door.mainRoom != MainGameMgr.Current?.currMapRoom)
        {
            shutDoor = null;
            return;
        }
        if (!door.mainRoom.isLock) DoorCrossing(door.gameObject);
    }

    /// <summary>The hero is no longer in <paramref name="other"/>; a shut door left behind is forgotten.</summary>
    protected void LeaveDoor(Collider2D other)
    {
        if (shutDoor != null && SceneObject.IsAlive(other) && other.GetComponent<MapDoor>() == shutDoor) shutDoor = null;
    }

    /// <summary>The hero crosses the door it touched, entering or leaving its room.</summary>
    protected void DoorCrossing(GameObject other)
    {
        if (team != TEAM.PLAYER || isLockCollision) return;
        var door = other.GetComponent<MapDoor>();
        if (door == null || door.mainRoom == null) return;
        var room = door.mainRoom;
        MapDoor? far;
        bool entering;
        if (door.GetOutDoor != null)
        {
            far = door.GetOutDoor;
            entering = true;
        }
        else
        {
            if (room.isLock)
            {
                shutDoor = door;
                return;
            }
            far = door.GetInDoor;
            entering = false;
        }
        if (far == null) return;
        shutDoor = null;
        var from = door.transform.position;
        var towards = far.transform.position - from;
        var nextPos = towards.LengthSquared() > 0 ? from + Vector3.Normalize(towards) * DoorStep : from;
        ShowPlayerRoomEffect();
        isLockCollision = true;
        IsStop = true;
        StopMover();
        StopRoutine(ref doorRoutine);
        if (gameObject.activeInHierarchy) doorRoutine = StartCoroutine(RunDoorEffect(nextPos));
        var run = MainGameMgr.Current;
        run?.SetPkRoom(room);
        door.CheckRoomEnemy(entering);
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, (int)(room.mapdata?.type ?? MapType.monster));
        LastMoverPos = new Vector3(nextPos.X, nextPos.Y, 0);
        roomid = room.index;
    }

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
