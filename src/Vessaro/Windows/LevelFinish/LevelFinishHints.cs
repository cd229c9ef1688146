using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The achievement rows of the run result: one per entry of the chapter's <c>Finish_reward_function</c>,
/// with the text of its kind and whether the run met it.
/// </summary>
public static class LevelFinishHints
{
    /// <summary>One row: its text and whether the run met the achievement.</summary>
    public readonly record struct Hint(string Text, bool IsTrue);

    /// <summary>The <c>T_tips</c> text of achievement kind 1 to 7, or null for any other kind.</summary>
    public static T_tips.UID? TipOf(int kind) => kind switch
    {
        1 => T_tips.UID.tips_achievement_1,
        2 => T_tips.UID.tips_achievement_2,
        3 => T_tips.UID.tips_achievement_3,
        4 => T_tips.UID.tips_achievement_4,
        5 => T_tips.UID.tips_achievement_5,
        6 => T_tips.UID.tips_achievement_6,
        7 => T_tips.UID.tips_achievement_7,
        _ => null,
    };

    /// <summary>
    /// The rows for the chapter's list <paramref name="kinds"/> and the kinds the run met. A kind outside
    /// 1..7 keeps the text of the row before it (an empty text for the first). Only <paramref name="rows"/>
    /// rows exist in the window: entries beyond them are logged and left out.
    /// </summary>
    public static List<Hint> Build(IReadOnlyList<int>? kinds, IReadOnlyCollection<int>? achieved, int rows, Func<T_tips.UID, string> text)
    {
        var result = new List<Hint>();
        if (kinds == null) return result;
        var last = string.Empty;
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var tip = TipOf(kind);
            if (tip != null) last = text(tip.Value);
            if (i >= rows)
            {
                Loger.Error("====LevelFinishView: the chapter lists " + kinds.Count + " achievements but the window has " + rows + " rows; kind " + kind + " is not shown====");
                continue;
            }
            result.Add(new Hint(last, achieved != null && achieved.Contains(kind)));
        }
        return result;
    }
}
