namespace Vessaro.Windows;

/// <summary>How a press of the compose button ended; each refusal has its toast and changes nothing.</summary>
public enum ComposeResult
{
    Composed,
    /// <summary>No slot is filled (toast tips_equipment_3).</summary>
    NothingSelected,
    /// <summary>The gold does not cover the price (toast tips_equipment_4).</summary>
    NotEnoughGold,
    /// <summary>One or two slots are still empty (toast tips_equipment_7).</summary>
    SlotsMissing,
    /// <summary>The inputs have no next item to become (toast tips_equipment_1).</summary>
    NotComposable,
    /// <summary>The result's price is negative; logged, no toast.</summary>
    PriceBroken,
}
