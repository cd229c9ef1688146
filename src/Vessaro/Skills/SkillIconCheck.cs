using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// One icon stands for one skill wherever it shows (skill buttons, help pages, passive pick, skill detail,
/// offers): two different skills or passives may not share an icon sprite. Rows of one skill may: the
/// levels of one button's upgrade chain (<c>T_skillpassivelist</c>), a held skill's charge levels, and rows
/// of one name (a passive and the skill it turns a button into). Each finding names the file, the row and
/// the icon.
/// </summary>
public static class SkillIconCheck
{
    private sealed record Use(string File, int Row, string Name, string Icon, string Node);

    public static void CheckTables(List<string> e) => CheckTables(e, out _);

    /// <summary>The check, giving the links <paramref name="steps"/> its joins walked (a test holds them linear in the rows).</summary>
    internal static void CheckTables(List<string> e, out long steps)
    {
        var uses = new List<Use>();
        foreach (var s in Config.skilldata.itemData.Values)
            if (!string.IsNullOrWhiteSpace(s.Icon)) uses.Add(new Use("T_skilldata.csv", s.Id, s.Name, s.Icon.Trim(), "skill " + s.Id));
        foreach (var p in Config.skillpassive.itemData.Values)
            if (!string.IsNullOrWhiteSpace(p.Passive_icon_id)) uses.Add(new Use("T_skillpassive.csv", p.PassiveID, p.Passive_name, p.Passive_icon_id.Trim(), "passive " + p.PassiveID));

        var groups = new SkillGroups();
        string Root(string node) => groups.Root(node);
        void Join(string a, string b) => groups.Join(a, b);

        foreach (var chain in Config.skillpassivelist.itemData.Values)
            for (var i = 1; i < chain.Count; i++) Join("skill " + chain[i].Skillid, "skill " + chain[0].Skillid);
        foreach (var s in Config.skilldata.itemData.Values)
            foreach (var level in s.ChargeSkill)
                if (level > 0) Join("skill " + level, "skill " + s.Id);
        foreach (var named in uses.Where(u => u.Name.Trim().Length > 0).GroupBy(u => u.Name.Trim(), StringComparer.OrdinalIgnoreCase))
            foreach (var u in named.Skip(1)) Join(u.Node, named.First().Node);

        foreach (var icon in uses.GroupBy(u => u.Icon, StringComparer.OrdinalIgnoreCase))
        {
            var first = icon.First();
            foreach (var other in icon.Skip(1))
                if (Root(other.Node) != Root(first.Node))
                    e.Add($"{other.File} row {other.Row} ({other.Name}): icon {other.Icon} is already the icon of {first.File} row {first.Row} ({first.Name}), another skill; give each skill an icon of its own");
        }
        steps = groups.Steps;
    }
}
