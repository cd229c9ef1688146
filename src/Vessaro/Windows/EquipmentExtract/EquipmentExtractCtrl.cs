namespace Vessaro;

/// <summary>The chest window's controller.</summary>
public sealed class EquipmentExtractCtrl : WindowCtrl<EquipmentExtractCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTEXTRACT_VIEW;
}
