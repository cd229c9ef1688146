using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// The controller protocol of a window: <see cref="OpenWindow"/> asks the window manager for the window
/// of <see cref="WindowId"/> with <see cref="BackView"/> as its callback, which keeps the view in
/// <see cref="mainView"/>; <see cref="Close"/> and <see cref="Remove"/> close it through the view. A view
/// that has been destroyed reads as none, so the next <see cref="OpenWindow"/> makes a new one.
/// </summary>
public abstract class WindowCtrl<TSelf, TView> : Singleton<TSelf>
    where TSelf : WindowCtrl<TSelf, TView>, new()
    where TView : UIBaseWindow
{
    private TView? view;

    /// <summary>The window's registry id.</summary>
    public abstract T_UIItem.UID WindowId { get; }

    /// <summary>The open window's view, or null.</summary>
    public TView? mainView
    {
        get => view != null && SceneObject.IsAlive(view) ? view : null;
        set => view = value;
    }

    public virtual void OpenWindow(params object?[]? Params)
    {
        var manager = UIManager.Instance;
        if (manager == null)
        {
            Loger.Error("====" + GetType().Name + ": no window manager to open " + WindowId + "====");
            return;
        }
        manager.OpenPanel((int)WindowId, BackView);
    }

    /// <summary>Keeps the view when it is of this controller's class, else forgets it; then may fill it.</summary>
    public virtual void BackView(object view) => mainView = view as TView;

    public virtual void Close() => mainView?.OnClose();

    public virtual void Remove() => Close();

    /// <summary>Whether the window exists and is shown.</summary>
    public bool IsOpen => mainView is { isShow: true };

    public override void ClearData()
    {
        base.ClearData();
        view = null;
    }
}
