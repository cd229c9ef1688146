using Vessaro.Profile;
using Vessaro.Run;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireRun()
    {
        // A saved run is offered only when the floor can build its depth again and finish it.
        PlayerSaveData.savedLayoutProblem = GameMapCtrl.SavedLayoutProblem;
    }
}
