/*
 * Binds GuideMainView to its window table id, GUIDEMAIN_VIEW, through the WindowCtrl base.
 */
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The help pages' controller.</summary>
public sealed class GuideMainCtrl : WindowCtrl<GuideMainCtrl, GuideMainView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.GUIDEMAIN_VIEW;
}
