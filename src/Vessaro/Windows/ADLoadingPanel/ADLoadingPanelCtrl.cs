using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The small "Connecting..." window (registry row 33) the advert service shows between a failed
/// attempt and the next one. A window on the main layer, so it never closes the window that asked
/// for the video; closing destroys it.
/// </summary>
public sealed class ADLoadingPanelCtrl : WindowCtrl<ADLoadingPanelCtrl, ADLoadingPanel>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.ADLOADINGPANEL;

    /// <summary>Whether the wait window is on screen.</summary>
    public bool isOpen => IsOpen;
}
