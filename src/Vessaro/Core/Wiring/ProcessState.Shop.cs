/*
 * Counterpart of WireShop that lets the guide flow reset its own slots.
 */
using Vessaro.Windows;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetShop()
    {
        GuideFlow.ResetSlots();
    }
}
