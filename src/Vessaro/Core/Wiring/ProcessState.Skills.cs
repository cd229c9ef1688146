/*
 * Resets skill and AI statics, and drops the target lookup that WireFight, not WireSkills,
 * assigns.
 */
using Vessaro.AI;
using Vessaro.Skills;

namespace Vessaro.Core;

internal static partial class ProcessState
{
    static partial void ResetSkills()
    {
        SkillEvents.Reset();
        FightTargets.source = null;
        SkillFx.Reset();
        AIStateBase.ResetMasks();
    }
}
