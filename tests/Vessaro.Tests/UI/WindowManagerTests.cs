/*
 * Exercises the window manager with table rows written for each test, so that Type, ClearLevel and
 * the blur flag can be combined freely. Row puts a row into the loaded table, Open brings the
 * window up through the manager, and State runs a frame and reduces the outcome to one word. The
 * rig must exist before any of them, since they work on the static table and manager. Other tests
 * replace the blur callback with a list to follow when it switches on and off.
 */
using Vessaro.Engine;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>
/// The window manager's open and close rules, over rows made for the test that all use the message box's
/// template and view (any window would do): layers by <c>Type</c>, which windows an opening closes, what
/// closing does by <c>ClearLevel</c>, reuse, the blur and the windows that cannot get a view.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class WindowManagerTests
{
    private const int A = 40, B = 41, C = 42;

    /// <summary>
    /// Overwrites whatever row the table holds under this id. The template stays the same for each
    /// row; only the class name can be varied, to reach the failure paths.
    /// </summary>
    private static T_UIItem Row(int id, int type, int clearLevel, bool blur = false, string clazz = nameof(MessageBoxWindow))
    {
        var row = new T_UIItem
        {
            Uid = (T_UIItem.UID)id, Name = "test " + id, Assetbundle = "tips", Res = "tips/MessageBoxWindow",
            Clazz = clazz, Type = type, ClearLevel = clearLevel, IsShowBlue = blur,
        };
        Config.UIItem.itemData[row.Uid] = row;
        return row;
    }

    private static UIManager Manager => UIManager.Instance!;

    /// <summary>
    /// Relies on the window being registered by the time OpenPanel returns. Views given to the
    /// callback are collected when a list is passed.
    /// </summary>
    private static UIBaseWindow Open(int id, List<object>? views = null)
    {
        Manager.OpenPanel(id, v => views?.Add(v));
        return Manager.GetUI(id)!;
    }

    /// <summary>
    /// Liveness is tested first, since a destroyed view has no meaningful flags. "half-shown" means
    /// isShow and the object's active state disagree, and "destroyed but listed" means the manager
    /// kept a dead window.
    /// </summary>
    private static string State(GameRig rig, UIBaseWindow view)
    {
        rig.Step(); // destruction happens at the end of the frame
        if (!SceneObject.IsAlive(view)) return Manager.UIList.Contains(view) ? "destroyed but listed" : "destroyed";
        if (!Manager.UIList.Contains(view)) return "unlisted";
        return view.isShow && view.gameObject.activeSelf ? "shown" : !view.isShow && !view.gameObject.activeSelf ? "hidden" : "half-shown";
    }

    /// <summary>
    /// The columns are the first window's Type and ClearLevel, the Type opened over it, and what
    /// becomes of the first. For example 1, 1, 1 gives "hidden" because a ClearLevel of 1 keeps the
    /// window, while 1, 0, 1 gives "destroyed".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "shown")]
    [InlineData(0, 0, 2, "shown")]
    [InlineData(0, 1, 3, "shown")]
    [InlineData(1, 0, 2, "shown")]
    [InlineData(2, 0, 2, "shown")]
    [InlineData(1, 0, 1, "destroyed")]
    [InlineData(1, 1, 1, "hidden")]
    [InlineData(2, 0, 1, "destroyed")]
    [InlineData(2, 1, 3, "hidden")]
    [InlineData(3, 0, 4, "destroyed")]
    public void Opening_a_window_leaves_type_0_alone_type_2_leaves_everything_alone_and_any_other_type_closes_the_rest(
        int otherType, int otherClearLevel, int openedType, string otherAfter)
    {
        using var rig = WindowRig.ForWindows();
        Row(A, otherType, otherClearLevel);
        Row(B, openedType, 0);
        var other = Open(A);

        var opened = Open(B);

        Assert.Equal(otherAfter, State(rig, other));
        Assert.Equal("shown", State(rig, opened));
        // Type 2 goes to the main layer and type 3 to the tips layer; types 1 and 4 share the
        // child layer.
        var layer = openedType switch { 2 => Manager.main, 3 => Manager.TipsLayer, _ => Manager.child };
        Assert.Same(layer, opened.transform.parent);
        Assert.Equal(nameof(MessageBoxWindow), opened.name);
    }

    /// <summary>
    /// Type 0 is hidden whatever its ClearLevel. For types 1 and 2 the level decides: 1 hides, 0
    /// destroys.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "hidden")]
    [InlineData(0, 1, "hidden")]
    [InlineData(1, 1, "hidden")]
    [InlineData(2, 1, "hidden")]
    [InlineData(1, 0, "destroyed")]
    [InlineData(2, 0, "destroyed")]
    public void Closing_hides_type_0_and_kept_windows_and_destroys_the_others(int type, int clearLevel, string after)
    {
        using var rig = WindowRig.ForWindows();
        Row(A, type, clearLevel);
        var view = Open(A);

        view.OnClose();

        Assert.Equal(after, State(rig, view));
        if (type != 0) return;
        // Removal never touches a type 0 window, whatever opens.
        view.SetShow(true);
        // Tries both ways of removal, a direct call and the opening of a type 1 window, which
        // would close a window of another type.
        Manager.RemoveUI(view);
        Row(B, 1, 0);
        Open(B);
        Assert.Equal("shown", State(rig, view));
    }

    [Fact]
    public void Opening_again_reuses_the_window_with_its_contents_runs_the_callback_and_brings_it_to_the_front()
    {
        using var rig = WindowRig.ForWindows();
        Row(A, 1, 1);
        Row(B, 2, 0);
        var views = new List<object>();
        var first = (MessageBoxWindow)Open(A, views);
        // Writes a marker into the title. If reopening ran OnShow again, the title would be reset
        // and the check below would fail.
        first.ShowData("kept", "kept");
        // Type 2, so this opening leaves the first window alone and the OnClose that follows is
        // what hides it.
        Open(B);
        first.OnClose();
        Assert.Equal("hidden", State(rig, first));

        var again = Open(A, views);

        Assert.Same(first, again);
        Assert.Equal([first, first], views);
        Assert.Equal("kept", first.title!.text);   // bound once: OnShow did not run again and reset it
        Assert.Equal("shown", State(rig, again));
        Assert.Same(again.transform, Manager.child!.GetChild(Manager.child.childCount - 1));
        Assert.True(Manager.GetIsShow(A));
        Assert.False(Manager.GetIsShow(C));
    }

    [Fact]
    public void The_blur_goes_off_when_the_last_blurring_window_is_hidden_or_destroyed()
    {
        using var rig = WindowRig.ForWindows();
        var blur = new List<bool>();
        UIManager.showBlueEffect = blur.Add;
        // All three rows are type 2, so no opening closes another window and each blur change
        // comes from a call made here. A and B are hidden on closing, C is destroyed.
        Row(A, 2, 1, blur: true);
        Row(B, 2, 1, blur: true);
        Row(C, 2, 0, blur: true);
        var a = Open(A);
        var b = Open(B);
        Assert.Equal([true, true], blur);

        // B still blurs, so closing A makes no call to the effect; only closing B adds the false.
        a.OnClose();
        Assert.Equal([true, true], blur);
        b.OnClose();
        Assert.Equal([true, true, false], blur);

        // A blurring window that closing destroys gives the blur back as well.
        blur.Clear();
        var c = Open(C);
        c.OnClose();
        Assert.Equal("destroyed", State(rig, c));
        Assert.Equal([true, false], blur);
        Assert.True(Manager.GetBlueNeedClose());
    }

    /// <summary>
    /// "Box" leads to the message that the bound class name is empty, the other two to the message
    /// that no matching class was found. TipsLogItem is a real component, but it is refused just
    /// like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("Box", "生成的预制体绑定的类名是空的")]
    [InlineData("NoSuchWindowView", "uiClazz 找不到对应的CLASS 类=NoSuchWindowView")]
    [InlineData("TipsLogItem", "uiClazz 找不到对应的CLASS 类=TipsLogItem")]
    public void A_window_without_a_view_class_is_logged_and_removed_without_calling_the_opener(string clazz, string log)
    {
        using var rig = WindowRig.ForWindows();
        var blur = new List<bool>();
        UIManager.showBlueEffect = blur.Add;
        Row(A, 1, 0, blur: true, clazz: clazz);
        var called = false;

        Manager.OpenPanel(A, _ => called = true);
        // Destruction takes effect at the end of the frame, so the child layer is empty only after
        // this step.
        rig.Step();

        Assert.Contains(log, rig.Log.Errors);
        Assert.False(called);
        Assert.Empty(Manager.UIList);
        Assert.Equal(0, Manager.child!.childCount);
        // Nothing was shown, so nothing stays blurred.
        Assert.Equal([true, false], blur);
    }

    [Fact]
    public void Before_any_window_the_overlay_layers_are_unknown_and_an_unknown_id_opens_nothing()
    {
        using var rig = WindowRig.ForWindows();
        Assert.Null(Manager.GetTipsLayer);
        Assert.Null(Manager.GetHpTips);
        // Makes the id unknown whatever the loaded table holds.
        Config.UIItem.itemData.Remove((T_UIItem.UID)A);

        Manager.OpenPanel(A);

        Assert.Contains(rig.Log.Errors, e => e.Contains("T_UIItem not find >> id:", StringComparison.Ordinal));
        Assert.Empty(Manager.UIList);
        Assert.False(Manager.GetIsShow(A));
        Row(B, 2, 0);
        Open(B);
        // Opening the first window sets the layers up, as the first four children of the parent
        // and in the order of LayerNames.
        Assert.Equal(UIManager.LayerNames, Manager.parent!.Children.Take(4).Select(t => t.name));
        Assert.NotNull(Manager.GetTipsLayer);
    }
}
