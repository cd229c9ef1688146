/*
 * Checks the namespaces of the game assembly against a layer plan. Game holds the ArchUnitNET
 * model of that assembly and Plan the layers with their exceptions; LayerRule turns the two into a
 * dependency rule and a list of stale exceptions. The tests on the real game look for forbidden
 * uses, exceptions without a use, and namespaces missing from the plan. The last test runs the
 * same machinery on the two-type Floor and Roof fixture, to prove that a breach is reported at
 * all.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Vessaro.Actors;

namespace Vessaro.Tests.Core;

/// <summary>The folders of the game are layers: src/Vessaro/README.md ("Layers") draws them and names each upward use kept.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Loading the assembly is done on first use and the model is then shared by the tests;
    /// PlayerAction only serves to find the assembly.
    /// </summary>
    private static readonly Lazy<Architecture> Game = new(() => new ArchLoader().LoadAssemblies(typeof(PlayerAction).Assembly).Build());

    /// <summary>
    /// Order matters: a namespace's index in Layers is its level, and those in one row, like
    /// Actors, Skills and AI at 5, may use each other. Allowed is keyed by the using namespace and
    /// lists outermost type names without namespace or generic arity, so moving a type to another
    /// namespace keeps its exception valid.
    /// </summary>
    internal static readonly LayerRule Plan = new()
    {
        Layers =
        [
            ["Vessaro.Core"],
            ["Vessaro.Tables"],
            ["Vessaro.Profile"],
            ["Vessaro.Services"],
            ["Vessaro.UI"],
            ["Vessaro.Actors", "Vessaro.Skills", "Vessaro.AI"],
            ["Vessaro.Run"],
            ["Vessaro.Windows"],
            ["Vessaro.Boot"],
        ],
        Roots = ["Vessaro.Core.GameWiring", "Vessaro.Core.ProcessState"],
        Allowed = new Dictionary<string, string[]>
        {
            ["Vessaro.Core"] = ["VideoAdTool", "AnalyticsTool", "SecondVideoAdTool", "TimeNotificatorTool", "VideoAdService", "StartLogic"],
            ["Vessaro.Tables"] =
            [
                "ActorContentCheck", "SkillContentCheck", "SkillIconCheck", "GameTemplates", "UIManager", "UIBaseWindow", "UIViewRegistry",
                "GameMapCtrl", "HomeInteractions", "HomeInteraction", "BackKeyAttribute", "ChestOfferRules", "EquipmentExtractCtrl",
                "FINISH_REWARD",
            ],
            ["Vessaro.Profile"] =
            [
                "GameMapCtrl", "GamePlayMode", "MapStruct", "MapType", "PassiveSkillItem", "LoadingUI", "IStaminaStore", "PushMgr",
                "UIUtil", "MainFightCtrl", "TimeNotificatorTool", "EquipmentExtractCtrl",
            ],
            ["Vessaro.Services"] =
            [
                "ADLoadingPanelCtrl", "ADLoadingPanel", "WindowCtrl", "EquipmentCheckCtrl", "EquipmentCheckView", "EquipmentComposeCtrl",
                "EquipmentComposeView", "EquipmentupgradeCtrl", "EquipmentupgradeView", "IdleCtrl", "IdleView", "BulletFire",
            ],
            ["Vessaro.Actors"] = ["MainGameMgr", "MainGameData", "GamePlayMode", "MapDoor", "MapDtls", "MapStruct", "PitfallCollideEvent"],
            ["Vessaro.Run"] =
            [
                "MainFightCtrl", "MainFightView", "GuideCtrl", "GuideView", "LevelStartCtrl", "LevelStartView", "LevelFinishCtrl",
                "LevelFinishView", "MonsterClearCtrl", "MonsterClearView", "MetamagicCtrl", "MetamagicView", "ResurrectCtrl", "ResurrectView",
                "EventMapCtrl", "EventMapView", "PrestigeClassCtrl", "PrestigeClassView", "OptionCtrl", "LoginCtrl", "LoginView",
                "ShopCtrl", "ShopView", "IdleCtrl", "IdleView", "EquipmentExtractCtrl", "EquipmentExtractView", "EquipmentComposeCtrl",
                "EquipmentComposeView", "EquipmentupgradeCtrl", "EquipmentupgradeView", "GameMapView", "MoveDataClass", "StoneItem",
                "LoadingUI", "StartLogic",
            ],
            ["Vessaro.Windows"] = ["StartLogic"],
        },
    };

    [Fact]
    public void No_type_uses_a_layer_above_its_own_but_by_a_named_exception()
    {
        Plan.Rule(Game.Value)!.Check(Game.Value);
    }

    [Fact]
    public void Every_named_exception_is_still_used()
    {
        Assert.Empty(Plan.Unused(Game.Value));
    }

    /// <summary>
    /// LayerOf matches whole names, so a new sub-namespace gets -1. Its types would then be neither
    /// checked as users nor forbidden as targets, which is why it has to be placed in the plan.
    /// </summary>
    [Fact]
    public void Every_namespace_of_the_game_is_a_layer()
    {
        var unplaced = Game.Value.Types.Select(t => t.Namespace.FullName).Distinct()
            .Where(ns => ns.StartsWith("Vessaro", StringComparison.Ordinal) && Plan.LayerOf(ns) < 0);
        Assert.Empty(unplaced);
    }

    [Fact]
    public void A_use_of_a_higher_layer_fails_naming_both_types_until_it_is_named()
    {
        var low = typeof(LayerFixture.Low.Floor).Namespace!;
        var high = typeof(LayerFixture.High.Roof).Namespace!;
        var fixture = new ArchLoader().LoadNamespacesWithinAssembly(typeof(LayerTests).Assembly, low, high).Build();
        // This local function hides the static Plan and builds a two-layer plan, with Low at the
        // bottom and the given names allowed to it.
        LayerRule Plan(params string[] allowed) =>
            new() { Layers = [[low], [high]], Roots = [], Allowed = new Dictionary<string, string[]> { [low] = allowed } };

        var failure = Assert.ThrowsAny<Exception>(() => Plan().Rule(fixture)!.Check(fixture));

        Assert.Contains(typeof(LayerFixture.Low.Floor).FullName!, failure.Message);
        Assert.Contains(typeof(LayerFixture.High.Roof).FullName!, failure.Message);
        // Once Roof is named, no forbidden type is left above Low, so there is no rule to build
        // and the result is null.
        Assert.Null(Plan(nameof(LayerFixture.High.Roof)).Rule(fixture));
    }
}
