/*
 * Points the back key's close-top-window slot at the window code's own closer.
 */
using Vessaro.Services;
using Vessaro.Windows;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireEquipment()
    {
        AndroidKey.closeTopWindow = BackKeyWindows.CloseTop;
    }
}
