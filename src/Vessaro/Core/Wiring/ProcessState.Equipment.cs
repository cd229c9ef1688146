/*
 * Empty step of ResetAll; AndroidKey, which WireEquipment writes to, is reset in ResetServices.
 */
namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetEquipment()
    {
    }
}
