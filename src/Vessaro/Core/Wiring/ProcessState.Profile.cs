/*
 * Nulls the three settings-store delegates that WireProfile assigns, while DamagedSave drops its
 * toast in its own reset; the shared store follows later, in ResetEngine.
 */
using Vessaro.Engine.Storage;
using Vessaro.Profile;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetProfile()
    {
        PlayerSaveData.ResetForTests();
        SettingsStore.SavingFailed = null;
        SettingsStore.KnownKey = null;
        SettingsStore.MostTextBytes = null;
        SavingNotice.ResetForTests();
        DamagedSave.ResetForTests();
    }
}
