using Vessaro.Engine.Storage;

namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetProfile()
    {
        PlayerSaveData.ResetForTests();
        SettingsStore.SavingFailed = null;
        SavingNotice.ResetForTests();
        DamagedSave.ResetForTests();
    }
}
