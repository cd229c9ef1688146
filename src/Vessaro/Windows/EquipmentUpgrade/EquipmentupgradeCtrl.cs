using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The upgrade window: one piece raised one level per press, paying its level's gold and materials.</summary>
public sealed class EquipmentupgradeCtrl : WindowCtrl<EquipmentupgradeCtrl, EquipmentupgradeView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTUPGRADE_VIEW;
}
