namespace Vessaro.Windows;

/// <summary>How a press of the upgrade button ended.</summary>
public enum UpgradeResult
{
    Upgraded,
    /// <summary>Something is short, the item is at its limit or gone (toast tips_equipment_4); nothing paid.</summary>
    NotAffordable,
    /// <summary>The cost columns of the level's row disagree or ask for negative gold; logged, nothing paid, no toast.</summary>
    CostRowBroken,
    /// <summary>The bag refused the materials (toast tips_equipment_6); nothing paid.</summary>
    MaterialsRefused,
}
