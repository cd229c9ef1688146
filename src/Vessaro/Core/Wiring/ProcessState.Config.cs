namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetConfig()
    {
        Config.ResetTables();
        DamagedTables.ResetForTests();
    }
}
