namespace Vessaro;

public static partial class GameWiring
{
    /// <summary>The chest keeper's name among the home characters, as the action button reports it.</summary>
    private const string ChestKeeper = "equipment_extract";

    internal static partial void WireShop()
    {
        // The chest guide's first button is the action button pressed at the chest keeper, where the
        // guide opens: the tutorial step is disarmed and the keeper opens the chests.
        GuideFlow.pressAction = () =>
        {
            GuideFlow.Instance.CheckShowGuidePrefab();
            CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, ChestKeeper);
        };
    }
}
