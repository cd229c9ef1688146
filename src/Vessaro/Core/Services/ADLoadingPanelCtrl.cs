namespace Vessaro;

/// <summary>
/// The small "Connecting..." window shown between a failed advert attempt and the next one. Its view
/// opens through the window manager (registry row 33) once the window framework provides it; until
/// then the controller only keeps whether it is meant to be open.
/// </summary>
public sealed class ADLoadingPanelCtrl : Singleton<ADLoadingPanelCtrl>
{
    public const int WindowId = 33;

    public bool isOpen { get; private set; }

    /// <summary>Opens and closes the view; set by the window framework.</summary>
    public static Action<bool>? showView;

    public void OpenWindow(object? param)
    {
        isOpen = true;
        showView?.Invoke(true);
    }

    public void Close()
    {
        if (!isOpen) return;
        Remove();
    }

    public void Remove()
    {
        isOpen = false;
        showView?.Invoke(false);
    }

    public override void ClearData() => isOpen = false;
}
