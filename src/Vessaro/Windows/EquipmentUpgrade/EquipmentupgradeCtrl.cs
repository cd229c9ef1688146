namespace Vessaro;

/// <summary>The equipment upgrade window's controller.</summary>
public sealed class EquipmentupgradeCtrl : WindowCtrl<EquipmentupgradeCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTUPGRADE_VIEW;
}
