namespace Vessaro.Run;

public enum MapType
{
    born = 0,
    monster = 1,
    end = 2,
    lucky = 3,
}

public enum GamePlayMode
{
    Normal = 0,
    Angle = 1,
    Devil = 2,
}

public class MapStruct
{
    public MapType type;
    public int pos;
    public int posType;
    public bool isTruePath;
    public bool isWin;
    public int selRoomId;
    public int selRoomSize;
}
