/*
 * Puts the floor map's pick back to its default rather than null, and resets the engine's
 * application state.
 */
using Vessaro.Run;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetRun()
    {
        GameMapCtrl.Pick = GameMapCtrl.DefaultPick;
        Vessaro.Engine.Application.Reset();
    }
}
