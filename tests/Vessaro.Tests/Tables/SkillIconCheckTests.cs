using Vessaro.Tables;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Tables;

/// <summary>The content check keeps one icon per skill: two different skills or passives on one icon are refused, rows of one skill may share.</summary>
[Collection(WorldCollection.Name)]
public sealed class SkillIconCheckTests
{
    private const string Advice = ", another skill; give each skill an icon of its own";

    public static TheoryData<string, Action, string?> SharedIcons => new()
    {
        { "two passives", () => Vessaro.Tables.Config.skillpassive.GetData(7)!.Passive_icon_id = "passive_26",
            "T_skillpassive.csv row 7 (Flame Mastery): icon passive_26 is already the icon of T_skillpassive.csv row 6 (Fire Arrows)" + Advice },
        { "names compared ignoring case", () => Vessaro.Tables.Config.skillpassive.GetData(13)!.Passive_icon_id = "PASSIVE_28",
            "T_skillpassive.csv row 13 (Spread): icon PASSIVE_28 is already the icon of T_skillpassive.csv row 12 (Volley)" + Advice },
        { "a passive on a skill's icon", () => Vessaro.Tables.Config.skillpassive.GetData(15)!.Passive_icon_id = "skill_arrow",
            "T_skillpassive.csv row 15 (Homing): icon skill_arrow is already the icon of T_skilldata.csv row 1001 (Basic Shot)" + Advice },
        { "two skills", () => Vessaro.Tables.Config.skilldata.GetData(1003)!.Icon = "skill_storm",
            "T_skilldata.csv row 1003 (Shadow Step): icon skill_storm is already the icon of T_skilldata.csv row 1002 (Arrow Storm)" + Advice },
        { "levels of one button's chain", () => Vessaro.Tables.Config.skilldata.GetData(1011)!.Icon = "skill_arrow", null },
        { "a passive and the skill of its name", () => Vessaro.Tables.Config.skillpassive.GetData(24)!.Passive_icon_id = "skill_arrow2", null },
        { "a held skill's charge level", () =>
            {
                Vessaro.Tables.Config.skilldata.GetData(1003)!.ChargeSkill = [1002];
                Vessaro.Tables.Config.skilldata.GetData(1003)!.Icon = "skill_storm";
            }, null },
    };

    /// <summary>
    /// A held skill whose charge levels chain 25,000 rows of one icon (each row's ChargeSkill the row before it):
    /// the joins walk a bounded number of links a row. Hanging each older root under the newer made the chain one
    /// path, walked whole for every row of the icon (82 s of a start-up).
    /// </summary>
    [Fact]
    public void A_long_charge_chain_is_joined_in_links_linear_in_its_rows()
    {
        const int rows = 25_000;
        using var rig = new GameRig().WithTables();
        try
        {
            // Each row a copy of the first skill, its icon too, and a charge level of the row before it.
            var first = Vessaro.Tables.Config.skilldata.GetData(1001)!;
            for (var i = 0; i < rows; i++)
            {
                var row = first.Clone();
                row.Id = 900_000 + i;
                row.ChargeSkill = [i == 0 ? first.Id : 900_000 + i - 1];
                Vessaro.Tables.Config.skilldata.itemData[row.Id] = row;
            }
            Vessaro.Skills.SkillIconCheck.CheckTables(new List<string>(), out var steps);
            Assert.InRange(steps, 0, 8L * rows);
        }
        finally
        {
            Tables.LoadShipped();
        }
    }

    [Theory]
    [MemberData(nameof(SharedIcons))]
    public void Content_check_refuses_one_icon_on_two_different_skills(string what, Action share, string? expected)
    {
        using var rig = new GameRig().WithTables();
        try
        {
            Assert.DoesNotContain(ContentValidator.Check(), f => f.EndsWith(Advice, StringComparison.Ordinal));
            share();
            var found = ContentValidator.Check().Where(f => f.EndsWith(Advice, StringComparison.Ordinal)).ToList();
            if (expected == null) Assert.True(found.Count == 0, what + ": " + string.Join(" / ", found));
            else Assert.Equal([expected], found);
        }
        finally
        {
            Tables.LoadShipped();
        }
    }
}
