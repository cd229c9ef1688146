/*
 * Checks that the content validator reports broken actor data with the exact finding a content
 * author would read. The two theories take a name, an edit and the expected text; each test loads
 * the tables through its own GameRig, applies the edit in memory and searches the findings. Bundle
 * cases also hand the edited bundle index to the validator, while table cases call it without one.
 * The last tests cover a clip missing from a model and role kinds that are unknown or have no
 * family.
 */
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Actors;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the cases
/// edit the static Config tables.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ActorContentTests
{
    private static BundleIndex Shipped() => BundleIndex.Load(Path.Combine(TableKit.ShippedContent, "bundles"))!;

    /// <summary>
    /// Builds a monster template that is right in its name and team, so only the rig passed in can
    /// be at fault. The rig points go under a child named Body, which is why a missing one is
    /// reported as "Body/weapon".
    /// </summary>
    private static string Role(string name, string rig) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Monster", "props": { "team": "MONSTER" } } ],
          "children": [ { "name": "Body", "children": [ {{rig}} ] } ] }
        """;

    /// <summary>
    /// Each edit breaks one thing and leaves the neighbouring rules satisfied. FireSersPort, for
    /// instance, has two layouts, enough for the count, and its y/p pair is complete, so x/p
    /// without its "a" child is the fault. The 2005 case ignores the bundles and strips the role
    /// from the wave table instead; its prefix includes the bar, so a longer id such as 20051 would
    /// not match. In the last case a template is present, but its text is an empty array, and the
    /// finding still calls it missing.
    /// </summary>
    public static TheoryData<string, Action<BundleIndex>, string> BrokenBundles => new()
    {
        { "a rig point", b => b.AddTemplate("role", "2001", Role("2001", """{ "name": "body" }, { "name": "head" }, { "name": "foot" }""")),
            "T_Role_Info 2001 (bundles/role/2001.json): rig point \"Body/weapon\" is missing" },
        { "the monster's team", b => b.AddTemplate("role", "2003", """{ "name": "2003", "components": [ { "type": "Monster" } ] }"""),
            "T_Role_Info 2003 (bundles/role/2003.json): the Monster component must set team MONSTER" },
        { "a second layout", b => b.AddTemplate("prefab", "FirePort", """{ "name": "FirePort", "children": [ { "name": "one", "children": [ { "name": "p", "children": [ { "name": "m" }, { "name": "a" } ] } ] } ] }"""),
            "bundles/prefab/FirePort.json: 1 layout(s); at least 2 are needed" },
        { "an aim marker", b => b.AddTemplate("prefab", "FireSersPort", """{ "name": "FireSersPort", "children": [ { "name": "x", "children": [ { "name": "p", "children": [ { "name": "m" } ] } ] }, { "name": "y", "children": [ { "name": "p", "children": [ { "name": "m" }, { "name": "a" } ] } ] } ] }"""),
            "bundles/prefab/FireSersPort.json: port pair \"x/p\" needs a muzzle and an aim marker" },
        { "the trap's hit-box layer", b => b.AddTemplate("role", "4002", """
            { "name": "4002", "components": [ { "type": "Monster", "props": { "team": "MONSTER" } } ], "children": [
              { "name": "body", "components": [ { "type": "SpriteRenderer" }, { "type": "ClipPlayer", "props": { "clips": "role:4002" } } ] },
              { "name": "head" }, { "name": "foot" },
              { "name": "weapon", "children": [ { "name": "Bullet" },
                { "name": "sword", "layer": "enemy", "components": [ { "type": "BoxCollider2D" }, { "type": "PitfallCollideEvent" } ] } ] } ] }
            """),
            "T_Role_Info 4002 (bundles/role/4002.json): the trap's hit box \"weapon/sword\" must be on layer Pitfall" },
        { "a monster no room brings in", _ => { foreach (var g in Vessaro.Tables.Config.mapMonsterGroup.itemData.Values.SelectMany(l => l)) g.Enermy_group = g.Enermy_group.Where(c => !c.StartsWith("2005|", StringComparison.Ordinal)).ToArray(); },
            "T_Role_Info 2005: a monster no room brings in never fights; put it in a wave of T_mapMonsterGroup whose group a room draws (T_mapMonster Enermy_id; or T_mapChapter's challenge, angel and devil rooms, T_fixedMap, a summoning skill), or name it a boss of T_mapChapter" },
        { "a named template", b => b.AddTemplate("effect", "MyTargetEff", "[]"), "bundles/effect: template MyTargetEff is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void The_content_check_fails_on_a_missing_piece_of_an_actor(string what, Action<BundleIndex> breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        var bundles = Shipped();
        // The untouched content must give no findings first; otherwise a finding below could not
        // be put down to the edit.
        Assert.Empty(ContentValidator.Check(bundles));

        breakIt(bundles);

        var found = ContentValidator.Check(bundles);
        // Contains compares whole findings, so a changed word in the validator's text fails the
        // case. Further findings caused by the same edit are allowed.
        Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    // The kinds as the check lists them, and the first number after the last of them.
    private static readonly string Kinds = string.Join(", ", Enum.GetValues<RoleType>().Select(k => $"{(int)k} {k}"));
    /// <summary>
    /// Taken from the enum's maximum, so the number stays out of range when a kind is added at the
    /// end.
    /// </summary>
    private static readonly int AfterTheLastKind = (int)Enum.GetValues<RoleType>().Max() + 1;

    /// <summary>
    /// The edits are delegates because the tables they reach into are loaded only inside the test.
    /// Values sit close to the rule they break: "at" has exactly 2 characters where more than 2 are
    /// needed, and Shadow_scale gets 1 number where 3 are needed. A finding may name another row
    /// than the edited one: the clip of action 20001 is reported on skill 2101, which uses it.
    /// </summary>
    public static TheoryData<string, Action, string> BrokenTables => new()
    {
        { "a colour", () => Vessaro.Tables.Config.Role_Info.GetData(2002)!.Role_color = "pink",
            "T_Role_Info 2002: Role_color \"pink\" is not a colour (hex RRGGBB or RRGGBBAA)" },
        { "a low-health maximum", () => Vessaro.Tables.Config.Buff.itemData[99301] = new T_Buff { Key = 99301, BuffType = 0, Buff_affect_type = 3, Attr = ["1|20"] },
            "T_Buff 99301: a buff that counts only at low HP (Buff_affect_type 3) must not change the maximum HP (attribute 1)" },
        { "an attack clip", () => Vessaro.Tables.Config.action.GetData(20001)!.Animation = "at",
            "T_skilldata 2101: Action_id 20001 plays \"at\", which names no clip (it needs more than 2 characters)" },
        { "a kind after the last", () => Vessaro.Tables.Config.Role_Info.GetData(2003)!.RoleoType = AfterTheLastKind,
            $"T_Role_Info 2003: RoleoType {AfterTheLastKind} is no kind of RoleType ({Kinds})" },
        { "no kind", () => Vessaro.Tables.Config.Role_Info.GetData(4003)!.RoleoType = 0,
            $"T_Role_Info 4003: RoleoType 0 is no kind of RoleType ({Kinds})" },
        { "a fighter's look time", () => Vessaro.Tables.Config.Role_Info.GetData(2002)!.ATKSPD = [],
            "T_Role_Info 2002: ATKSPD needs two numbers" },
        { "a fighter's shadow", () => Vessaro.Tables.Config.Role_Info.GetData(2004)!.Shadow_scale = [1f],
            "T_Role_Info 2004: Shadow_position needs 2 numbers and Shadow_scale 3" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_content_check_fails_on_an_actor_row_the_game_cannot_use(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();

        breakIt();

        // The message argument is evaluated even when the test passes, so the validator runs twice
        // here.
        Assert.True(ContentValidator.Check().Contains(expected), what + ": " + string.Join(" / ", ContentValidator.Check()));
    }

    [Fact]
    public void The_content_check_fails_on_a_clip_a_model_lacks()
    {
        using var rig = new GameRig().WithTables();
        // "melt" is long enough for the clip name length rule, so the fault shows only when the
        // name is looked up among the model's clips. That is why the bundles are passed below.
        Vessaro.Tables.Config.action.GetData(20003)!.Animation = "melt";

        var found = ContentValidator.Check(Shipped());

        Assert.Contains("T_Role_Info 2001 (bundles/role/2001.json): model 2001 has no clip \"melt\"", found);
    }

    [Fact]
    public void A_role_of_no_kind_is_named_once_and_not_also_for_the_rig_of_a_family_it_does_not_have()
    {
        using var rig = new GameRig().WithTables();
        var none = Enum.GetValues<Vessaro.Actors.RoleType>().Max(k => (int)k) + 1;
        Vessaro.Tables.Config.Role_Info.GetData(2008)!.RoleoType = none;

        // Keeps only this role's findings, so that the count below is about role 2008 alone.
        var found = ContentValidator.Check(Shipped()).Where(f => f.StartsWith("T_Role_Info 2008", StringComparison.Ordinal)).ToList();

        // A count of one is the point: a second finding about the rig would fail the test. Only
        // the start is compared, as the text goes on to list the kinds.
        Assert.True(found.Count == 1 && found[0].StartsWith($"T_Role_Info 2008: RoleoType {none} is no kind of RoleType", StringComparison.Ordinal), string.Join(" / ", found));
    }

    [Fact]
    public void A_kind_without_its_family_is_told_where_its_arm_goes_and_is_left_out_of_the_kinds_listed()
    {
        // The real mapping with one gap: Box answers None and other kinds go through FamilyOf.
        RoleFamily NoBox(RoleType k) => k == RoleType.Box ? RoleFamily.None : k.FamilyOf();

        // The same kind 7 gives a finding with the gap and null with the real mapping, so null
        // means nothing to report. Number 0 is no kind, which makes the finding list the valid
        // ones, and Box must be absent there.
        Assert.Equal("RoleoType 7 (Box) belongs to no family: give it its arm in RoleKinds.FamilyOf", ActorContentCheck.KindFinding(7, NoBox));
        Assert.DoesNotContain("Box", ActorContentCheck.KindFinding(0, NoBox));
        Assert.Null(ActorContentCheck.KindFinding(7, RoleKinds.FamilyOf));
    }
}
