namespace Vessaro;

public static partial class GameWiring
{
    internal static partial void WireProfile()
    {
        // The stamina ticker and the developer wipe reach the profile through these slots, so start-up
        // does not depend on the profile's type.
        StartLogic.stamina = PlayerSaveData.Instance;
        StartLogic.clearProfile = () => PlayerSaveData.Instance.ClearAll();
    }
}
