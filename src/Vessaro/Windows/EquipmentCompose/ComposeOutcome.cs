using Vessaro.Profile;

namespace Vessaro.Windows;

/// <summary>What one compose did: the item made and the upgrade costs given back, in the order their items first appeared.</summary>
public sealed class ComposeOutcome
{
    public ComposeResult result;
    /// <summary>The new item in the bag; null unless composed.</summary>
    public EquipInfo? made;
    /// <summary>Every refund actually granted: gold and materials (item id, total).</summary>
    public readonly List<GoodsBaseInfo> granted = new();
    /// <summary>The inputs' attribute group and their two lowest levels.</summary>
    public int attribute_groupId;
    public readonly int[] resLevel = new int[2];
    /// <summary>The attribute ids any input carried; the result's other attributes are new.</summary>
    public readonly HashSet<int> oldAttributeDC = new();

    /// <summary>The refunds are toasted only after a large enough merge, as the result screen has always done.</summary>
    public bool ToastRefunds => resLevel[0] + resLevel[1] > 4 && attribute_groupId != 0;

    public ComposeOutcome(ComposeResult result) => this.result = result;
}
