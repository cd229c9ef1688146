/*
 * Plain mutable data for one map position, with no logic.
 */
namespace Vessaro.Run;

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
