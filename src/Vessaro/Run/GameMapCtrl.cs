namespace Vessaro;

public sealed partial class GameMapCtrl : Singleton<GameMapCtrl>
{
    public List<MapStruct> mapStruct = new();

    public List<MapStruct> GetMapStruct() => mapStruct;
}
