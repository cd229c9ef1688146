using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>The worker operations of one idle post, mirroring those of the global record.</summary>
public partial class IdleItemInfo
{
    /// <summary>Adds the reservation the global record granted (0 when it refused one).</summary>
    public void AllotWorkerCount(int count) => workerCount2 += count;

    public void AffirmWorkerCount()
    {
        workerCount1 += workerCount2;
        workerCount2 = 0;
    }

    public void CancelWorkerCount() => workerCount2 = 0;

    public void ResetWorkerCount()
    {
        workerCount1 = 0;
        workerCount2 = 0;
    }

    public T_idle? GetTIdleConf() => Config.idle.GetData(confId);
}
