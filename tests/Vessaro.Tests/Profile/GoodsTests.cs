/*
 * Checks the rules by which goods are granted to and taken from the profile, and how the stacks
 * are kept in the store under the key GoodsInfo. A table of cases drives the main test: it seeds
 * the stored text, runs the case's operation through the static PlayerSaveData, then compares the
 * stacks, the gold, the announced events and the stored text, and looks at the stacks again after
 * a restart. Two more tests cover an item without a table row and stored text that cannot be read
 * in full. Held writes the current stacks as short text such as 201:5,202:2, the form in which the
 * cases state what they expect.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.Profile;

/// <summary>
/// Tests in one xUnit collection do not run at the same time. These need that, because they act on
/// static state such as PlayerSaveData and CoreMgr.events.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GoodsTests
{
    // Materials 201 and 202, a potion 104, a chest 301, a video item 105; 101 is gold.
    private static List<GoodsBaseInfo> R(params (int id, int count)[] requests) => requests.Select(r => new GoodsBaseInfo(r.id, r.count)).ToList();

    private const string G = "UPDATE_GOLDS";
    private const string M = "UPDAT_EGOODSNFO";

    /// <summary>
    /// Operations are delegates so that they run only after the test has built its rig and seeded
    /// the stacks. Grants have no result and return null; takes return whether they succeeded.
    /// Requests for one item are added up before the check: with 201:5 held, taking 3 and 3 asks
    /// for 6 and is refused, though each part would fit. In the mixed grant 201 becomes 5 + 3 - 1 =
    /// 7, 202 becomes 2 and gold 500 + 10 = 510, with one event for each kind, the currency first.
    /// An empty take changes nothing yet still announces the goods.
    /// </summary>
    public static TheoryData<string, string, Func<bool?>, bool?, string, int, string[]> Rules => new()
    {
        // name, held, operation, result, held after, gold after, events
        { "a new material makes a stack", "", () => { PlayerSaveData.AddGoodsInfo(201, 5); return null; }, null, "201:5", 500, [M] },
        { "adding merges into the stack", "201:5", () => { PlayerSaveData.AddGoodsInfo(201, 2); return null; }, null, "201:7", 500, [M] },
        { "a sum of zero removes the stack", "201:5", () => { PlayerSaveData.AddGoodsInfo(201, -5); return null; }, null, "", 500, [M] },
        { "a sum below zero changes nothing", "201:5", () => { PlayerSaveData.AddGoodsInfo(201, -6); return null; }, null, "201:5", 500, [] },
        { "no stack is made for nothing", "", () => { PlayerSaveData.AddGoodsInfo(201, 0); return null; }, null, "", 500, [] },
        { "potions are not granted as goods", "", () => { PlayerSaveData.AddGoodsInfo(104, 1); return null; }, null, "", 500, [] },
        { "chests are not granted as goods", "", () => { PlayerSaveData.AddGoodsInfo(301, 1); return null; }, null, "", 500, [] },
        { "video items are not granted as goods", "", () => { PlayerSaveData.AddGoodsInfo(105, 1); return null; }, null, "", 500, [] },
        { "an unknown item is ignored", "", () => { PlayerSaveData.AddGoodsInfo(999, 1); return null; }, null, "", 500, [] },

        { "taking more than held fails", "201:2", () => PlayerSaveData.SubGoodsInfo(201, 3), false, "201:2", 500, [] },
        { "taking all removes the stack", "201:3", () => PlayerSaveData.SubGoodsInfo(201, 3), true, "", 500, [M] },
        { "taking part lowers the stack", "201:5", () => PlayerSaveData.SubGoodsInfo(201, 2), true, "201:3", 500, [M] },
        { "a negative take is refused", "201:5", () => PlayerSaveData.SubGoodsInfo(201, -2), false, "201:5", 500, [] },
        { "gold is never taken as goods", "", () => PlayerSaveData.SubGoodsInfo(101, 1), false, "", 500, [] },

        { "one missing material fails the whole take", "201:5", () => PlayerSaveData.SubGoodsInfo(R((201, 2), (202, 1))), false, "201:5", 500, [] },
        { "requests for one item are summed before the check", "201:5", () => PlayerSaveData.SubGoodsInfo(R((201, 3), (201, 3))), false, "201:5", 500, [] },
        { "summed requests that fit are taken", "201:5,202:2", () => PlayerSaveData.SubGoodsInfo(R((201, 2), (202, 2), (201, 3))), true, "", 500, [M] },
        { "several takes in one", "201:5,202:2", () => PlayerSaveData.SubGoodsInfo(R((201, 1), (202, 1))), true, "201:4,202:1", 500, [M] },
        { "an empty take succeeds", "201:5", () => PlayerSaveData.SubGoodsInfo(R()), true, "201:5", 500, [M] },

        { "an unknown item refuses the whole grant", "201:5", () => { PlayerSaveData.AddGoodsInfo(R((101, 10), (201, 2), (999, 1))); return null; }, null, "201:5", 500, [] },
        { "a material going below zero refuses the whole grant", "201:5", () => { PlayerSaveData.AddGoodsInfo(R((101, 10), (201, -6))); return null; }, null, "201:5", 500, [] },
        { "a grant announces the currency and the goods once", "201:5", () => { PlayerSaveData.AddGoodsInfo(R((201, 3), (101, 10), (202, 2), (201, -1))); return null; }, null, "201:7,202:2", 510, [G, M] },
        { "grant requests for one item are summed", "", () => { PlayerSaveData.AddGoodsInfo(R((201, -3), (201, 5))); return null; }, null, "201:2", 500, [M] },
        { "a grant can empty a stack", "201:5,202:1", () => { PlayerSaveData.AddGoodsInfo(R((201, -5))); return null; }, null, "202:1", 500, [M] },
        { "a new stack must come out positive", "", () => { PlayerSaveData.AddGoodsInfo(R((202, 1), (201, -1))); return null; }, null, "", 500, [] },
    };

    /// <summary>
    /// Keeps the order of the list, so comparing this text also checks where a new stack lands.
    /// </summary>
    private static string Held() => string.Join(",", PlayerSaveData.GetGoodsInfoList().Select(g => g.itemid + ":" + g.count));

    [Theory]
    [MemberData(nameof(Rules))]
    public void Goods_are_granted_and_taken_all_or_nothing(string name, string held, Func<bool?> operation, bool? result, string after, int gold, string[] events)
    {
        using var f = GameRig.ForProfile();
        // An empty held text needs its own branch: splitting it would give one empty piece, and
        // p[1] would then be out of range. In the $$ string a single brace is literal JSON and a
        // double brace is a hole, so 201:5 becomes {"itemId":201,"count":5}.
        var stacks = held.Length == 0 ? [] : held.Split(',').Select(s => s.Split(':')).Select(p => $$"""{"itemId":{{p[0]}},"count":{{p[1]}}}""");
        f.Store.SetString("GoodsInfo", "[" + string.Join(",", stacks) + "]");
        var storedBefore = f.Text("GoodsInfo");
        var storedAtEvent = new List<string>();
        // Records the stored text at the moment of the event. If the goods were saved before being
        // announced, this copy would differ from storedBefore and the check below would fail.
        CoreMgr.events!.AddEventListener(M, (_, _) => storedAtEvent.Add(f.Text("GoodsInfo")));

        Assert.Equal(result, operation());

        Assert.True(after == Held(), name);
        Assert.Equal(gold, PlayerSaveData.GetGolds());
        // Compares names, order and number, so an event raised twice fails as surely as a missing
        // one.
        Assert.Equal(events, f.EventNames);
        // Goods announce just before they are stored; a refused change stores nothing.
        Assert.All(storedAtEvent, t => Assert.Equal(storedBefore, t));
        // A case without events is one in which the change was refused or came to nothing, so the
        // text must be the very one that was seeded.
        if (events.Length == 0) Assert.Equal(storedBefore, f.Text("GoodsInfo"));
        // Up to here the stacks came from memory. Reading them after a restart proves that the
        // accepted change also reached the store.
        f.Restart();
        Assert.Equal(after, Held());
    }

    [Fact]
    public void Stacks_keep_their_order_and_an_item_whose_row_is_gone_stays_stored()
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("GoodsInfo", """[{"itemId":202,"count":2},{"itemId":777,"count":4},{"itemId":201,"count":1}]""");

        // Changing 201 makes the whole list be written again. Item 777 would be lost here if
        // saving skipped stacks that have no table row.
        PlayerSaveData.AddGoodsInfo(201, 1);

        Assert.Equal("""[{"itemId":202,"count":2},{"itemId":777,"count":4},{"itemId":201,"count":2}]""", f.Text("GoodsInfo"));
        // The stack without a row is still listed at its place, so callers must expect a null
        // BasicConfig; name and type fall back to an empty text and NONE.
        var gone = PlayerSaveData.GetGoodsInfoList()[1];
        Assert.Null(gone.BasicConfig);
        Assert.Equal(("", T_Item.ITEMTYPE.NONE), (gone.name, gone.type));
        // The lookup has three outcomes: the count of a held stack, zero for an item that is not
        // held, and for 102 the diamond balance, which is no stack in the goods list.
        Assert.Equal(2, UIUtil.GetGoodsCountByItemId(202));
        Assert.Equal(0, UIUtil.GetGoodsCountByItemId(104));
        Assert.Equal(PlayerSaveData.GetDiamonds(), UIUtil.GetGoodsCountByItemId(102));
    }

    [Theory]
    [InlineData("not JSON", "[{\"itemId\":201,", "")]
    [InlineData("one bad record", """[{"itemId":201,"count":3},{"itemId":"a","count":1},{"itemId":202,"count":2}]""", "201:3,202:2")]
    public void Goods_that_read_badly_keep_their_stored_text_until_the_next_change(string name, string stored, string readable)
    {
        using var f = GameRig.ForProfile();
        f.Store.SetString("GoodsInfo", stored);
        // Must be in place before the first Held call, since reading the stacks is what logs the
        // error.
        using var log = new LogCapture();

        Assert.True(readable == Held(), name);
        Assert.Contains(log.Errors, e => e.StartsWith("道具加载失败： ", StringComparison.Ordinal));
        // Neither a save without a change nor a refused take may overwrite the damaged text, which
        // still holds what could not be read.
        PlayerSaveData.SaveGoodsInfo();
        Assert.False(PlayerSaveData.SubGoodsInfo(203, 1));
        Assert.Equal(stored, f.Text("GoodsInfo"));

        // The first accepted change gives up the damaged text and stores what was readable plus
        // the new stack: 201:3,202:2 becomes 201:3,202:2,203:1, and with nothing readable only
        // 203:1 is left.
        PlayerSaveData.AddGoodsInfo(203, 1);
        Assert.Equal(readable.Length == 0 ? "203:1" : readable + ",203:1", Held());
        f.Restart();
        Assert.Equal(readable.Length == 0 ? "203:1" : readable + ",203:1", Held());
    }
}
