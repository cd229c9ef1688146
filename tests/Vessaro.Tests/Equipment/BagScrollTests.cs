/*
 * Drives the open bag window with a scripted mouse to tell scrolling apart from tapping. The
 * single test runs its phases in order, wheel, drag and tap, and each starts from the scroll
 * position the last one left. Movement is read from the content's anchored y, and the outcome of a
 * tap from whether a tip window is open.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class BagScrollTests
{
    [Fact]
    public void A_long_bag_scrolls_by_wheel_and_by_a_drag_that_starts_on_a_piece_and_a_tap_still_opens_it()
    {
        using var rig = new GameRig().WithTables().WithProfile();
        var input = rig.WithWindows();
        EquipUi.FillBag(6);
        EquipmentCheckCtrl.Instance.OpenWindow();
        rig.Step(2);
        var bag = EquipmentCheckCtrl.Instance.mainView!;
        var content = bag.rt_grould!;
        var start = content.anchoredPosition.Y;

        // The pointer has to be present and over the scroll view before the wheel turns, since the
        // wheel acts on what lies under it.
        input.mousePresent = true;
        input.mousePosition = WindowRig.CentreOf(bag.transform.Find("content/Scroll View")!);
        input.Scroll(new Vector2(0, -3));
        rig.Step(20);
        var afterWheel = content.anchoredPosition.Y;
        Assert.True(afterWheel > start + 50, $"the wheel moved the list from {start} to {afterWheel}");

        var cell = bag.itemList1.First(c => c.go_content!.activeInHierarchy);
        var from = WindowRig.CentreOf(cell.sp_icon!.transform);
        input.Press(from);
        rig.Step();
        // Ten moves of 30 add up to 300 units upward, one frame each; the check below asks for
        // only half of that.
        for (var i = 1; i <= 10; i++)
        {
            input.Move(from + new Vector2(0, 30 * i));
            rig.Step();
        }
        input.Release();
        rig.Step(10);
        Assert.True(content.anchoredPosition.Y > afterWheel + 150, "the drag moved the list");
        // The press began on a piece, so this shows that releasing after a drag does not count as
        // a click on it.
        Assert.False(EquipmentTipsCtrl.Instance.IsOpen || EquipmentTipsTwoCtrl.Instance.IsOpen);

        // Far rows have put their content away; the visible ones show it.
        Assert.Contains(bag.itemList3, c => c.equipInfo != null && !c.go_content!.activeSelf && !c.go_noInfo!.activeSelf);

        // Active content alone does not prove that a cell is in view, and the tap goes to the
        // icon's centre, so that point must lie inside the viewport.
        var visible = bag.itemList1.Concat(bag.itemList2).First(c => c.go_content!.activeInHierarchy && ViewportHas(bag, c));
        rig.Tap(input, visible.sp_icon!.transform);
        Assert.True(EquipmentTipsTwoCtrl.Instance.IsOpen);
    }

    private static bool ViewportHas(EquipmentCheckView bag, EquipItem cell)
    {
        // Only the icon's centre is tested, so a cell partly cut off by the edge can still pass.
        var view = ((RectTransform)bag.transform.Find("content/Scroll View")!).WorldBounds();
        var at = WindowRig.CentreOf(cell.sp_icon!.transform);
        return view.Contains(at);
    }
}
