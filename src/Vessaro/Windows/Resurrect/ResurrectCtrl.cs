using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The revive offer's controller. The currency bar pauses the offer's countdown while the player shops
/// and resumes it when the shop closes.
/// </summary>
public sealed class ResurrectCtrl : WindowCtrl<ResurrectCtrl, ResurrectView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.RESURRECT_VIEW;

    /// <summary>Stops the countdown and closes the offer.</summary>
    public override void Remove() => mainView?.Remove();

    public void CheckPauseResurrectTime()
    {
        var view = mainView;
        if (view != null && view.gameObject.activeInHierarchy) TimerManager.PauseTimer(view.time);
    }

    public void CheckResumeResurrectTime()
    {
        var view = mainView;
        if (view != null && view.gameObject.activeInHierarchy) TimerManager.ContinueTimer(view.time);
    }
}
