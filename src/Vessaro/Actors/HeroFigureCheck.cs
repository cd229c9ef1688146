using System.Globalization;
using Vessaro.Profile;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// The hero's most health and most magic, as <see cref="PlayerActionData"/> adds them up from several tables:
/// its role row, the level bonus, the three worn pieces, the passives and the buffs it may hold. Each figure is
/// checked as a whole against its kind in <see cref="NumberRanges"/> (a health of 1 to 1,000,000, a magic amount
/// of 0 to 1,000,000): the largest the tables let it reach, every source at the most it can give, must be of the
/// kind, and so must the least, the sources that take away at their lowest. The most a source gives: a passive
/// its parameter times the copies it may be held (<c>Overlying</c>, or one), a buff its attribute times its
/// copies and its applications (a periodic one without a limit or an end gives without end), a worn piece the
/// largest any upgrade row gives, three times over, the level bonus the largest of the levels up to the most
/// run level; the percentages raise the sum at their largest, as they do in the game. A finding names the
/// figure and the tables whose part alone takes it past its kind (or, when none does alone, every table with a
/// part), so the start-up sets aside the copies among them and no other.
/// </summary>
public static class HeroFigureCheck
{
    /// <summary>One source of a figure: an amount added (the most and the least it gives) or a factor over the sum so far.</summary>
    private sealed record Part(string Table, string What, double Most, double Least, bool Factor = false)
    {
        public bool Gives => Factor ? Most != 1 : Most != 0 || Least != 0;
    }

    public static void Check(List<string> e)
    {
        if (!Config.Role_Info.itemData.TryGetValue(PlayerActor.HeroRoleId, out var hero)) return;
        Figure(e, "most health", NumberRanges.Health, HealthParts(hero));
        Figure(e, "most magic", NumberRanges.Mana, MagicParts(hero));
        // Magic a buff gives at each application is added without a floor.
        foreach (var b in Config.Buff.itemData.Values)
            foreach (var (key, value) in Pairs(b.Attr))
                if (key == (int)BuffMgr.ChangeAtt.ADD_MAGIC && !NumberRanges.Holds(NumberRanges.Mana, value))
                    e.Add($"T_Buff {b.Key}: Attr magic gained (attribute {key}) {value} is not {NumberRanges.Of(NumberRanges.Mana)}");
    }

    /// <summary>In the order <see cref="PlayerActionData.MaxHp"/> takes them.</summary>
    private static List<Part> HealthParts(T_Role_Info hero)
    {
        var parts = new List<Part> { new("T_Role_Info", $"{hero.Rolekey} HP {hero.HP}", hero.HP, hero.HP) };
        parts.Add(Worn(EquipProperty.MAXHP, "health"));
        parts.Add(Passives((int)SkillParameter1.add_max_hp, "health"));
        parts.Add(Buffs((int)BuffMgr.ChangeAtt.MAXHP, "health"));
        // A percentage passive raises the health by at least 1 each time, so one that would lower it raises it by 1.
        var factor = 1.0;
        var ones = 0.0;
        foreach (var (p, value) in PassiveValues((int)SkillParameter1.Add_max_HP_PB))
        {
            if (value > 0) factor *= Math.Pow(1 + value / 100.0, Copies(p));
            else ones += Copies(p);
        }
        parts.Add(new("T_skillpassive", $"health passives adding {Text(ones)}", ones, 0));
        parts.Add(new("T_skillpassive", $"health percentages raising it {Text(factor)} times", factor, 1, Factor: true));
        parts.Add(Levels(r => Math.Max(r.Level_hp_bonus, 0), "Level_hp_bonus"));
        parts.Add(WornFactor(EquipProperty.ADD_HP));
        return parts;
    }

    private static List<Part> MagicParts(T_Role_Info hero) =>
    [
        new("T_Role_Info", $"{hero.Rolekey} MagicMax {Text(hero.MagicMax)}", hero.MagicMax, hero.MagicMax),
        Levels(r => r.Level_mp_bonus, "Level_mp_bonus"),
        Passives((int)SkillParameter1.add_max_magic, "magic"),
        Buffs((int)BuffMgr.ChangeAtt.MAX_MAGIC, "magic"),
        Worn(EquipProperty.MAX_MAGIC, "magic"),
    ];

    private static void Figure(List<string> e, string figure, NumberRanges.Kind kind, List<Part> parts)
    {
        var (most, least) = Reach(parts);
        if (NumberRanges.Holds(kind, most) && NumberRanges.Holds(kind, least)) return;
        // The role row alone, or each other table alone beside it: the one that takes the figure past its kind on its own is at fault.
        var role = parts[0];
        bool Past(IEnumerable<Part> some) => Reach(some) is var (m, l) && !(NumberRanges.Holds(kind, m) && NumberRanges.Holds(kind, l));
        var tables = parts.Skip(1).Where(p => p.Gives).Select(p => p.Table).Distinct().ToList();
        var alone = Past([role]) ? [role.Table] : tables.Where(t => Past([role, .. parts.Where(p => p.Table == t)])).ToList();
        var named = alone.Count > 0 ? alone : [role.Table, .. tables];
        var why = string.Join("; ", named.Select(t => t + ": " + string.Join(", ", parts.Where(p => p.Table == t && (p.Gives || p == role)).Select(p => p.What))));
        e.Add($"the hero's {figure} reaches {Text(most)} at most and {Text(least)} at least, which is not {NumberRanges.Of(kind)} ({why})");
    }

    private static (double Most, double Least) Reach(IEnumerable<Part> parts)
    {
        double most = 0, least = 0;
        foreach (var p in parts)
        {
            if (p.Factor)
            {
                most *= p.Most;
                continue;
            }
            most += p.Most;
            least += p.Least;
        }
        return (most, least);
    }

    private static Part Worn(EquipProperty attribute, string what)
    {
        var most = UpgradeRows().Select(u => Attribute(u, attribute)).DefaultIfEmpty(0).Max();
        return new("T_equipmentUpgrade", $"{what} of three worn pieces at {Text(most)} each", 3 * most, 0);
    }

    /// <summary>The equipment percentage over the whole, from three worn pieces at the largest any upgrade row gives.</summary>
    private static Part WornFactor(EquipProperty attribute)
    {
        var most = UpgradeRows().Select(u => Attribute(u, attribute)).DefaultIfEmpty(0).Max();
        return new("T_equipmentUpgrade", $"health percentage of three worn pieces at {Text(most)} % each", 1 + 3 * most / 100.0, 1, Factor: true);
    }

    private static IEnumerable<T_equipmentUpgrade> UpgradeRows() => Config.equipmentUpgrade.itemData.Values.SelectMany(l => l);

    /// <summary>What a row gives of an attribute: a worn piece counts its attributes above 0.</summary>
    private static double Attribute(T_equipmentUpgrade u, EquipProperty attribute)
    {
        double sum = 0;
        foreach (var (id, num) in new[] { (u.Attribute_id_1, u.Attribute_num_1), (u.Attribute_id_2, u.Attribute_num_2), (u.Attribute_id_3, u.Attribute_num_3), (u.Attribute_id_4, u.Attribute_num_4), (u.Attribute_id_5, u.Attribute_num_5) })
            if (id == (int)attribute && num > 0) sum += num;
        return sum;
    }

    private static Part Passives(int parameter, string what)
    {
        double most = 0, least = 0;
        foreach (var (p, value) in PassiveValues(parameter))
        {
            var given = value * Copies(p);
            if (given > 0) most += given;
            else least += given;
        }
        return new("T_skillpassive", $"{what} passives adding {Text(most)} at most and {Text(least)} at least", most, least);
    }

    /// <summary>The passives an actor can hold (a character's pages are never held) that carry <paramref name="parameter"/>, with its value; a key given twice keeps its first.</summary>
    private static IEnumerable<(T_skillpassive Row, int Value)> PassiveValues(int parameter)
    {
        foreach (var p in Config.skillpassive.itemData.Values)
        {
            if (p.Passive_type == (int)PassiveType.Tallk) continue;
            foreach (var (key, value) in Pairs(p.Parameter))
                if (key == parameter)
                {
                    yield return (p, value);
                    break;
                }
        }
    }

    private static double Copies(T_skillpassive p) => p.Overlying > 0 ? p.Overlying : 1;

    private static Part Buffs(int attribute, string what)
    {
        double most = 0, least = 0;
        foreach (var b in Config.Buff.itemData.Values)
        {
            if (b.BuffType != (int)BuffMgr.BuffType.CHANGE_SELF_ATT) continue;
            // An attribute buff adds its cells again at each application.
            var each = Pairs(b.Attr).Where(c => c.Key == attribute).Sum(c => (double)c.Value);
            if (each == 0) continue;
            var given = each * Applications(b) * BuffCopies(b);
            if (given > 0) most += given;
            else least += given;
        }
        return new("T_Buff", $"{what} buffs adding {Text(most)} at most and {Text(least)} at least", most, least);
    }

    private static double BuffCopies(T_Buff b) =>
        (BuffMgr.IsAddBuff)b.IsAdd is BuffMgr.IsAddBuff.NOT_ADD or BuffMgr.IsAddBuff.Replace ? 1 : Math.Max(1, b.Add_times);

    /// <summary>
    /// How many times one copy acts: once when added, or at every trigger of a periodic one, up to its limit, or
    /// over its time when it ends by time and no new copy gives the held ones their time back; else without end.
    /// </summary>
    private static double Applications(T_Buff b)
    {
        if (b.Buff_affect_type != 1 || b.Trigger_time == 0) return 1;
        if (b.Trigger_time < 0) return 0;
        if (b.Trigger_top > 0) return b.Trigger_top;
        if (b.Buff_lose_type == (int)BuffMgr.BuffLoseType.time && (BuffMgr.IsAddBuff)b.IsAdd != BuffMgr.IsAddBuff.ADDUPBuff)
            return Math.Floor((b.Buff_time + BuffItem.TimeMargin) / b.Trigger_time) + 1;
        return double.PositiveInfinity;
    }

    /// <summary>The level bonus at the largest and the least of the levels a run reaches (0 to the most run level).</summary>
    private static Part Levels(Func<T_exp, double> bonus, string column)
    {
        // A copy without the tuning row is named by the table check; this one looks it up without a miss of its own.
        var top = Config.config.itemData.TryGetValue(ConfigIds.MaxRunLevel, out var row) ? row.Value : 0;
        var values = Config.exp.itemData.Values.Where(r => r.Level >= 0 && r.Level <= top).Select(bonus).DefaultIfEmpty(0).ToList();
        var most = values.Max();
        var least = Math.Min(0, values.Min());
        return new("T_exp", $"{column} of {Text(least)} to {Text(most)} over levels 0 to {top}", most, least);
    }

    /// <summary>The "key|value" cells of a column, as the game reads them (cells of one character and those that do not read are skipped).</summary>
    private static IEnumerable<(int Key, int Value)> Pairs(string[] cells)
    {
        foreach (var cell in cells)
        {
            if (cell.Length <= 1) continue;
            var parts = cell.Split('|');
            if (parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                yield return (key, value);
        }
    }

    private static string Text(double v) => NumberRanges.Text(v);
}
