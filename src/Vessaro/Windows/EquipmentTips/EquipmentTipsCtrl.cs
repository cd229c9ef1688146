using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The detail popup of one equipment piece, with wear and take off.</summary>
public sealed class EquipmentTipsCtrl : WindowCtrl<EquipmentTipsCtrl, EquipmentTipsView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTTIPS_VIEW;

    public void SetData(EquipInfo? item) => mainView?.SetData(item);
}
