namespace Vessaro.Tables;

/// <summary>
/// What three equal pieces of equipment compose into, and where the price stands: three of id n make
/// id n + 1 (the next rarity of the same slot), for pieces up to <see cref="MaxComposableRarity"/>, and the
/// gold paid is the <c>Equipment_compose_cost</c> of the row made. The compose window and the content
/// check both ask here, so a table that one accepts the other reads the same way.
/// </summary>
public static class ComposeRule
{
    /// <summary>The highest rarity that still composes; a piece above it is the top of its line.</summary>
    public const int MaxComposableRarity = 4;

    /// <summary>The id three pieces of <paramref name="id"/> compose into, whether or not the table has it.</summary>
    public static int Next(int id) => id + 1;

    /// <summary>The row three pieces of <paramref name="row"/> make; null when they make nothing.</summary>
    public static T_equipmentBasic? Result(T_equipmentBasic? row) =>
        row == null || row.Equipment_rarity > MaxComposableRarity
            ? null
            : Config.equipmentBasic.itemData.GetValueOrDefault(Next(row.Equipment_id));

    /// <summary>The row whose pieces compose into <paramref name="row"/>; null when nothing does.</summary>
    public static T_equipmentBasic? Source(T_equipmentBasic row) =>
        Config.equipmentBasic.itemData.GetValueOrDefault(row.Equipment_id - 1) is { } source && ReferenceEquals(Result(source), row)
            ? source
            : null;

    /// <summary>The gold a compose into <paramref name="result"/> costs: the price on the row it makes.</summary>
    public static int Price(T_equipmentBasic result) => result.Equipment_compose_cost;
}
