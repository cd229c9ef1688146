using System.Collections.Frozen;
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;

namespace Vessaro.UI;

/// <summary>
/// The window manager on the persistent object "UIManager". A window is opened by its registry id
/// (<see cref="T_UIItem"/>): the row names the template ("ui/prefab/" + bundle, asset), the view class,
/// the layer and how the window closes. Windows are made once, kept in <see cref="UIList"/> and
/// reused; opening a window of any <c>Type</c> but 2 closes the others (<c>Type</c> 0 ones stay), and a
/// closed window is hidden (<c>ClearLevel</c> set) or destroyed.
/// <para>
/// The interface root "Canvas" holds the four layer containers, bottom to top: "HpTips" (monster bars),
/// "TipsLayer" (world overlays and <c>Type</c> 3 windows), "ChildUI" (most windows) and "MainUI"
/// (<c>Type</c> 2: toasts, popups and boxes over their parents). Missing layers are made at the root's
/// bottom, under anything the boot scene draws over the windows (the loading overlay).
/// </para>
/// </summary>
public sealed class UIManager : Component
{
    public const string PrefabRoot = "ui/prefab/";
    public static readonly string[] LayerNames = ["HpTips", "TipsLayer", "ChildUI", "MainUI"];

    /// <summary>Registry rows no screen opens: list cells and sub-panels made by their owners.</summary>
    public static readonly IReadOnlySet<T_UIItem.UID> NeverOpened = new[]
    {
        T_UIItem.UID.LOADING, T_UIItem.UID.EQUIP_iTEM, T_UIItem.UID.ComposeEquip_ITEM, T_UIItem.UID.GOODS_ITEM,
        T_UIItem.UID.SMALLMAP_ITEM, T_UIItem.UID.LEVEL_CHEST_ITEM, T_UIItem.UID.METAMAGIC_ITEM, T_UIItem.UID.EquipItem_ITEM,
        T_UIItem.UID.GUIDERLAYER_VIEW, T_UIItem.UID.GoodsEquipItem, T_UIItem.UID.IdelWorkerItem, T_UIItem.UID.IdleItem,
        T_UIItem.UID.GUIDE_NEPC,
    }.ToFrozenSet();

    private static UIManager? instance;

    public static UIManager? Instance =>
        instance != null && SceneObject.IsAlive(instance) && instance.gameObject.world == World.Current ? instance : null;

    /// <summary>Switches the blurred background behind windows; wired to the run camera.</summary>
    public static Action<bool>? showBlueEffect;

    /// <summary>The interface root: the canvas of the scene object "Canvas".</summary>
    [NonSerialized] public Canvas? canvas;

    [NonSerialized] public Transform? parent;
    [NonSerialized] public Transform? child;
    [NonSerialized] public Transform? main;
    [NonSerialized] public Transform? TipsLayer;
    [NonSerialized] public Transform? HpTips;

    /// <summary>The <c>Type</c> of the window being created (1 before the first); it only chooses the layer.</summary>
    [NonSerialized] public int UIType = 1;

    /// <summary>Every window created and not destroyed, in creation order; hidden windows stay listed.</summary>
    [NonSerialized] public readonly List<UIBaseWindow> UIList = new();

    protected override void Awake()
    {
        if (Instance == null) instance = this;
        FindCanvas();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests()
    {
        instance = null;
        showBlueEffect = null;
    }

    private Canvas? FindCanvas()
    {
        if (canvas == null || !SceneObject.IsAlive(canvas)) canvas = GameObject.Find("Canvas")?.GetComponent<Canvas>();
        return canvas;
    }

    // ----- layers -----

    public Transform? GetTipsLayer => TipsLayer;
    public Transform? GetHpTips => HpTips;

    /// <summary>The container of the current <see cref="UIType"/>: 3 "TipsLayer", 2 "MainUI", anything else "ChildUI".</summary>
    public Transform? Parent
    {
        get
        {
            ResolveLayers();
            return UIType switch { 3 => TipsLayer, 2 => main, _ => child };
        }
    }

    private void ResolveLayers()
    {
        if (SceneObject.IsAlive(child) && SceneObject.IsAlive(main) && SceneObject.IsAlive(TipsLayer) && SceneObject.IsAlive(HpTips)) return;
        var root = FindCanvas();
        if (root == null)
        {
            Loger.Error("====UIManager: the scene has no interface root \"Canvas\"====");
            return;
        }
        parent = root.transform;
        var layers = new Transform[LayerNames.Length];
        for (var i = 0; i < LayerNames.Length; i++)
        {
            var found = parent.Find(LayerNames[i]);
            if (found == null)
            {
                var go = GameObject.CreateRect(LayerNames[i]);
                go.transform.SetParent(parent, false);
                var rt = (RectTransform)go.transform;
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.sizeDelta = Vector2.Zero;
                rt.anchoredPosition = Vector2.Zero;
                found = go.transform;
            }
            found.SetSiblingIndex(i);
            layers[i] = found;
        }
        HpTips = layers[0];
        TipsLayer = layers[1];
        child = layers[2];
        main = layers[3];
    }

    // ----- opening -----

    /// <summary>
    /// Opens the window of registry id <paramref name="id"/>; <paramref name="callback"/> receives its view
    /// each time, after its children are bound and before it is shown.
    /// </summary>
    public void OpenPanel(int id, Action<object>? callback = null)
    {
        var listed = GetUI(id);
        var row = Config.UIItem.GetData((T_UIItem.UID)id);
        if (row == null) return;
        if (row.IsShowBlue) SwitchBlur(true);

        if (listed != null)
        {
            listed.transform.SetAsLastSibling();
            Call(callback, listed, row);
            listed.SetShow(true);
            RemoveOrderUI(listed);
            return;
        }

        var template = CoreMgr.assetBundle.LoadGameObject(PrefabRoot + row.Assetbundle, AssetName(row));
        // A window that cannot be made must not leave the screen blurred behind nothing.
        if (template == null) { ReleaseBlur(); return; }

        UIType = row.Type;
        var layer = Parent;
        if (layer == null) { ReleaseBlur(); return; }
        var instanceObject = SceneObject.Instantiate(template, layer);
        instanceObject.name = row.Clazz;
        instanceObject.transform.SetAsLastSibling();

        if (row.Clazz.Length < 4)
        {
            Loger.Error("生成的预制体绑定的类名是空的");
            // A window without a view could never be closed and would cover what lies below it.
            SceneObject.Destroy(instanceObject);
            ReleaseBlur();
            return;
        }
        var type = UIViewRegistry.FindWindow(row.Clazz);
        if (type == null)
        {
            Loger.Error("uiClazz 找不到对应的CLASS 类=" + row.Clazz);
            SceneObject.Destroy(instanceObject);
            ReleaseBlur();
            return;
        }

        var view = (UIBaseWindow)(instanceObject.GetComponent(type) ?? instanceObject.AddComponent(type));
        view.UIData = row;
        view.InitPosition();
        view.OnShow();
        Call(callback, view, row);
        view.SetShow(true);
        UIList.Add(view);
        RemoveOrderUI(view);
    }

    /// <summary>The asset name inside the bundle: <c>Res</c> with every "bundle/" taken out.</summary>
    public static string AssetName(T_UIItem row) =>
        string.IsNullOrEmpty(row.Assetbundle) ? row.Res : row.Res.Replace(row.Assetbundle + "/", string.Empty, StringComparison.Ordinal);

    private static void Call(Action<object>? callback, UIBaseWindow view, T_UIItem row)
    {
        if (callback == null) return;
        try { callback(view); }
        catch (Exception e) { Loger.Error("====window " + row.Uid + ": opener's callback failed: " + e); }
    }

    // ----- closing -----

    /// <summary><c>Type</c> 0 hides the window; any other goes through <see cref="RemoveUI"/>.</summary>
    public void Close(UIBaseWindow? view)
    {
        if (!SceneObject.IsAlive(view) || view!.UIData == null) return;
        if (view.UIData.Type == 0) view.SetShow(false);
        else RemoveUI(view);
    }

    /// <summary><c>Type</c> 0 stays; a set <c>ClearLevel</c> hides the window and keeps it; otherwise it is destroyed.</summary>
    public void RemoveUI(UIBaseWindow? view)
    {
        if (view == null || view.UIData == null || view.UIData.Type == 0) return;
        if (!SceneObject.IsAlive(view))
        {
            UIList.Remove(view);
            return;
        }
        if (view.UIData.ClearLevel != 0)
        {
            view.SetShow(false);
            return;
        }
        UIList.Remove(view);
        view.Discard();
    }

    /// <summary>Unless <paramref name="shown"/> is a <c>Type</c> 2 window, removes every other listed window, last first.</summary>
    public void RemoveOrderUI(UIBaseWindow shown)
    {
        if (shown.UIData?.Type == 2) return;
        for (var i = UIList.Count - 1; i >= 0; i--)
        {
            if (i >= UIList.Count) continue;
            var other = UIList[i];
            if (other != shown) RemoveUI(other);
        }
    }

    public void RemoveAll()
    {
        for (var i = UIList.Count - 1; i >= 0; i--)
            if (i < UIList.Count) RemoveUI(UIList[i]);
    }

    // ----- queries -----

    /// <summary>The first listed window of that id whose object still exists, or null.</summary>
    public UIBaseWindow? GetUI(int id)
    {
        foreach (var view in UIList)
            if (SceneObject.IsAlive(view) && view.UIData != null && (int)view.UIData.Uid == id) return view;
        return null;
    }

    public bool GetIsShow(int id) => GetUI(id)?.isShow ?? false;

    /// <summary>True when no listed window that is shown wants the blurred background.</summary>
    public bool GetBlueNeedClose()
    {
        foreach (var view in UIList)
            if (SceneObject.IsAlive(view) && view.isShow && view.UIData is { IsShowBlue: true }) return false;
        return true;
    }

    // ----- blur -----

    private static void SwitchBlur(bool on)
    {
        if (showBlueEffect == null) return;
        try { showBlueEffect(on); }
        catch (Exception e) { Loger.Error("====blur switch failed: " + e); }
    }

    /// <summary>Asks for the blur to go off, which happens only when no other blurring window is shown.</summary>
    public static void ReleaseBlur()
    {
        var manager = Instance;
        if (manager == null || manager.GetBlueNeedClose()) SwitchBlur(false);
    }
}
