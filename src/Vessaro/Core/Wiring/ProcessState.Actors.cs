namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetActors()
    {
        FightHud.hud = null;
    }
}
