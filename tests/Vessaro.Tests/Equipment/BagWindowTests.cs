using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class BagWindowTests
{
    [Fact]
    public void A_new_player_sees_the_three_worn_pieces_and_empty_rows()
    {
        using var rig = new GameRig().WithTables().WithProfile(); rig.WithWindows();
        EquipmentCheckCtrl.Instance.OpenWindow();
        rig.Step();
        var bag = EquipmentCheckCtrl.Instance.mainView!;
        Assert.NotNull(bag);
        Assert.All(bag.myEquipItems, c => Assert.Equal(System.Numerics.Vector3.Zero, c!.transform.localPosition));
        Assert.Equal([4, 4, 4, 4], new[] { bag.itemList1.Count, bag.itemList2.Count, bag.itemList3.Count, bag.itemList4.Count });
        Assert.Empty(rig.Log.Errors);
    }
}
