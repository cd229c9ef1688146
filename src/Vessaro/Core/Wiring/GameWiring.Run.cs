namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireRun()
    {
    }
}
