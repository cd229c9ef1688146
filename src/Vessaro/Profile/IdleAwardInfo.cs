namespace Vessaro.Profile;

/// <summary>One pending idle award: kind 1 an item, kind 2 an equipment piece.</summary>
public partial class IdleAwardInfo
{
    public int itemType { get; set; }
    public int itemID { get; set; }
    public int itemNum { get; set; }
    public int itemLevel { get; set; }

    public IdleAwardInfo() { }

    public IdleAwardInfo(int itemType, int itemID, int itemNum, int itemLevel)
    {
        this.itemType = itemType;
        this.itemID = itemID;
        this.itemNum = itemNum;
        this.itemLevel = itemLevel;
    }
}
