using Vessaro.Windows;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireShop()
    {
        // The chest guide's first button is the HUD's action button, pressed at the chest keeper where the
        // guide opens: the armed step is disarmed without advancing and the keeper opens the chests.
        GuideFlow.pressAction = () => MainFightCtrl.Instance.ModelClickNcpTouch();
    }
}
