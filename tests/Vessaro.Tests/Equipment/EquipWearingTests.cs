/*
 * Checks putting on, taking off and replacing pieces through EquipWearing. Each test compares the
 * worn slots, the recorded events and the store's write count before and after, so that a change
 * is saved once and a refusal not at all.
 */
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class EquipWearingTests
{
    /// <summary>
    /// Adds a level 2 piece, unworn, and returns it as the last in the list.
    /// </summary>
    private static EquipInfo Owned(int itemId)
    {
        PlayerSaveData.AddOneEquipInfo(itemId, 2);
        return PlayerSaveData.GetEquipInfoList()[^1];
    }

    [Fact]
    public void Wearing_and_taking_off_fill_and_empty_the_slot_of_the_item_type_with_one_write_each()
    {
        using var rig = GameRig.ForProfile();
        var list = PlayerSaveData.GetEquipInfoList();
        var bow = list[0];
        var ring = Owned(10302);
        rig.TakeEvents();

        var writes = rig.Store.WriteCount;
        Assert.True(EquipWearing.Unwear(bow));
        // Slots count from 0 and equipment types from 1: the bow is in slot 0, and a ring of type
        // 3 is in slot 2.
        Assert.Null(PlayerSaveData.myWearEquips[0]);
        Assert.Equal(writes + 1, rig.Store.WriteCount);
        Assert.Equal([EventMsg.UPDATE_EQUIPINFO], rig.TakeEvents());

        // The ring's slot is taken by the worn default ring: wearing it is a replace, not a wear.
        Assert.False(EquipWearing.Wear(ring));
        Assert.Equal(writes + 1, rig.Store.WriteCount);
        Assert.Empty(rig.TakeEvents());

        Assert.True(EquipWearing.Wear(bow));
        Assert.Same(bow, PlayerSaveData.myWearEquips[0]);
        Assert.Equal(writes + 2, rig.Store.WriteCount);
        // Wearing a worn piece and taking off an unworn one both return false and write nothing.
        Assert.False(EquipWearing.Wear(bow));
        Assert.False(EquipWearing.Unwear(ring));
        Assert.Equal(writes + 2, rig.Store.WriteCount);
    }

    [Fact]
    public void Replacing_swaps_the_worn_piece_in_one_stored_change_and_leaves_one_piece_in_the_slot()
    {
        using var rig = GameRig.ForProfile();
        var oldRing = PlayerSaveData.GetEquipInfoList()[2];
        var newRing = Owned(10302);
        rig.TakeEvents();
        var writes = rig.Store.WriteCount;

        EquipWearing.Replace(oldRing, newRing);

        // A single write means the store never holds a state with both rings worn or with neither.
        Assert.Equal(writes + 1, rig.Store.WriteCount);
        Assert.Equal([EventMsg.UPDATE_EQUIPINFO], rig.TakeEvents());
        Assert.Same(newRing, PlayerSaveData.myWearEquips[2]);
        Assert.Single(PlayerSaveData.GetEquipInfoList(), e => e.isWear == 1 && e.BasicConfig!.Equipment_type == 3);
        Assert.Contains("\"uid\":1004,\"itemId\":10302,\"level\":2,\"isWear\":1", rig.Text("EquipInfo"));
    }
}
