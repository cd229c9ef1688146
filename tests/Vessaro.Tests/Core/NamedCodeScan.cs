/*
 * Parses C# source into a Roslyn syntax tree and walks its nodes for places where a game code is
 * written as a number or where role kinds are ranged by order. Find and FindKindRanges are the two
 * entry points; both return a list of messages with file and line, empty when nothing matches.
 * Find looks names up in the three public tables, while FindKindRanges asks IsKind, which falls
 * back on the RoleType entries of CodeMembers. Both rest on NameOf, which reduces an expression to
 * the last name it reads. No types are resolved, so a member is matched by its name whatever
 * object it belongs to, and a new code-holding member is seen once it has a table entry.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vessaro.Tests.Core;

/// <summary>
/// Finds a code of the game written as a bare number: a table column, field, property or parameter whose
/// values are the members of one of the game's enums, compared, switched on or matched against an integer
/// literal, and a literal handed where such a code is asked for (a passive's kind, a parameter key, a buff
/// attribute, a press kind). Reads syntax only, so it knows the code-holding members by name.
/// </summary>
public static class NamedCodeScan
{
    /// <summary>Members (fields, properties, parameters, table columns, calls) whose values are codes, and the enum that names them.</summary>
    public static readonly IReadOnlyDictionary<string, string> CodeMembers = new Dictionary<string, string>
    {
        ["SkillAimType"] = "SkillAimType",
        ["Skill_type"] = "SkillType",
        ["skilltype"] = "SkillType",
        ["sktype"] = "SkillType",
        ["hurtType"] = "SkillType",
        ["SkillAttr"] = "SkillAttrType",
        ["SkillAttrOf"] = "SkillAttrType",
        ["RoleoType"] = "RoleType",
        ["RoleTypeOf"] = "RoleType",
        ["BuffType"] = "BuffMgr.BuffType",
        ["IsAdd"] = "BuffMgr.IsAddBuff",
        ["Buff_lose_type"] = "BuffMgr.BuffLoseType",
        ["Passive_type"] = "PassiveType",
        ["Passive_effect"] = "SkillEffectType1 or SkillEffectType2",
        ["effectType"] = "SkillEffectType1 or SkillEffectType2",
        ["currSkillType"] = "SkillEffectType2",
        ["PowerOf"] = "SkillEffectType2",
        ["Passive_target"] = "SkillTarget",
        ["FirstTarget"] = "SkillTarget",
        ["cdtype"] = "BtnCtrCdType",
        ["currPlayerState"] = "PlayerAction.PlayerState",
        ["StateType"] = "ActorStateType or AiBase.EVENTS",
        ["getNowStateType"] = "ActorStateType",
        ["currStateEvents"] = "AiBase.EVENTS",
        ["currGamePlayMode"] = "GamePlayMode",
        ["eventTypeId"] = "LuckMapEvent",
        ["selEvnetType"] = "LuckMapEvent",
        ["ChapterEffect"] = "T_Chapter.CHAPTEREFFECT",
        ["team"] = "PlayerAction.TEAM",
    };

    /// <summary>Calls whose argument at an index is a code.</summary>
    public static readonly IReadOnlyDictionary<string, (int Index, string Enum)[]> CodeArguments = new Dictionary<string, (int, string)[]>
    {
        // Indexes count from zero, and a method can have several slots that are tested apart from
        // one another. A call to GetSelSkill with two number literals therefore gives two
        // findings, one for each enum.
        ["GetSelSkill"] = [(0, "SkillEffectType1 or SkillEffectType2"), (1, "SkillType")],
        ["ChacekEffectType"] = [(0, "SkillTarget"), (1, "SkillEffectType1 or SkillEffectType2")],
        ["ChacekHasEffectType"] = [(0, "SkillTarget"), (1, "SkillEffectType1 or SkillEffectType2")],
        ["PowerParam"] = [(0, "SkillParameter2")],
        ["SpecialParam"] = [(0, "SkillParameter2")],
        ["Param"] = [(0, "SkillParameter1 or SkillParameter2")],
        ["HasParam"] = [(0, "SkillParameter1 or SkillParameter2")],
        ["GetAttChange"] = [(0, "BuffMgr.ChangeAtt")],
        ["GetChangeAtt"] = [(0, "BuffMgr.ChangeAtt")],
        ["AddSkillHurtUp"] = [(1, "BuffMgr.ChangeAtt")],
        ["CheckDodgeRate"] = [(1, "BuffMgr.ChangeAtt")],
        ["CheckHasBuffType"] = [(0, "BuffMgr.BuffType")],
        ["RemoveBuffType"] = [(0, "BuffMgr.BuffType")],
        ["CheckAddHurtType"] = [(0, "SkillAttrType")],
        ["CheckReduceHurtType"] = [(0, "SkillAttrType")],
        ["CheckResistType"] = [(0, "SkillResistType")],
        ["CheckContinueFire"] = [(0, "SkillType")],
        ["CheckTogetherFire"] = [(0, "SkillType")],
        ["CheckSersFire"] = [(0, "SkillType")],
        ["GetBulletDisPB"] = [(0, "SkillType")],
        ["GetRepelDis"] = [(0, "SkillType")],
        ["GetHurtTargetBurn"] = [(0, "SkillType")],
        ["GetKillTargetBackHpPB"] = [(0, "SkillType")],
        ["CheckBaseHitExplode"] = [(0, "SkillTarget")],
        ["GetAddAtkPB"] = [(1, "SkillType")],
        ["GetAddAtkPB2"] = [(1, "SkillType")],
        ["GetMinusRadomAngle"] = [(0, "SkillType")],
        ["UserSkilAttack"] = [(1, "BtnCtrCdType")],
        ["PlaySkill"] = [(0, "BtnCtrCdType")],
        ["GetMyEquipProperty"] = [(0, "EquipProperty")],
        ["ShowLuckMonster"] = [(0, "LuckMapEvent")],
    };

    /// <summary>Maps keyed by a code: an index or a key lookup with a literal is a raw code too.</summary>
    public static readonly IReadOnlyDictionary<string, string> CodeKeyedMaps = new Dictionary<string, string>
    {
        ["parameter"] = "SkillParameter1 or SkillParameter2",
        ["specialPowParm"] = "SkillParameter2",
        ["_actorState"] = "ActorStateType",
        ["states"] = "AiBase.EVENTS",
    };

    /// <summary>
    /// Calls whose first argument is a key. The name alone proves nothing, since many maps have
    /// these methods; the receiver must also be listed in CodeKeyedMaps, so
    /// firePortList.GetValueOrDefault(1) passes.
    /// </summary>
    private static readonly HashSet<string> KeyLookups = ["GetValueOrDefault", "TryGetValue", "ContainsKey", "Remove", "TryAdd"];

    /// <summary>Each raw code in <paramref name="source"/>, as "file:line: what; use the enum".</summary>
    public static List<string> Find(string source, string file)
    {
        // Parsing needs no compilation or references, and a syntax error gives a tree with
        // diagnostics instead of an exception. Comments are trivia and string contents are single
        // tokens, so code quoted in either never becomes a node that the walk could match.
        var root = CSharpSyntaxTree.ParseText(source).GetRoot();
        var found = new List<string>();
        void Report(SyntaxNode at, string what, string useEnum)
        {
            // Roslyn counts lines from zero, while editors and the messages count from one.
            var line = at.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            // The enum's name ends the message, and the tests check it there with EndsWith.
            found.Add($"{file}:{line}: {what}: use {useEnum}");
        }

        // The walk visits nested nodes too, and each node is judged by itself: two raw comparisons
        // joined by && give two findings, and a call inside a switch arm is still seen.
        foreach (var node in root.DescendantNodes())
        {
            switch (node)
            {
                // Equality and ordering operators both count here, since a bare number hides the
                // code's name in either case.
                case BinaryExpressionSyntax b when IsComparison(b.Kind()):
                {
                    // The literal may stand on either side. For 1 == S.Skill_type the right side
                    // is no literal, so the second branch finds Skill_type and reports "1 ==
                    // Skill_type: use SkillType". The else keeps it to one finding per comparison.
                    // Indexing CodeMembers cannot miss, because CodeOf returns a name only when it
                    // is a key there.
                    if (IsIntLiteral(b.Right) && CodeOf(b.Left) is { } l) Report(b, $"{l} {b.OperatorToken.Text} {b.Right}", CodeMembers[l]);
                    else if (IsIntLiteral(b.Left) && CodeOf(b.Right) is { } r) Report(b, $"{b.Left} {b.OperatorToken.Text} {r}", CodeMembers[r]);
                    break;
                }
                // The whole pattern gives one finding however many numbers it holds: RoleoType is
                // 5 or 7 is reported once, with the pattern's text in the message.
                case IsPatternExpressionSyntax p when CodeOf(p.Expression) is { } name && HasIntLiteral(p.Pattern):
                    Report(p, $"{name} is {p.Pattern}", CodeMembers[name]);
                    break;
                // Labels are reported one by one, at their own lines, so a long switch shows which
                // cases still hold numbers.
                case SwitchStatementSyntax s when CodeOf(s.Expression) is { } name:
                    // A plain case 11: is a CaseSwitchLabelSyntax, while a label with a pattern or
                    // a when clause, such as case 1 or 2:, is a CasePatternSwitchLabelSyntax; both
                    // kinds must be tested. The label's text carries its colon, which is trimmed
                    // so that the message reads "switch on BuffType, case 11".
                    foreach (var label in s.Sections.SelectMany(x => x.Labels))
                        if (label is CaseSwitchLabelSyntax c && IsIntLiteral(c.Value)
                            || label is CasePatternSwitchLabelSyntax cp && HasIntLiteral(cp.Pattern))
                            Report(label, $"switch on {name}, {label.ToString().TrimEnd(':')}", CodeMembers[name]);
                    break;
                // Only the arm's pattern is tested, not its result. In SkillAttr switch { 1 => 2,
                // _ => 0 } the first arm is reported for its 1; the 2 and 0 are plain results, and
                // the discard holds no literal.
                case SwitchExpressionSyntax s when CodeOf(s.GoverningExpression) is { } name:
                    foreach (var arm in s.Arms)
                        if (HasIntLiteral(arm.Pattern)) Report(arm, $"{name} switch, arm {arm.Pattern}", CodeMembers[name]);
                    break;
                case InvocationExpressionSyntax call:
                {
                    // The receiver is dropped here, so mgr.GetSelSkill(22) and GetSelSkill(22) are
                    // treated alike.
                    var method = NameOf(call.Expression);
                    // An expression without a simple name, such as a delegate taken from an array
                    // and called, has nothing to look up. The break leaves the switch, and the
                    // walk goes on with the next node.
                    if (method == null) break;
                    var args = call.ArgumentList.Arguments;
                    // A slot beyond the arguments given is skipped, as the call may leave out
                    // optional ones: GetSelSkill(22) is tested at index 0, and index 1 fails the
                    // check against a count of 1. Named arguments are skipped because their
                    // position does not tell which parameter they fill. Messages count arguments
                    // from one, so the 0 in UserSkilAttack(skill, 0, true) is "at argument 2".
                    if (CodeArguments.TryGetValue(method, out var slots))
                        foreach (var (index, useEnum) in slots)
                            if (index < args.Count && args[index].NameColon == null && IsIntLiteral(args[index].Expression))
                                Report(call, $"{method}({args[index]}) at argument {index + 1}", useEnum);
                    // This test is separate from the slot test above and needs the dotted form,
                    // because the receiver's name decides whether the key is a code. For
                    // p.parameter.GetValueOrDefault(1) the method is GetValueOrDefault, the map is
                    // parameter, and the message reads "parameter.GetValueOrDefault(1)".
                    if (KeyLookups.Contains(method) && call.Expression is MemberAccessExpressionSyntax m
                        && NameOf(m.Expression) is { } map && CodeKeyedMaps.TryGetValue(map, out var keyEnum)
                        && args.Count > 0 && IsIntLiteral(args[0].Expression))
                        Report(call, $"{map}.{method}({args[0]})", keyEnum);
                    break;
                }
                // The indexer form of the same lookup. A collection not listed in CodeKeyedMaps
                // passes, so HitBuffid[0] is taken as an ordinary position, while
                // specialPowParm[1024] is reported.
                case ElementAccessExpressionSyntax e when NameOf(e.Expression) is { } map && CodeKeyedMaps.TryGetValue(map, out var keyEnum)
                                                          && e.ArgumentList.Arguments.Count == 1 && IsIntLiteral(e.ArgumentList.Arguments[0].Expression):
                    Report(e, $"{map}[{e.ArgumentList.Arguments[0]}]", keyEnum);
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// Each place in <paramref name="source"/> that tells role kinds apart by their order (a kind compared with
    /// &lt;, &lt;=, &gt; or &gt;=, or matched against a relational pattern), as "file:line: what; ask RoleKinds".
    /// Which kinds are fighters and which room objects is <c>RoleKinds</c>' alone: a kind numbered after the
    /// room objects is no room object.
    /// </summary>
    public static List<string> FindKindRanges(string source, string file)
    {
        // Same parse and walk as Find, with a different question: a range over kinds is reported
        // even when its bound is an enum member, because it leans on the order of the numbers.
        var root = CSharpSyntaxTree.ParseText(source).GetRoot();
        var found = new List<string>();
        void Report(SyntaxNode at)
        {
            // Turned from Roslyn's zero-based line to the one-based line of an editor.
            var line = at.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            // The matched node's own text is quoted. No enum is offered, since writing the bound
            // as a member would still be a range.
            found.Add($"{file}:{line}: {at}: ask RoleKinds for the kind's family");
        }

        foreach (var node in root.DescendantNodes())
        {
            switch (node)
            {
                // One side being a kind is enough. In kind < RoleType.Gear the name kind is
                // unknown to the tables, but RoleType.Gear marks the comparison. An || or &&
                // around it is not relational, so the outer expression adds no second finding.
                case BinaryExpressionSyntax b when IsRelational(b.Kind()) && (IsKind(b.Left) || IsKind(b.Right)):
                    Report(b);
                    break;
                // Whether the matched value is a kind is worked out once and passed down the
                // pattern. RoleoType is < 1 or > 7 counts through its value; kind is >
                // RoleType.strike counts through its bound.
                case IsPatternExpressionSyntax p when RangesOverKind(p.Pattern, IsKind(p.Expression)):
                    Report(p);
                    break;
                // Reported once at the switch, however many arms hold a range, unlike Find, which
                // reports arm by arm.
                case SwitchExpressionSyntax s when s.Arms.Any(a => RangesOverKind(a.Pattern, IsKind(s.GoverningExpression))):
                    Report(s);
                    break;
                // A relational test can stand only in a pattern label, so plain constant labels
                // are left out. The finding is placed at the switch statement, not at the label.
                case SwitchStatementSyntax s when s.Sections.SelectMany(x => x.Labels).OfType<CasePatternSwitchLabelSyntax>()
                    .Any(l => RangesOverKind(l.Pattern, IsKind(s.Expression))):
                    Report(s);
                    break;
            }
        }
        return found;
    }

    /// <summary>
    /// The four ordering operators, without == and !=: asking for one kind by its member does not
    /// depend on how the kinds are numbered.
    /// </summary>
    private static bool IsRelational(SyntaxKind k) => k is SyntaxKind.LessThanExpression or SyntaxKind.LessThanOrEqualExpression
        or SyntaxKind.GreaterThanExpression or SyntaxKind.GreaterThanOrEqualExpression;

    /// <summary>A relational pattern in <paramref name="p"/> over a kind: any, when the matched value is a kind, else one whose bound is.</summary>
    private static bool RangesOverKind(PatternSyntax p, bool overKind) => p switch
    {
        RelationalPatternSyntax r => overKind || IsKind(r.Expression),
        BinaryPatternSyntax b => RangesOverKind(b.Left, overKind) || RangesOverKind(b.Right, overKind),
        UnaryPatternSyntax u => RangesOverKind(u.Pattern, overKind),
        ParenthesizedPatternSyntax pp => RangesOverKind(pp.Pattern, overKind),
        _ => false,
    };

    /// <summary>A role kind: a <c>RoleType</c> member or cast, or a member that holds one (<c>RoleoType</c>, <c>RoleTypeOf</c>).</summary>
    private static bool IsKind(ExpressionSyntax e) => e switch
    {
        CastExpressionSyntax c => IsRoleType(c.Type) || IsKind(c.Expression),
        ParenthesizedExpressionSyntax p => IsKind(p.Expression),
        PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } s => IsKind(s.Operand),
        BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } b => IsKind(b.Left),
        MemberAccessExpressionSyntax { Expression: var owner } when IsRoleType(owner) => true,
        _ => CodeOf(e) is { } name && CodeMembers[name] == "RoleType",
    };

    /// <summary>
    /// Takes any node because the type's name comes in several shapes: the type of a cast is a
    /// plain or qualified name, while the owner in RoleType.Box or Vessaro.RoleType.Box is an
    /// expression. Just the last part of a longer name is compared.
    /// </summary>
    private static bool IsRoleType(SyntaxNode t) => t switch
    {
        IdentifierNameSyntax id => id.Identifier.Text == "RoleType",
        QualifiedNameSyntax q => q.Right.Identifier.Text == "RoleType",
        MemberAccessExpressionSyntax m => m.Name.Identifier.Text == "RoleType",
        _ => false,
    };

    /// <summary>
    /// IsRelational's four operators plus equality and inequality; Find uses this wider set.
    /// </summary>
    private static bool IsComparison(SyntaxKind k) => k is SyntaxKind.EqualsExpression or SyntaxKind.NotEqualsExpression
        or SyntaxKind.LessThanExpression or SyntaxKind.LessThanOrEqualExpression
        or SyntaxKind.GreaterThanExpression or SyntaxKind.GreaterThanOrEqualExpression;

    /// <summary>The code member an expression reads, seen through casts, brackets, null checks and defaults.</summary>
    private static string? CodeOf(ExpressionSyntax e)
    {
        // A result that is not null is a key of CodeMembers, and callers index the table with it
        // unchecked. Keep that promise when changing the filter.
        var name = NameOf(e);
        return name != null && CodeMembers.ContainsKey(name) ? name : null;
    }

    /// <summary>
    /// Peels wrappers until a name is left, and gives null for other shapes such as arithmetic. For
    /// (int)(A.skillPassiveMgr?.currSkillType ?? 0) it goes through the cast, the brackets, the
    /// left side of ??, and the part after ?. to reach currSkillType. A call yields its method's
    /// name, so RoleTypeOf(a) is seen as RoleTypeOf and can sit in the same table as fields.
    /// </summary>
    private static string? NameOf(ExpressionSyntax e) => e switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
        MemberBindingExpressionSyntax mb => mb.Name.Identifier.Text,
        ConditionalAccessExpressionSyntax c => NameOf(c.WhenNotNull),
        InvocationExpressionSyntax i => NameOf(i.Expression),
        CastExpressionSyntax c => NameOf(c.Expression),
        ParenthesizedExpressionSyntax p => NameOf(p.Expression),
        PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } s => NameOf(s.Operand),
        BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } b => NameOf(b.Left),
        _ => null,
    };

    /// <summary>
    /// The parser stores -1 as a minus applied to the literal 1, hence the step through the unary
    /// operator. The check on the token's value leaves out fractions: 1.5 is a numeric literal too,
    /// but its value is a double.
    /// </summary>
    private static bool IsIntLiteral(ExpressionSyntax e) => e switch
    {
        LiteralExpressionSyntax l => l.IsKind(SyntaxKind.NumericLiteralExpression) && l.Token.Value is int or long or uint,
        PrefixUnaryExpressionSyntax u when u.IsKind(SyntaxKind.UnaryMinusExpression) => IsIntLiteral(u.Operand),
        ParenthesizedExpressionSyntax p => IsIntLiteral(p.Expression),
        _ => false,
    };

    /// <summary>
    /// Finds a number anywhere in a combined pattern. For &gt;= 1001 and &lt;= 1014 the left half
    /// already answers true. Pattern shapes not listed, such as a discard or a declaration, answer
    /// false.
    /// </summary>
    private static bool HasIntLiteral(PatternSyntax p) => p switch
    {
        ConstantPatternSyntax c => IsIntLiteral(c.Expression),
        RelationalPatternSyntax r => IsIntLiteral(r.Expression),
        BinaryPatternSyntax b => HasIntLiteral(b.Left) || HasIntLiteral(b.Right),
        UnaryPatternSyntax u => HasIntLiteral(u.Pattern),
        ParenthesizedPatternSyntax pp => HasIntLiteral(pp.Pattern),
        _ => false,
    };
}
