namespace Vessaro;

/// <summary>The revive offer's controller.</summary>
public sealed class ResurrectCtrl : WindowCtrl<ResurrectCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.RESURRECT_VIEW;
}
