/*
 * Resets the config tables together with the damage noted about them.
 */
using Vessaro.Tables;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetConfig()
    {
        Config.ResetTables();
        DamagedTables.ResetForTests();
    }
}
