namespace Vessaro.Actors;

/// <summary>
/// The fight's way to the HUD, so actors and skills never name a window: the wiring points it at the HUD's
/// controller, and every call through it is a no-op while nothing is connected.
/// </summary>
public static class FightHud
{
    /// <summary>The HUD of the process; assigned by the wiring.</summary>
    public static Func<IFightHud?>? hud;

    public static IFightHud? Current => hud?.Invoke();

    /// <summary>True while the player steers with the joystick.</summary>
    public static bool Dragging => Current?.drag ?? false;
}
