using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The run result's controller: opened at the end of every run.</summary>
public sealed class LevelFinishCtrl : WindowCtrl<LevelFinishCtrl, LevelFinishView>
{
    /// <summary>Run by <see cref="Close"/> after the window has closed, when set.</summary>
    public Action? CallBack;

    public override T_UIItem.UID WindowId => T_UIItem.UID.LEVELFINISH_VIEW;

    public override void Close()
    {
        base.Close();
        CallBack?.Invoke();
    }

    /// <summary>Closes the window only.</summary>
    public override void Remove() => base.Close();

    public override void ClearData()
    {
        base.ClearData();
        CallBack = null;
    }
}
