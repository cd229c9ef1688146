/*
 * Checks the merging of three equal pieces into the next one, and the rule for which pieces may be
 * offered for it. Slots adds pieces to the static profile and puts them in the three numbered
 * slots that EquipCompose.Compose takes. The tests then compare the result, the bag, the gold and
 * the whetstones with what was there before. The rig must be made first, since Slots writes to its
 * profile.
 */
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class EquipComposeTests
{
    private const int Whetstone = 201;

    // Three worn bows make a fine bow, at the fine bow's price.
    private static int FineBowPrice => Vessaro.Tables.Config.equipmentBasic.GetData(10102)!.Equipment_compose_cost;

    /// <summary>
    /// Creates one worn bow per level given, so it also grows the bag. A new piece is the last in
    /// the list, and slots without a level stay null.
    /// </summary>
    private static Dictionary<int, EquipInfo?> Slots(params int[] levels)
    {
        var slots = new Dictionary<int, EquipInfo?> { [1] = null, [2] = null, [3] = null };
        for (var i = 0; i < levels.Length; i++)
        {
            PlayerSaveData.AddOneEquipInfo(10101, levels[i]);
            slots[i + 1] = PlayerSaveData.GetEquipInfoList()[^1];
        }
        return slots;
    }

    /// <summary>
    /// For levels 1, 3 and 5 the result keeps 5, and the two upgrades of the level 3 piece come
    /// back as 300 gold and 3 whetstones. For 2, 4 and 4 one level 4 is carried over, and the other
    /// is refunded along with the level 2. The first case shows that a refund need not raise a
    /// toast.
    /// </summary>
    public static TheoryData<int[], int, int, int, bool> Merges => new()
    {
        // input levels, result level, gold refunded, whetstones refunded, refunds toasted
        { [1, 3, 5], 5, 300, 3, false },
        { [2, 4, 4], 4, 700, 7, true },
        { [1, 1, 1], 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Three_equal_pieces_become_the_next_piece_at_the_top_level_and_refund_the_lower_upgrades(int[] levels, int resultLevel,
        int goldBack, int stonesBack, bool toasted)
    {
        using var rig = GameRig.ForProfile();
        PlayerSaveData.AddGoodsInfo(Whetstone, 2);
        PlayerSaveData.AddGolds(5000 - PlayerSaveData.GetGolds());
        var slots = Slots(levels);
        var inputs = slots.Values.ToList();

        var outcome = EquipCompose.Compose(slots);

        Assert.Equal(ComposeResult.Composed, outcome.result);
        var made = outcome.made!;
        Assert.Equal((10102, resultLevel, 0, 1), (made.itemId, made.level, made.isWear, made.isNew));
        // The three starting pieces hold uids 1001 to 1003 and the inputs 1004 to 1006, so the
        // result gets a new uid and does not reuse one.
        Assert.Equal(1007, made.uid);
        Assert.Contains(made, PlayerSaveData.GetEquipInfoList());
        Assert.All(inputs, i => Assert.DoesNotContain(i, PlayerSaveData.GetEquipInfoList()));
        Assert.Equal(5000 - FineBowPrice + goldBack, PlayerSaveData.GetGolds());
        Assert.Equal(2 + stonesBack, UIUtil.GetGoodsCountByItemId(Whetstone));
        Assert.Equal(toasted, outcome.ToastRefunds);
        var granted = outcome.granted.Select(g => (g.itemId, g.count)).ToList();
        // Gold, item 101, comes before the whetstones in the grants, and nothing to refund gives
        // an empty list, not entries of 0.
        Assert.Equal(goldBack > 0 ? [(101, goldBack), (Whetstone, stonesBack)] : new List<(int, int)>(), granted);
    }

    [Fact]
    public void Refusals_pay_nothing_and_remove_nothing()
    {
        using var rig = GameRig.ForProfile();
        var shortOfPrice = FineBowPrice - 1;
        PlayerSaveData.AddGolds(shortOfPrice - PlayerSaveData.GetGolds());
        var before = PlayerSaveData.GetEquipInfoList().Count;

        Assert.Equal(ComposeResult.NothingSelected, EquipCompose.Compose(Slots()).result);
        var two = Slots(1, 1);
        // One more gold covers the price, so the refusal can only come from the empty slot. It is
        // taken back below to make three full slots fail on gold alone.
        PlayerSaveData.AddGolds(1);
        Assert.Equal(ComposeResult.SlotsMissing, EquipCompose.Compose(two).result);
        PlayerSaveData.SubGolds(1);
        var three = Slots(1, 1, 1);
        Assert.Equal(ComposeResult.NotEnoughGold, EquipCompose.Compose(three).result);

        Assert.Equal(shortOfPrice, PlayerSaveData.GetGolds());
        // The five extra pieces are the two and three that Slots added; the refusals took none of
        // them.
        Assert.Equal(before + 5, PlayerSaveData.GetEquipInfoList().Count);
    }

    [Fact]
    public void Only_unworn_pieces_below_the_top_rarity_with_a_next_piece_are_listed()
    {
        using var rig = GameRig.ForProfile();
        var worn = PlayerSaveData.GetEquipInfoList()[0];
        PlayerSaveData.AddOneEquipInfo(10104, 1);
        var epic = PlayerSaveData.GetEquipInfoList()[^1];
        PlayerSaveData.AddOneEquipInfo(10105, 1);
        var legendary = PlayerSaveData.GetEquipInfoList()[^1];
        // Without row 10204 the piece 10203 has no next one, though its rarity is below the top.
        Vessaro.Tables.Config.equipmentBasic.itemData.Remove(10204);
        PlayerSaveData.AddOneEquipInfo(10203, 1);
        var noNext = PlayerSaveData.GetEquipInfoList()[^1];

        Assert.False(EquipCompose.IsListed(worn));
        Assert.True(EquipCompose.IsListed(epic));
        Assert.False(EquipCompose.IsListed(legendary));
        Assert.False(EquipCompose.IsListed(noNext));
        // A blank piece must be turned down quietly, as the error log is checked next.
        Assert.False(EquipCompose.IsListed(new EquipInfo()));
        Assert.Empty(rig.Log.Errors);
    }
}
