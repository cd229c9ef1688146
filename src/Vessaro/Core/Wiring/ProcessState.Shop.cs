namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetShop()
    {
        GuideFlow.ResetSlots();
    }
}
