using Vessaro.Engine.Assets;

namespace Vessaro.Core;

public static partial class GameWiring
{
    internal static partial void WireSkills()
    {
        // Projectile, effect and actor templates name the game's own components.
        TemplateComponents.Register(typeof(GameWiring).Assembly);
    }
}
