/*
 * Runs first in ResetAll, ahead of the other areas, and leaves each core type to reset its own
 * statics.
 */
namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetCore()
    {
        CoreMgr.ResetForTests();
        TimerManager.ResetForTests();
        TimeTool.ResetForTests();
        AppConst.ResetForTests();
        Logger.ResetForTests();
        LogBuffer.ResetForTests();
        MyUtil.ResetForTests();
    }
}
