namespace Vessaro.Skills;

/// <summary>The skills' way to their targets, so a projectile never asks the run manager: the wiring points it at the current run.</summary>
public static class FightTargets
{
    /// <summary>The fight of the process; assigned by the wiring.</summary>
    public static Func<IFightTargets?>? source;

    public static IFightTargets? Current => source?.Invoke();
}
