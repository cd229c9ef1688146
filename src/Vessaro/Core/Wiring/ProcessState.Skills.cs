namespace Vessaro;

internal static partial class ProcessState
{
    static partial void ResetSkills()
    {
        SkillEvents.Reset();
        SkillFx.Reset();
        AIStateBase.ResetMasks();
    }
}
