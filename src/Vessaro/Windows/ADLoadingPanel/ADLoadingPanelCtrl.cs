using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The small "Connecting..." window shown between a failed advert attempt and the next one. Its view
/// opens through the window manager (registry row 33) once the window framework provides it
/// (<see cref="showView"/>); until then a view handed to <see cref="BackView"/> is shown and hidden here.
/// </summary>
public sealed class ADLoadingPanelCtrl : Singleton<ADLoadingPanelCtrl>
{
    public const int WindowId = 33;

    public bool isOpen { get; private set; }

    public ADLoadingPanel? mainView;

    /// <summary>Takes the created view.</summary>
    public void BackView(object? view)
    {
        if (view is ADLoadingPanel panel) mainView = panel;
    }

    /// <summary>Opens and closes the view; set by the window framework.</summary>
    public static Action<bool>? showView;

    public void OpenWindow(object? param)
    {
        isOpen = true;
        Show(true);
    }

    private void Show(bool show)
    {
        if (showView != null) showView(show);
        else if (mainView != null && SceneObject.IsAlive(mainView)) mainView.gameObject.SetActive(show);
    }

    public void Close()
    {
        if (!isOpen) return;
        Remove();
    }

    public void Remove()
    {
        isOpen = false;
        Show(false);
    }

    public override void ClearData()
    {
        isOpen = false;
        mainView = null;
    }
}
