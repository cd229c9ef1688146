using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The world map's controller and the floor generator: holds the chapter of the run in progress and the
/// layout of the current depth, opens the world map and starts a run of a chapter.
/// </summary>
public sealed partial class GameMapCtrl : Singleton<GameMapCtrl>
{
    /// <summary>The chapter of the run in progress.</summary>
    public T_Chapter? selChapterCfg;

    public List<MapStruct> mapStruct = new();

    private GameMapView? view;

    /// <summary>The world map's view while it exists.</summary>
    public GameMapView? mainView
    {
        get => view != null && SceneObject.IsAlive(view) ? view : null;
        set => view = value;
    }

    /// <summary>The current layout, the list itself.</summary>
    public List<MapStruct> GetMapStruct() => mapStruct;

    public void OpenWindow(params object?[]? parameters)
    {
        var manager = UIManager.Instance;
        if (manager == null)
        {
            Loger.Error("====GameMapCtrl: no window manager to open the world map====");
            return;
        }
        manager.OpenPanel((int)T_UIItem.UID.GAMEMAP_VIEW, BackView);
    }

    public void BackView(object obj) => mainView = obj as GameMapView;

    public void Close()
    {
        var v = mainView;
        if (v != null && v.gameObject.activeSelf) v.SetShow(false);
    }

    public void Remove() => mainView?.Remove();

    /// <summary>Starts a run of the chapter at depth 1.</summary>
    public void SelChapter(int chapter)
    {
        selChapterCfg = Config.Chapter.GetData(chapter);
        if (selChapterCfg == null) return;
        SetMapStruct(1);
        Close();
        MainGameMgr.instance.RendeMap(false, true);
    }

    public override void ClearData()
    {
        base.ClearData();
        view = null;
    }
}
