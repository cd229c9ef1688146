using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The compose window, and the three slots the player fills with equal pieces.</summary>
public sealed class EquipmentComposeCtrl : WindowCtrl<EquipmentComposeCtrl, EquipmentComposeView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.EQUIPMENTCOMPOSE_VIEW;

    /// <summary>Slot 1 to 3 and the piece in it; made on first use, dropped by <see cref="RestoreSelectData"/>.</summary>
    public Dictionary<int, EquipInfo?>? currSelectEquip;

    public Dictionary<int, EquipInfo?> GetCurrSelectEquip() =>
        currSelectEquip ??= new Dictionary<int, EquipInfo?> { [1] = null, [2] = null, [3] = null };

    public void RestoreSelectData()
    {
        currSelectEquip?.Clear();
        currSelectEquip = null;
    }

    /// <summary>The slot holding this very piece, or 0.</summary>
    public int SlotOf(EquipInfo? item)
    {
        if (item == null || currSelectEquip == null) return 0;
        foreach (var (slot, held) in currSelectEquip)
            if (ReferenceEquals(held, item)) return slot;
        return 0;
    }

    public bool AllFilled()
    {
        var slots = GetCurrSelectEquip();
        for (var i = 1; i <= EquipCompose.SlotCount; i++)
            if (slots.GetValueOrDefault(i) == null) return false;
        return true;
    }

    public void UpdateView()
    {
        var view = mainView;
        if (view == null) return;
        view.LiftUpdate();
        view.ShowUpdate();
    }

    public bool GetStatus() => mainView?.succeedStatus ?? false;
}
