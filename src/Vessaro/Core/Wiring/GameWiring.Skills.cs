namespace Vessaro;

public static partial class GameWiring
{
    internal static partial void WireSkills()
    {
    }
}
