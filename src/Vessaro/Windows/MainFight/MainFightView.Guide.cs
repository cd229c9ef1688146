namespace Vessaro.Windows;

// The tutorial at home speaks through the HUD's character dialogue and action button; its steps live in
// GuideFlow, which also runs without a HUD (the chest guide and the checklist call it directly).
public sealed partial class MainFightView
{
    partial void CheckIsGuideAt(int roleId) => GuideFlow.Instance.CheckIsGuide(roleId);

    partial void CheckShowNpcGuide() => GuideFlow.Instance.CheckShowNpcGuide();

    partial void CheckShowGuidePrefab() => GuideFlow.Instance.CheckShowGuidePrefab();

    partial void GuideTextFor(int kind, ref string line) => line = GuideFlow.Instance.CheckGuideText(kind);
}
