using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The worker reset dialog's controller.</summary>
public sealed class IdleBoxCtrl : WindowCtrl<IdleBoxCtrl, IdleBoxView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.IDLEBOX_VIEW;
}
