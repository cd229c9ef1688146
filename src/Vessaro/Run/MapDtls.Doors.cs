using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Run;

// The room's side of its doors.
public sealed partial class MapDtls
{
    /// <summary>Door set-up: every child of "door", in direction order, hidden and tied to this room.</summary>
    public void SetDoor()
    {
        doorMaps.Clear();
        var doors = transform.Find("door");
        if (doors == null)
        {
            Loger.Error(Id + "====房间没有 door=====");
            return;
        }
        foreach (var child in doors.Children)
        {
            child.gameObject.SetActive(false);
            var door = MyUtil.GetGameObjMono<MapDoor>(child.gameObject);
            door.mainRoom = this;
            door.Init();
            doorMaps.Add(door);
        }
    }

    /// <summary>Links the door of that direction to the neighbour's door.</summary>
    public void SetDoor(int direction, MapDoor partner, bool isPath) => GetDoor(direction)?.SetAddPath(partner, (DoorDirection)direction, isPath);

    public MapDoor? GetDoor(int direction) => direction >= 0 && direction < doorMaps.Count ? doorMaps[direction] : null;

    /// <summary>Grid row and column of the room.</summary>
    public (int row, int column) GetColumn() => mapdata == null ? (0, 0) : (mapdata.pos / GameMapCtrl.GridSize, mapdata.pos % GameMapCtrl.GridSize);

    public void SetLock()
    {
        foreach (var door in doorMaps)
            if (SceneObject.IsAlive(door)) door.SetLock(_isLock);
    }

    /// <summary>Every shown door checks its link (the born and end rooms close those off the true path).</summary>
    public void CheckOpenDoor()
    {
        foreach (var door in doorMaps)
            if (SceneObject.IsAlive(door) && door.IsShow) door.Check();
    }

    public void ClearDoor()
    {
        foreach (var door in doorMaps)
            if (SceneObject.IsAlive(door)) door.Clear();
    }

    public bool CheckBoosRoom() => false;
}
