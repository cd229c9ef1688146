using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The equipment bag: the three worn slots over the hero, and every other piece and material below.</summary>
public sealed class EquipmentCheckCtrl : WindowCtrl<EquipmentCheckCtrl, EquipmentCheckView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTCHECK_VIEW;
}
