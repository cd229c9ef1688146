using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The tutorial's steps as the fight HUD runs them at home: which character the hero is pointed at,
/// the line a character says while the tutorial runs, and the step's completion on the next press of
/// the action button after its character was talked to. The chest step ("guide_bx") is completed by
/// the chest guide instead.
/// </summary>
public sealed class GuideFlow : Singleton<GuideFlow>
{
    public const string ChestGuide = "guide_bx";

    /// <summary>The current step is armed: the hero talked to its character.</summary>
    public bool isGuideNext;

    /// <summary>A press of the HUD's action button (the fight HUD's).</summary>
    public static Action? pressAction;

    internal static void ResetSlots() => pressAction = null;

    private static PlayerSaveData Profile => PlayerSaveData.Instance;

    private static T_guide? Step(int index) => Config.guide.HasData(index) ? Config.guide.GetData(index) : null;

    /// <summary>Points the hero's arrow and the character's mark at a hub kind.</summary>
    public void SetGuide(int npcType) => MainGameMgr.Current?.SetGuide(npcType);

    /// <summary>Points at the character of a target id (1 to 7) and returns its kind; any other id points nowhere.</summary>
    public int CheckIsGuide(int roleId)
    {
        var id = (T_guide.NPC_ROLE_ID)roleId;
        if (!GuideNpc.IsCharacter(id)) return GuideNpc.None;
        var kind = GuideNpc.KindOf(id);
        SetGuide(kind);
        return kind;
    }

    /// <summary>After every contact at home while the tutorial runs: point at the current step's character again.</summary>
    public void CheckShowNpcGuide()
    {
        var run = MainGameMgr.Current;
        if (run == null || !run.isHome || Profile.CheckIsMaxGuide()) return;
        var step = Step(Profile.guideIndex);
        if (step != null) CheckIsGuide((int)step.Npc_role_id);
    }

    /// <summary>
    /// The line a character of hub kind <paramref name="kind"/> says: the target's line (which arms the
    /// step and takes the pointer away), the previous character's, or the others'; "" once finished.
    /// </summary>
    public string CheckGuideText(int kind)
    {
        if (Profile.CheckIsMaxGuide()) return string.Empty;
        var step = Config.guide.GetData(Profile.guideIndex);
        if (step == null) return string.Empty;
        var targetKind = GuideNpc.KindOf(step.Npc_role_id);
        if (GuideNpc.IsCharacter(step.Npc_role_id)) SetGuide(targetKind);
        var line = step.Npc_role_id_previous == GuideNpc.PreviousIdOf(kind) ? step.Npc_dialog_previous : step.Other_npc_dialog;
        if (step.Npc_role_id != GuideNpc.RoleIdOf(kind)) return line;
        MainGameMgr.Current?.HideGuide(targetKind);
        CheckShowGuidePrefab(step.Force_guide_prefab);
        isGuideNext = true;
        return step.Npc_dialog_target;
    }

    /// <summary>The action button at a character: completes an armed step (not the chest step) and points at the next.</summary>
    public void CheckShowGuidePrefab()
    {
        if (!isGuideNext) return;
        isGuideNext = false;
        if (Profile.CheckIsMaxGuide()) return;
        var g = Profile.guideIndex;
        var step = Step(g);
        if (step != null && step.Force_guide_prefab == ChestGuide) return;
        Profile.AddGuideIndex();
        var checklist = GuideCtrl.Instance;
        checklist.SetCheckBox(g - 1);
        if (Profile.CheckIsMaxGuide())
        {
            checklist.ShowEnd();
            return;
        }
        var next = Step(g + 1);
        if (next != null) CheckIsGuide((int)next.Npc_role_id);
    }

    /// <summary>A step handed to the chest guide opens it at its first step.</summary>
    public void CheckShowGuidePrefab(string force_guide)
    {
        if (force_guide != ChestGuide) return;
        CoreMgr.Send(EventMsg.RESET_TOUCH);
        var chest = GuideBoxCtrl.Instance;
        chest.ShowGuideType(1);
        chest.OpenWindow(null);
    }

    public override void ClearData()
    {
        base.ClearData();
        isGuideNext = false;
    }
}
