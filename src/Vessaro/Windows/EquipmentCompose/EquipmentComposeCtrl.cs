namespace Vessaro;

/// <summary>The equipment compose window's controller.</summary>
public sealed class EquipmentComposeCtrl : WindowCtrl<EquipmentComposeCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTCOMPOSE_VIEW;
}
