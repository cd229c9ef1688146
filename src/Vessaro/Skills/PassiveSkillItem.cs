using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>One held copy of a passive skill, with its parameters parsed from the row.</summary>
public class PassiveSkillItem
{
    public int id;
    public T_skillpassive? cfg;
    public int[] target = [];
    public int effectType;
    public int effectid;
    public Dictionary<int, int> parameter = new();

    public PassiveSkillItem() { }

    public PassiveSkillItem(T_skillpassive row)
    {
        id = row.PassiveID;
        cfg = row;
        target = row.Passive_target;
        effectType = row.Passive_effect;
        effectid = row.Effectid;
        foreach (var cell in row.Parameter)
        {
            if (cell.Length <= 1) continue;
            var pair = MyUtil.FormaStringList(cell, '|');
            // A key given twice keeps its first value.
            parameter.TryAdd(pair[0], pair[1]);
        }
    }

    /// <summary>The value of parameter <paramref name="key"/>, 0 when the passive has none.</summary>
    public int Param(int key) => parameter.TryGetValue(key, out var v) ? v : 0;

    public int Param(SkillParameter1 key) => Param((int)key);

    public int Param(SkillParameter2 key) => Param((int)key);

    public bool HasParam(int key) => parameter.ContainsKey(key);

    /// <summary>Whether an entry of <see cref="target"/> is <paramref name="kind"/>, or, when <paramref name="anyMatches"/>, 6 (every kind).</summary>
    public bool Targets(int kind, bool anyMatches)
    {
        foreach (var t in target)
            if (t == kind || (anyMatches && t == (int)SkillTarget.SELF_ATT)) return true;
        return false;
    }

    /// <summary>How many entries of <see cref="target"/> match <paramref name="kind"/> (6 counting when <paramref name="anyMatches"/>).</summary>
    public int TargetCount(int kind, bool anyMatches)
    {
        var n = 0;
        foreach (var t in target)
            if (t == kind || (anyMatches && t == (int)SkillTarget.SELF_ATT)) n++;
        return n;
    }

    public int FirstTarget => target.Length > 0 ? target[0] : 0;
}
