/*
 * Runs third in ResetAll and leaves each start-up type to reset its own statics.
 */
using Vessaro.Boot;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetBoot()
    {
        StartLogic.ResetForTests();
        StartOver.ResetForTests();
        LoadingUI.ResetForTests();
        StartupNotices.ResetForTests();
    }
}
