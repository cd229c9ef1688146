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
