using Vessaro.Engine.Assets;

namespace Vessaro.UI;

/// <summary>
/// The one place where the game's own template components (those marked [TemplateComponent]) become
/// nameable by templates. Runs at start-up before any template loads, and in the content check.
/// </summary>
public static class GameTemplates
{
    public static void Register() => TemplateComponents.Register(typeof(GameTemplates).Assembly);
}
