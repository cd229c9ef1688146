using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The idle rewards window's controller.</summary>
public sealed class IdleCtrl : WindowCtrl<IdleCtrl, IdleView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.IDLE_VIEW;
}
