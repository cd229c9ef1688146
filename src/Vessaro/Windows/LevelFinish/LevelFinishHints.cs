using Vessaro.Core;
using Vessaro.Run;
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

    /// <summary>The <c>T_tips</c> text of an achievement kind (a member of <see cref="FINISH_REWARD"/>), or null for any other value.</summary>
    public static T_tips.UID? TipOf(int kind) => Enum.IsDefined((FINISH_REWARD)kind) ? Caption((FINISH_REWARD)kind) : null;

    // Every kind names its caption: a kind added to the enumeration without one fails the build here
    // (the switch is not exhaustive). TipOf keeps the values no member has out.
#pragma warning disable CS8524
    private static T_tips.UID Caption(FINISH_REWARD kind) => kind switch
    {
        FINISH_REWARD.KILL_1_BOSS => T_tips.UID.tips_achievement_1,
        FINISH_REWARD.KILL_100_MONSTER => T_tips.UID.tips_achievement_2,
        FINISH_REWARD.RUN_10_EVENT => T_tips.UID.tips_achievement_3,
        FINISH_REWARD.KILL_3_BOSS => T_tips.UID.tips_achievement_4,
        FINISH_REWARD.OUT_10_MINUTE => T_tips.UID.tips_achievement_5,
        FINISH_REWARD.ENTER_FIGHT => T_tips.UID.tips_achievement_6,
        FINISH_REWARD.KILL_2_BOSS => T_tips.UID.tips_achievement_7,
    };
#pragma warning restore CS8524

    /// <summary>
    /// The rows for the chapter's list <paramref name="kinds"/> and the kinds the run met. A value that is
    /// no kind keeps the text of the row before it (an empty text for the first). Only <paramref name="rows"/>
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
