using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The comparison popup of the worn piece of a slot against a candidate for it.</summary>
public sealed class EquipmentTipsTwoCtrl : WindowCtrl<EquipmentTipsTwoCtrl, EquipmentTipsTwoView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTTIPSTWO_VIEW;

    public void SetData(EquipInfo? worn, EquipInfo? candidate) => mainView?.SetData(worn, candidate);
}
