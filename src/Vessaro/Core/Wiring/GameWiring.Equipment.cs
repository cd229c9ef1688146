namespace Vessaro;

public static partial class GameWiring
{
    internal static partial void WireEquipment()
    {
        AndroidKey.closeTopWindow = BackKeyWindows.CloseTop;
    }
}
