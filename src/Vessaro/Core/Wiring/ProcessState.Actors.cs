/*
 * Clears the HUD lookup that GameWiring.WireFight assigns; its target lookup is cleared in
 * ResetSkills.
 */
using Vessaro.Actors;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetActors()
    {
        FightHud.hud = null;
    }
}
