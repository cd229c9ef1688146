namespace Vessaro.Profile;

/// <summary>One idle post and its workers.</summary>
public partial class IdleItemInfo
{
    public int confId;
    public int workerCount1;
    public int workerCount2;
}
