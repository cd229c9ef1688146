/*
 * Opens the skill detail popup twice through its shared controller, closing it once by the
 * background and once by its close mark, so the second pass also covers reopening.
 */
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class MagicDetailTests
{
    [Fact]
    public void The_skill_detail_names_its_skill_keeps_it_for_no_skill_and_closes_on_a_tap_outside_or_on_its_mark()
    {
        using var rig = WindowRig.ForWindows();
        var ctrl = MagicDetailCtrl.Instance;
        var skill = Config.skilldata.GetData(1001)!;
        foreach (var closer in new[] { "bgObject", "content/MagicDetailCloseObject" })
        {
            ctrl.OpenWindow();
            rig.Step();
            ctrl.SetSkillId(skill.Id);
            // Id 0 must leave the view as it was: the name, text and icon checked below are still
            // those of skill 1001.
            ctrl.SetSkillId(0);
            var view = ctrl.mainView!;
            Assert.Equal((skill.Name, skill.Desc), (view.MagicNameText!.text, view.MagicDescText!.text));
            Assert.Equal(skill.Icon, view.MagicImg!.sprite?.Name);

            EquipUi.Click(EquipUi.Child(view, closer));
            rig.Step();
            Assert.False(ctrl.IsOpen, closer + " did not close the popup");
        }
        Assert.Empty(rig.Log.Errors);
    }
}
