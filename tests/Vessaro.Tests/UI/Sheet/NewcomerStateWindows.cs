using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>
/// States a newcomer meets that the other entries leave out: a compose with one ring of three chosen
/// (the rings' heading) and its message, the help pages' skill page, and the skill detail of each skill button's skill.
/// </summary>
internal sealed class NewcomerStateWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTCOMPOSE_VIEW, "compose: one of three rings chosen, the compose button pressed", _ =>
        {
            Equipment.EquipUi.FillBag(3);
            PlayerSaveData.AddGolds(50000);
            EquipmentComposeCtrl.Instance.OpenWindow();
            var view = EquipmentComposeCtrl.Instance.mainView!;
            view.itemList3.First(c => c.equipInfo?.itemId == 10302).OnClick();
            view.ComposeClick(view.gameObject);
        });

        yield return new SheetEntry(T_UIItem.UID.GUIDEMAIN_VIEW, "help pages: page 2, the three skill buttons", _ =>
        {
            GuideMainCtrl.Instance.OpenWindow();
            GuideMainCtrl.Instance.mainView!.ClickFirst();
        });

        foreach (var (skill, name) in new[] { (1002, "Arrow Storm"), (1003, "Shadow Step") })
            yield return new SheetEntry(T_UIItem.UID.MAGICDETAIL_VIEW, "skill detail: " + name + " with its icon", _ =>
            {
                MagicDetailCtrl.Instance.OpenWindow();
                MagicDetailCtrl.Instance.SetSkillId(skill);
            });
    }
}
