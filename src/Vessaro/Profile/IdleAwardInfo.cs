namespace Vessaro.Profile;

/// <summary>The one global idle accrual record.</summary>
public partial class IdleInfo2
{
    public int timer;
    public int exchangeCount;
    public int workerCount1;
    public int workerCount2;
    public int timerAdd;
}

/// <summary>One idle post and its workers.</summary>
public partial class IdleItemInfo
{
    public int confId;
    public int workerCount1;
    public int workerCount2;
}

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
