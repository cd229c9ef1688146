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
