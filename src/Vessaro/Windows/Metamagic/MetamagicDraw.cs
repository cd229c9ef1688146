using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The draw behind the passive pick's three cards: for reward order 1, 2 and 3, the group's rows of that
/// order are tried in table order and the first that yields a passive not drawn yet in this showing gives
/// the order's card, so the three cards never repeat a passive.
/// </summary>
public static class MetamagicDraw
{
    public const int Orders = 3;

    /// <summary>
    /// The passive of each order (index 0 for order 1), 0 where the order has none. <paramref name="drawn"/> is
    /// emptied first and receives every passive drawn; <paramref name="drawFromList"/> draws from a
    /// <c>T_skillList</c> group without the excluded ids, 0 (or less) when nothing is left.
    /// </summary>
    public static int[] Draw(IReadOnlyList<T_eventMap>? rows, List<int> drawn, Func<int, List<int>, int> drawFromList)
    {
        drawn.Clear();
        var result = new int[Orders];
        if (rows == null) return result;
        for (var order = 1; order <= Orders; order++)
        {
            foreach (var row in rows)
            {
                if (row.Event_reward_order != order) continue;
                var id = drawFromList(row.Event_reward_SKILLmagic_ID, drawn);
                if (id <= 0) continue;
                drawn.Add(id);
                result[order - 1] = id;
                break;
            }
        }
        return result;
    }
}
