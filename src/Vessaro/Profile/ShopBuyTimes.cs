namespace Vessaro.Profile;

/// <summary>One limited shop offer's counter; the screens change it in place and then save.</summary>
public sealed class ShopBuyTimes : IBuyCounter
{
    public int LastBuyTime { get; set; }
    public int ItemID { get; set; }
    public int LastBuyNum { get; set; }

    public ShopBuyTimes(int _LastBuyTime, int _ItemID, int _LastBuyNum)
    {
        LastBuyTime = _LastBuyTime;
        ItemID = _ItemID;
        LastBuyNum = _LastBuyNum;
    }

    int IBuyCounter.Id => ItemID;
    int IBuyCounter.Stamp { get => LastBuyTime; set => LastBuyTime = value; }
    int IBuyCounter.Left { get => LastBuyNum; set => LastBuyNum = value; }
}

/// <summary>One chest's draw counter; the stamp is also the start of the free draw's cool-down.</summary>
public sealed class EquipmentExtractTimes : IBuyCounter
{
    public int LastExtractTime { get; set; }
    public int ExtractID { get; set; }
    public int LastExtractNum { get; set; }

    public EquipmentExtractTimes(int _ExtractID, int _LastExtractTime, int _LastExtractNum)
    {
        ExtractID = _ExtractID;
        LastExtractTime = _LastExtractTime;
        LastExtractNum = _LastExtractNum;
    }

    int IBuyCounter.Id => ExtractID;
    int IBuyCounter.Stamp { get => LastExtractTime; set => LastExtractTime = value; }
    int IBuyCounter.Left { get => LastExtractNum; set => LastExtractNum = value; }
}
