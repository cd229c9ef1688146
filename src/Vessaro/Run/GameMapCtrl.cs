namespace Vessaro;

/// <summary>
/// The world map's controller and the floor generator: holds the chapter of the run in progress and the
/// layout of the current depth.
/// </summary>
public sealed partial class GameMapCtrl : Singleton<GameMapCtrl>
{
    /// <summary>The chapter of the run in progress.</summary>
    public T_Chapter? selChapterCfg;

    public List<MapStruct> mapStruct = new();

    /// <summary>The current layout, the list itself.</summary>
    public List<MapStruct> GetMapStruct() => mapStruct;
}
