/*
 * Breaks the shipped content in one known way at a time and expects the content validator to
 * report it in exact words. The data sets pair a change with its message; the theories load the
 * tables, confirm a clean report, apply the change and check again. Table faults are found from
 * the rows alone, while the bundle faults also need the index of templates passed in. The last
 * test changes that index and leaves the tables as they are.
 */
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using TableKit = Vessaro.Tests.Tables.Tables;

namespace Vessaro.Tests.Skills;

/// <summary>
/// The changes are made to rows behind the static Config, so these tests must not run beside others
/// that read it; sharing the collection keeps them one after another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SkillContentTests
{
    private static BundleIndex Shipped() => BundleIndex.Load(Path.Combine(TableKit.ShippedContent, "bundles"))!;

    // The effect kinds' numbers as the check lists them (runs of consecutive numbers, "a to b"), and the first after the last.
    private static readonly List<int> EffectNumbers = Enum.GetValues<SkillEffectType1>().Select(k => (int)k)
        .Concat(Enum.GetValues<SkillEffectType2>().Select(k => (int)k)).Distinct().Order().ToList();
    /// <summary>
    /// Static initialisers run from top to bottom, so this has to stay below EffectNumbers, which
    /// it reads. Being one past the highest number, it remains an invalid kind when new kinds are
    /// added.
    /// </summary>
    private static readonly int AfterTheLastEffect = EffectNumbers[^1] + 1;
    /// <summary>
    /// In a sorted list without duplicates, number minus index stays the same along a consecutive
    /// run, so it serves as the group key. For example 1, 2, 3, 5, 6 give keys 1, 1, 1, 2, 2 and
    /// the text "1 to 3, 5 to 6".
    /// </summary>
    private static string EffectRuns => string.Join(", ", EffectNumbers
        .Select((n, i) => (n, run: n - i)).GroupBy(x => x.run, x => x.n)
        .Select(g => g.Count() == 1 ? $"{g.First()}" : $"{g.First()} to {g.Last()}"));

    /// <summary>
    /// The changes are delegates because the data is built before a test has loaded its tables; run
    /// here, they would not touch that test's rows. The message names the row where the check finds
    /// the fault, which may not be the row changed: setting Continuous to 0 on skill 3206 is
    /// reported under 3204, the turret that fires it.
    /// </summary>
    public static TheoryData<string, Action, string> TableFaults => new()
    {
        { "volley without a projectile", () => Config.skilldata.GetData(2301)!.BulletId = 0, "T_skilldata 2301: SkillAimType 1 needs a BulletId" },
        { "pattern of no kind", () => Config.skilldata.GetData(3201)!.Bullettype = 3, "T_skilldata 3201: a bullet pattern needs Bullettype 4, 5, 6, 7 or 9, not 3" },
        { "pattern that never steps", () => Config.skilldata.GetData(3201)!.ContinuousCD = 0f, "T_skilldata 3201: a stepped pattern needs a ContinuousCD above 0" },
        { "turret without volleys", () => Config.skilldata.GetData(3206)!.Continuous = 0, "T_skilldata 3204: the turret's skill 3206 fires no volley (Continuous 0)" },
        { "turret dropped every frame", () => Config.skilldata.GetData(3204)!.ContinuousCD = 0f, "T_skilldata 3204: a turret-dropping shot needs a ContinuousCD above 0" },
        { "blast that is no bomb", () => Config.skilldata.GetData(3205)!.SkillAimType = 1, "T_skilldata 3202: HitbulletID 3205 is a blast (SpecialSkill 3) and must be a bomb (SkillAimType 6)" },
        { "hit shot that flies off", () => { Config.skilldata.GetData(3205)!.SpecialSkill = 0; Config.BulletEffect.GetData(6106)!.Speed = 5f; }, "T_skilldata 3202 HitbulletID: skill 3205's projectile 6106 must have Speed 0, or it flies to the world's origin" },
        { "passive without its skill", () => Config.skillpassive.GetData(6)!.Parameter = ["17|3003"], "T_skillpassive 6: effect 8 needs parameter 1 (the skill whose buffs it gives)" },
        { "effect of no kind", () => Config.skillpassive.GetData(20)!.Passive_effect = AfterTheLastEffect, $"T_skillpassive 20: Passive_effect {AfterTheLastEffect} is no effect kind ({EffectRuns})" },
        { "explosion that is no bomb", () => Config.skillpassive.GetData(22)!.Parameter = ["1024|1907"], "T_skillpassive 22: parameter 1024 names skill 1907, which is not a bomb (SkillAimType 6)" },
        { "periodic stun", () => { var b = Config.Buff.GetData(3005)!; b.Buff_affect_type = 1; b.Trigger_time = 1f; }, "T_Buff 3005: a buff of type 3 sets a lasting state and must not act periodically (its undo runs once)" },
        { "darkness from the hero", () => Config.skilldata.GetData(1001)!.HitBuffid = [3012], "T_skilldata 1001: a skill of the hero's side gives buff 3012, whose darkness or silence would fall on the player whoever carries it" },
    };

    [Theory]
    [MemberData(nameof(TableFaults))]
    public void The_content_check_reports_a_skill_table_fault(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        // The report must be empty first, so that what is found later comes from the change. It
        // also exposes a change left behind by an earlier case.
        Assert.Empty(ContentValidator.Check());
        breakIt();
        var found = ContentValidator.Check();
        // Looks for the expected line among all those found, since one change may cause several
        // reports; on failure the full list is shown.
        Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    /// <summary>
    /// These faults lie between a row and its template: a name with no template, a template lacking
    /// the part its skill needs, or a passive that no list offers. They are checked with the bundle
    /// index, and the message gives the template's path where that template is missing.
    /// </summary>
    public static TheoryData<string, Action, string> BundleFaults => new()
    {
        { "projectile template", () => Config.BulletEffect.GetData(6005)!.Ico = "6999", "T_BulletEffect 6005 (bundles/effect/6999.json): no template 6999" },
        { "bomb without its part", () => Config.skilldata.GetData(1905)!.BulletId = 6001, "T_skilldata 1905: template 6001 of its projectile row 6001 has no BombEffect (a bomb)" },
        { "spray without its part", () => Config.skilldata.GetData(2502)!.BulletId = 6101, "T_skilldata 2502: template 6101 of its projectile row 6101 has no EjectEffect (a spray)" },
        { "passive no list offers", () => Config.skillList.GetData(1)!.RemoveAll(r => r.Passive_id == 15),
            "T_skillpassive 15: a Magic passive (Passive_type 1) that no T_skillList row offers is never given; add it to a group (the level-up pick draws from the groups T_eventMap 1 names)" },
        { "effect template", () => Config.Effect.itemData[5999] = new T_Effect { Id = 5999, DurationTime = 1f }, "T_Effect 5999 (bundles/effect/5999.json): no template 5999" },
    };

    [Theory]
    [MemberData(nameof(BundleFaults))]
    public void The_content_check_reports_a_missing_template_or_part(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig().WithTables();
        Assert.Empty(ContentValidator.Check(Shipped()));
        breakIt();
        var found = ContentValidator.Check(Shipped());
        Assert.True(found.Contains(expected), what + ": " + string.Join(" / ", found));
    }

    [Fact]
    public void A_template_naming_a_missing_sprite_or_clip_is_reported()
    {
        using var rig = new GameRig().WithTables();
        var index = Shipped();
        // Takes the place of template 5001, which an existing effect row already names, so no
        // table change is needed to lead the check to it. The clip source is a real model and just
        // the default clip is unknown, so the second message concerns the clip and not a missing
        // model.
        index.AddTemplate("effect", "5001", """
            { "name": "5001", "components": [ { "type": "EffectPlay" } ], "children": [ { "name": "look", "components": [
              { "type": "SpriteRenderer", "props": { "sprite": "effect:nothing_0" } },
              { "type": "ClipPlayer", "props": { "clips": "effect:5001", "defaultClip": "burst" } } ] } ] }
            """);
        var found = ContentValidator.Check(index);
        Assert.Contains("T_Effect 5001 (bundles/effect/5001.json): SpriteRenderer names sprite \"effect:nothing_0\", which no atlas holds", found);
        Assert.Contains("T_Effect 5001 (bundles/effect/5001.json): model 5001 has no clip \"burst\"", found);
    }
}
