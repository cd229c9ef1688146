/*
 * Breaks one row of one table per case and takes that case through two theories. In the first, the
 * broken table lies in the data folder before the game starts, and the row in force afterwards is
 * compared with the packaged one. In the second, the game starts on sound tables, the loaded row
 * is broken in memory, and the case's own purchase is tried against it. Both pick their row
 * through the same predicate, and both look for an error in the log.
 */
using Vessaro.Profile;
using Vessaro.TableBuilder;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// A negative price or cost in the tables. A table override in the data folder that asks one fails the
/// content check at start-up and is set aside for the packaged table, named on the start-up screen; one
/// that reaches a purchase all the same is refused with a log, and the stored gold, diamonds and
/// equipment are as they were.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class NegativePriceOverrideTests
{
    /// <summary>The table and row to break, how, the purchase to try, what the refusal's log names and the pieces the purchase itself needs.</summary>
    private sealed record Case(string Table, Func<ByteBase, bool> Row, Action<ByteBase> Break, Action<WholeGameStart> Buy, string Logged, int PiecesAdded = 0);

    /// <summary>
    /// The key doubles as the theory's argument, because the delegates in a case are not data xunit
    /// can serialize. Each Row and Break casts to the row type of the table named beside it, so
    /// those must be changed together.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["shop price 102|-20"] = new("T_shopgoods", r => ((T_shopgoods)r).Goods_id == 3002, r => ((T_shopgoods)r).Consume_cost = ["102|-20"], game =>
        {
            var goods = Vessaro.Tables.Config.shopgoods.GetData(3)!.Single(g => g.Goods_id == 3002);
            var item = ShopGoodsRules.PriceItem(goods, out var price);
            Assert.Equal(ShopGoodsRules.BuyResult.Refused, ShopGoodsRules.Buy(goods, item, price, out _));
        }, "shop offer 3002 asks for a negative amount"),
        ["shop contents 101|-1000"] = new("T_shopgoods", r => ((T_shopgoods)r).Goods_id == 3002, r => ((T_shopgoods)r).Goods_contain = ["101|-1000"], game =>
        {
            // Only the contents are negative here and the price is left as packaged, so the
            // refusal has to come from a check on what the offer gives.
            var goods = Vessaro.Tables.Config.shopgoods.GetData(3)!.Single(g => g.Goods_id == 3002);
            var item = ShopGoodsRules.PriceItem(goods, out var price);
            Assert.Equal(ShopGoodsRules.BuyResult.Refused, ShopGoodsRules.Buy(goods, item, price, out _));
        }, "shop offer 3002 gives a negative count -1000"),
        ["upgrade gold cost -500"] = new("T_equipmentUpgrade", r => r is T_equipmentUpgrade { Equipment_attribute_group: 101, Equipment_level: 1 },
            r => (((T_equipmentUpgrade)r).Equipment_upgrade_cost_id, ((T_equipmentUpgrade)r).Equipment_upgrade_cost_num) = ([101], [-500]), game =>
            {
                // The added piece supplies the level 1 equipment that the broken upgrade row
                // applies to. It is taken from the end of the list, so this relies on new pieces
                // being appended, and it remains owned after the refusal, hence the 1 in
                // PiecesAdded.
                PlayerSaveData.AddOneEquipInfo(10101, 1);
                Assert.Equal(UpgradeResult.CostRowBroken, EquipUpgrade.Upgrade(PlayerSaveData.GetEquipInfoList()[^1]));
            }, "the upgrade of equipment 10101 at level 1 (item 101) asks for a negative amount", 1),
        ["compose gold cost -1000"] = new("T_equipmentBasic", r => ((T_equipmentBasic)r).Equipment_id == 10102, r => ((T_equipmentBasic)r).Equipment_compose_cost = -1000, game =>
        {
            // Slots are numbered from 1 and all filled with 10101, while the broken row is 10102,
            // the piece being composed: the cost is looked up by the result, not by the
            // ingredients. A refusal must consume none of them, so PiecesAdded equals the slot
            // count.
            var slots = new Dictionary<int, EquipInfo?>();
            for (var slot = 1; slot <= EquipCompose.SlotCount; slot++)
            {
                PlayerSaveData.AddOneEquipInfo(10101, 1);
                slots[slot] = PlayerSaveData.GetEquipInfoList()[^1];
            }
            Assert.Equal(ComposeResult.PriceBroken, EquipCompose.Compose(slots).result);
        }, "composing equipment 10102 asks for a negative amount", EquipCompose.SlotCount),
        ["chest price 102|-60"] = new("T_equipmentExtract", r => ((T_equipmentExtract)r).Chest_id == 11, r => ((T_equipmentExtract)r).Cost = "102|-60", game =>
        {
            // The window needs a few frames before its view is used. The id check makes sure the
            // first item is the chest whose row was broken, since a reordered list would otherwise
            // try a sound price.
            EquipmentExtractCtrl.Instance.OpenWindow();
            game.Session.StepSeconds(0.2f);
            var wooden = EquipmentExtractCtrl.Instance.mainView!.items[0];
            Assert.Equal(11, wooden.equipmentExtract!.Chest_id);
            wooden.ClickPurchase(wooden.gameObject);
        }, "chest 11 asks for a negative amount"),
        ["worker reset price -50"] = new("T_config", r => ((T_config)r).Uid == ConfigIds.IdleResetDiamonds, r => ((T_config)r).Value = -50, game =>
        {
            // A click returns no result to assert, so the refusal shows only in the shared checks
            // on the log and the balances.
            IdleBoxCtrl.Instance.OpenWindow();
            game.Session.StepSeconds(0.2f);
            IdleBoxCtrl.Instance.mainView!.ClickPay();
        }, "the worker reset asks for a negative amount"),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Single throws unless exactly one row matches, so a predicate that grows ambiguous or finds
    /// nothing stops the test instead of breaking the wrong row.
    /// </summary>
    private static ByteBase RowOf(ITableMgr mgr, Case c) => mgr.Rows.Single(c.Row);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_negative_price_in_a_table_override_is_set_aside_for_the_packaged_table_and_named(string name)
    {
        var c = Cases[name];
        using var game = new WholeGameStart();
        var info = TableCatalog.Find(c.Table)!;
        var packaged = info.CreateManager();
        // The packaged bytes are read into two managers: this one stays intact for the comparison,
        // the other is broken and written out. All its other rows remain as packaged, so only the
        // broken one can fail the check.
        packaged.ReadBytes(File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, info.RelativePath)), info.RelativePath);
        var rows = info.CreateManager();
        rows.ReadBytes(File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, info.RelativePath)), info.RelativePath);
        c.Break(RowOf(rows, c));
        game.Put(info.RelativePath, TableCsvCodec.Serialize(rows.Rows.ToList()));
        var path = Path.Combine(game.Data, info.RelativePath);

        Assert.True(game.Start(), name + ": the game did not reach its title");

        Assert.Equal(0, game.Session.Exceptions);
        var inUse = Vessaro.Tables.Config.LoadedManagers().Single(m => m.TableName == c.Table);
        // Serializing the single row compares its contents, whichever row objects the two managers
        // hold.
        Assert.Equal(TableCsvCodec.Serialize([RowOf(packaged, c)]), TableCsvCodec.Serialize([RowOf(inUse, c)]));
        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.NotEmpty(game.Errors(path, "content check", "negative"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_negative_price_that_reaches_a_purchase_is_refused_with_a_log_and_pays_out_nothing(string name)
    {
        var c = Cases[name];
        using var game = new WholeGameStart();
        Assert.True(game.Start(), name + ": the game did not reach its title");
        // Past the start-up's check, as a table changed while the game runs would be.
        c.Break(RowOf(Vessaro.Tables.Config.LoadedManagers().Single(m => m.TableName == c.Table), c));
        // Read before the purchase, so that any payment or payout shows up as a difference.
        var (gold, diamonds) = (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds());
        var pieces = PlayerSaveData.GetEquipInfoList().Count;

        c.Buy(game);
        // Time passes before the checks so that an exception or payout in later frames is caught
        // too.
        game.Session.StepSeconds(3f);

        Assert.Equal(0, game.Session.Exceptions);
        Assert.Equal((gold, diamonds), (PlayerSaveData.GetGolds(), PlayerSaveData.GetDiamonds()));
        // For the upgrade case, a profile with n pieces must end with n + 1, the one the case
        // added itself.
        Assert.Equal(pieces + c.PiecesAdded, PlayerSaveData.GetEquipInfoList().Count);
        Assert.Single(game.Errors(c.Logged));
        using var store = game.Reopen();
        // The stored values are read from the reopened store, with the earlier balance as
        // fallback, so a key that was never written counts as unchanged.
        Assert.Equal((gold, diamonds), (store.GetInt(PlayerSaveData.GoldKey, gold), store.GetInt(PlayerSaveData.DiamondKey, diamonds)));
    }
}
