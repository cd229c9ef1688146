using Vessaro.Actors;

namespace Vessaro.Tests.Core;

/// <summary>
/// The game's codes (aim types, skill kinds, elements, role kinds, buff kinds, passive kinds and special
/// powers, parameter keys, press kinds, action and AI states, event kinds) are written with their enum
/// members in the combat and run code, so a search for a member finds every place that acts on it.
/// </summary>
public sealed class NamedCodeTests
{
    /// <summary>
    /// Folders directly under src/Vessaro whose files are held to the raw-code rule, subfolders
    /// included. The role-kind test further down covers far more of the repository.
    /// </summary>
    private static readonly string[] Checked = ["Actors", "Skills", "AI", "Run"];

    [Fact]
    public void No_code_in_the_actors_skills_ai_or_run_is_compared_switched_on_or_passed_as_a_bare_number()
    {
        // The sources are read from disk, so the test needs the repository's checkout and not just
        // the built assemblies.
        var game = Path.Combine(RepoFolder.Root, "src", "Vessaro");
        var found = new List<string>();
        // A folder that is missing or renamed makes EnumerateFiles throw, so it cannot drop out of
        // the check unnoticed. Ordinal order and forward slashes keep the list of findings the
        // same across platforms.
        foreach (var folder in Checked)
            foreach (var path in Directory.EnumerateFiles(Path.Combine(game, folder), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                found.AddRange(NamedCodeScan.Find(File.ReadAllText(path), Path.GetRelativePath(game, path).Replace('\\', '/')));
        // The findings are joined into the failure message, so one run shows the full list of
        // places to change.
        Assert.True(found.Count == 0, "write these codes with their enum members:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Each statement must give exactly one finding. The cases cover literals on either side, casts
    /// and null checks, a negative number, patterns, both switch forms, argument slots and keyed
    /// maps. In GetSelSkill(SkillEffectType1.kill_add_hp, 1) the first slot is a member, so the one
    /// finding is for the second slot's SkillType.
    /// </summary>
    [Theory]
    [InlineData("if (skill.SkillAimType == 6) return;", "SkillAimType")]
    [InlineData("if (1 == S.Skill_type) return;", "SkillType")]
    [InlineData("if ((int)(A.skillPassiveMgr?.currSkillType ?? 0) != 1010) return;", "SkillEffectType2")]
    [InlineData("if (e.RoleoType is 5 or 7) return;", "RoleType")]
    [InlineData("if (SkillFx.RoleTypeOf(a) > 4) return;", "RoleType")]
    [InlineData("if (p.effectType is >= 1001 and <= 1014) return;", "SkillEffectType1 or SkillEffectType2")]
    [InlineData("if (row.Passive_effect == -1) return;", "SkillEffectType1 or SkillEffectType2")]
    [InlineData("switch (buff.BuffType) { case 11: break; }", "BuffMgr.BuffType")]
    [InlineData("var n = S.SkillAttr switch { 1 => 2, _ => 0 };", "SkillAttrType")]
    [InlineData("var p = mgr.GetSelSkill(22);", "SkillEffectType1 or SkillEffectType2")]
    [InlineData("var p = mgr.GetSelSkill(SkillEffectType1.kill_add_hp, 1);", "SkillType")]
    [InlineData("var b = A.GetAttChange(24);", "BuffMgr.ChangeAtt")]
    [InlineData("var h = PowerParam(1018);", "SkillParameter2")]
    [InlineData("var id = p.parameter.GetValueOrDefault(1);", "SkillParameter1 or SkillParameter2")]
    [InlineData("var v = mgr.specialPowParm[1024];", "SkillParameter2")]
    [InlineData("Owner.UserSkilAttack(skill, 0, true);", "BtnCtrCdType")]
    [InlineData("if (cdtype == 3) return;", "BtnCtrCdType")]
    [InlineData("if (eventTypeId == 6) return;", "LuckMapEvent")]
    public void The_scan_names_the_file_line_and_enum_of_a_planted_raw_code(string statement, string useEnum)
    {
        // The text is only parsed, never compiled, so names such as skill or mgr need no
        // declaration.
        var found = NamedCodeScan.Find(Planted(statement), "Actors/Planted.cs");
        var only = Assert.Single(found);
        Assert.StartsWith("Actors/Planted.cs:6: ", only);
        Assert.EndsWith("use " + useEnum, only);
    }

    /// <summary>
    /// Statements that look close to a raw code but must pass: a literal cast to its name, counts
    /// compared with 0 on members that are not in the tables, an index into HitBuffid, a lookup in
    /// a map not keyed by a code, and codes mentioned in a comment or a string.
    /// </summary>
    [Theory]
    [InlineData("if (S.Skill_type == (int)SkillType.Basics) return;")]
    [InlineData("switch ((SkillAimType)s.SkillAimType) { case SkillAimType.Bomb: break; }")]
    [InlineData("if (apow == SkillEffectType2.full_hp_add_hurt && skill.BulletId > 0 && skill.HitBuffid[0] > 0) return;")]
    [InlineData("var p = mgr.GetSelSkill(SkillEffectType1.bcr_hurt, S.Skill_type);")]
    [InlineData("var id = p.Param(SkillParameter1.skillID) + firePortList.GetValueOrDefault(1)?.Count ?? 0;")]
    [InlineData("// RoleoType == 5 is a fixed mechanism")]
    [InlineData("Loger.Error(\"SkillAimType == 6 cannot be cast\");")]
    public void The_scan_passes_named_codes_ids_counts_comments_and_texts(string statement) =>
        Assert.Empty(NamedCodeScan.Find(Planted(statement), "Actors/Planted.cs"));

    [Fact]
    public void No_code_of_the_game_its_tools_or_tests_tells_role_kinds_apart_by_their_order()
    {
        // Starts at the repository's root instead of the game's folder, because tools, tests and
        // benchmarks are held to this rule too. The statements in this class are scanned with the
        // rest, and pass because they are string literals.
        var root = RepoFolder.Root;
        var found = new List<string>();
        foreach (var folder in new[] { "src", "tools", "tests", "bench" })
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var file = Path.GetRelativePath(root, path).Replace('\\', '/');
                // Build output can hold generated sources. Whole path parts are compared, so
                // src/Vessaro/obj/A.cs is skipped while a folder named objects would still be
                // read.
                if (file.Split('/').Any(part => part is "bin" or "obj")) continue;
                found.AddRange(NamedCodeScan.FindKindRanges(File.ReadAllText(path), file));
            }
        Assert.True(found.Count == 0, "ask RoleKinds whether a kind is a fighter or a room object:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// A kind may show itself through a member, a call, a cast, or just the bound it is compared
    /// with. Two statements also hold a second comparison that must not count: an equality with
    /// RoleType.Box and a length below 2.
    /// </summary>
    [Theory]
    [InlineData("if (r.RoleoType <= (int)RoleType.strike) return;")]
    [InlineData("if (kind == RoleType.Box || kind < RoleType.Gear) return;")]
    [InlineData("if (SkillFx.RoleTypeOf(owner) >= RoleType.Gear) target = null;")]
    [InlineData("if (r.RoleoType is < 1 or > 7) return;")]
    [InlineData("if (r.RoleoType < 5 && r.Shadow_position.Length < 2) return;")]
    [InlineData("var room = (RoleType)n > RoleType.strike;")]
    [InlineData("if (kind is > RoleType.strike and not RoleType.Box) return;")]
    [InlineData("var rig = act.roleCfg!.RoleoType switch { <= 4 => 1, _ => 2 };")]
    public void The_kind_scan_names_a_kind_told_apart_by_its_order(string statement)
    {
        var only = Assert.Single(NamedCodeScan.FindKindRanges(Planted(statement), "Actors/Planted.cs"));
        Assert.StartsWith("Actors/Planted.cs:6: ", only);
    }

    /// <summary>
    /// Equality and constant patterns over kinds pass, even though they name single kinds. Rolekey
    /// &gt; 4 and SkillAimType &lt; 3 are ranges, but neither member holds a RoleType.
    /// </summary>
    [Theory]
    [InlineData("if (kind == RoleType.Box || RoleKinds.IsFighter(r.RoleoType)) return;")]
    [InlineData("if (RoleoType is (int)RoleType.Gear or (int)RoleType.Pitfall) return;")]
    [InlineData("switch ((RoleType)kind) { case RoleType.Gear: break; }")]
    [InlineData("if (r.Rolekey > 4 && skill.SkillAimType < 3) return;")]
    [InlineData("// RoleoType > 4 is a room object")]
    public void The_kind_scan_passes_kinds_asked_by_member_or_family(string statement) =>
        Assert.Empty(NamedCodeScan.FindKindRanges(Planted(statement), "Actors/Planted.cs"));

    [Fact]
    public void Every_enum_the_scan_asks_for_is_a_type_of_the_game()
    {
        // PlayerAction serves as the handle to the game's assembly.
        var game = typeof(PlayerAction).Assembly;
        // Entries that allow two enums are split at " or ", so "SkillEffectType1 or
        // SkillEffectType2" is checked as two names.
        var named = NamedCodeScan.CodeMembers.Values
            .Concat(NamedCodeScan.CodeArguments.Values.SelectMany(slots => slots.Select(s => s.Enum)))
            .Concat(NamedCodeScan.CodeKeyedMaps.Values)
            .SelectMany(e => e.Split(" or "))
            .Distinct();
        foreach (var name in named)
        {
            // Reflection joins a nested type to its outer type with a plus sign: BuffMgr.BuffType
            // is looked up as BuffMgr+BuffType. Adding the type's own namespace to the comparison
            // finds it in whichever namespace it lives.
            var nested = name.Replace('.', '+');
            var type = game.GetTypes().FirstOrDefault(t => t.FullName == t.Namespace + "." + nested);
            // The pattern fails both for a name that was not found, where type is null, and for a
            // type that is not an enum.
            Assert.True(type is { IsEnum: true }, $"{name} is not an enum of the game");
        }
    }

    // The statement lands on line 6.
    private static string Planted(string statement) =>
        "namespace Vessaro;\npublic partial class PlayerAction\n{\n    private void Planted()\n    {\n        " + statement + "\n    }\n}\n";
}
