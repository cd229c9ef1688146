/*
 * Leaves clearing the video offers to VideoOffer.ResetAll.
 */
namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetRunScreens()
    {
        VideoOffer.ResetAll();
    }
}
