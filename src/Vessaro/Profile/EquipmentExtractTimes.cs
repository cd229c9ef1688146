namespace Vessaro.Profile;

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
