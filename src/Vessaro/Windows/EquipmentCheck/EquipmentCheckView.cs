/*
 * Runs the equipment bag window from opening to closing. OnShow binds the children and the grid;
 * Show then starts listening for equipment changes, creates the worn cells and calls ShowUpdate,
 * which is also the event handler and redraws everything from the profile. Taps go through
 * CallBack for listed pieces and through each worn cell's own handler. OnDisable gives back the
 * cells, destroys the preview and stops listening, so the next Show builds them again.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The equipment bag. The worn slots sit over a preview of the hero wearing them; the unworn pieces
/// are listed by slot type and the materials apart, each padded to whole rows of four. A tap opens
/// the detail popup, or the comparison with the worn piece when its slot is taken. The bag redraws
/// whenever the equipment changes, and closing it marks every piece as seen.
/// </summary>
[BackKey(BackKeyRule.Close)]
public sealed class EquipmentCheckView : UIBaseWindow
{
    /// <summary>
    /// Worn cells are hidden by being moved here instead of being deactivated; ShowUpdate moves
    /// them back to zero when their slot is filled.
    /// </summary>
    private static readonly Vector3 OutOfSight = new(99999, 99999, 99999);

    [NonSerialized] public Text? la_title;
    [NonSerialized] public GameObject? go_GeneralMoneypanel, go_myEquipItem1, go_myEquipItem2, go_myEquipItem3;
    [NonSerialized] public GameObject? go_testButton, previewHolder;
    /// <summary>
    /// Index 0 to 2 is the worn slot, in the same order as the holders in LoadMyEquip and the worn
    /// pieces read in ShowUpdate.
    /// </summary>
    [NonSerialized] public EquipItem?[] myEquipItems = new EquipItem?[3];
    [NonSerialized] public readonly EquipGrid grid = new();
    [NonSerialized] public readonly List<EquipmentCheckGoodsItem> goodsItemList = new();
    [NonSerialized] public Image?[] wuqi = new Image?[3];
    [NonSerialized] public GameObject? rloeCamera;
    [NonSerialized] public ClipPlayer? animation;
    [NonSerialized] public GeneralMoneypanel? moneyPanel;

    private EventMgr.EventFunc? onEquipChanged;
    /// <summary>
    /// The bus the handler was added to, or null when not listening. Removal goes to this one, even
    /// if CoreMgr.events has changed since.
    /// </summary>
    private EventMgr? listeningOn;

    public List<EquipItem> itemList1 => grid.itemList1;
    public List<EquipItem> itemList2 => grid.itemList2;
    public List<EquipItem> itemList3 => grid.itemList3;
    public List<GoodsItem> itemList4 => grid.itemList4;
    public RectTransform? rt_grould => grid.rt_grould;

    public override void OnShow()
    {
        base.OnShow();
        la_title = SwapText("title/la_title");
        go_GeneralMoneypanel = SwapChild("go_GeneralMoneypanel");
        go_myEquipItem1 = SwapChild("content/wearEquip/myEquip1/go_myEquipItem1");
        go_myEquipItem2 = SwapChild("content/wearEquip/myEquip2/go_myEquipItem2");
        go_myEquipItem3 = SwapChild("content/wearEquip/myEquip3/go_myEquipItem3");
        previewHolder = SwapChild("content/wearEquip/preview");
        grid.Bind(this);
        go_testButton = SwapChild("content/go_testButton");
        if (la_title != null) la_title.text = UIUtil.Tips(T_tips.UID.tips_title_equipment_check);
        moneyPanel = SwapView<GeneralMoneypanel>(go_GeneralMoneypanel);
        // The wipe is a developer control: it never exists for a player.
        var developer = AppConst.WorkMode != AppConst.WorkModeDef.Release;
        EquipScreenArt.SetActive(go_testButton, developer);
        if (developer) AddBtnClickListener(go_testButton, _ => AskToWipe());
    }

    public override void Show()
    {
        // Cells must exist before the redraw, because ShowUpdate skips a slot whose cell is null.
        base.Show();
        Listen();
        LoadMyEquip();
        ShowUpdate(string.Empty, null);
    }

    private void Listen()
    {
        var bus = CoreMgr.events;
        // A second Show without a close in between stops here, so the handler is not added twice
        // and one change does not redraw the bag twice.
        if (listeningOn != null || bus == null || !SceneObject.IsAlive(bus)) return;
        onEquipChanged ??= ShowUpdate;
        bus.AddEventListener(EventMsg.UPDATE_EQUIPINFO, onEquipChanged);
        listeningOn = bus;
    }

    private void StopListening()
    {
        if (listeningOn != null && onEquipChanged != null) listeningOn.RemoveEventListener(EventMsg.UPDATE_EQUIPINFO, onEquipChanged);
        listeningOn = null;
    }

    private void LoadMyEquip()
    {
        var holders = new[] { go_myEquipItem1, go_myEquipItem2, go_myEquipItem3 };
        for (var i = 0; i < 3; i++)
        {
            // A cell is requested only for an empty entry; OnDisable nulls the entries, so each
            // reopening requests new ones.
            if (myEquipItems[i] == null)
            {
                myEquipItems[i] = EquipTexts.NewEquipCell(holders[i], this);
                // Parked until ShowUpdate knows whether the slot is filled, so an empty cell does
                // not cover the hero.
                if (myEquipItems[i] != null) myEquipItems[i]!.transform.localPosition = OutOfSight;
            }
            var cell = myEquipItems[i];
            if (cell == null) continue;
            cell.SetShowRule(EquipItemRule.ShowMagic);
            // A worn piece has nothing to be compared with, so its tap goes straight to the detail
            // popup.
            cell.callBack = (_, item) =>
            {
                EquipmentTipsCtrl.Instance.OpenWindow();
                EquipmentTipsCtrl.Instance.SetData(item);
            };
        }
    }

    /// <summary>The full redraw: preview, worn slots, the three piece lists and the materials.</summary>
    public void ShowUpdate(string name, object? payload)
    {
        // The preview has to exist before SetWuQi, which draws on the images MakePreview finds.
        MakePreview();
        SetWuQi();
        var worn = UIUtil.GetAllPlqyerWearEquip();
        for (var i = 0; i < 3; i++)
        {
            var cell = myEquipItems[i];
            if (cell == null) continue;
            if (worn[i] != null)
            {
                cell.SetData(worn[i]);
                cell.transform.localPosition = Vector3.Zero;
            }
            else cell.transform.localPosition = OutOfSight;
        }

        var (list1, list2, list3) = GetRightShowData();
        grid.Fill(list1, list2, list3, GetGoodsShowData(), EquipItemRule.ShowMagic | EquipItemRule.ShowNewTips | EquipItemRule.ShowLevel, CallBack);
        foreach (var section in new[] { grid.go_equip1, grid.go_equip2, grid.go_equip3, grid.go_goods }) EquipScreenArt.SetActive(section, true);
        grid.Settle();
    }

    /// <summary>
    /// Culling is judged here as well as after a redraw, because scrolling moves cells without any
    /// equipment change.
    /// </summary>
    protected override void LateUpdate() => grid.Cull();

    /// <summary>The unworn pieces by slot type, in the bag's order (the profile's own list is sorted in place).</summary>
    public static (List<EquipInfo> type1, List<EquipInfo> type2, List<EquipInfo> other) GetRightShowData()
    {
        var all = UIUtil.GetEquipInfoList();
        UIUtil.EquipInfoListsSort(all);
        var a = new List<EquipInfo>();
        var b = new List<EquipInfo>();
        var c = new List<EquipInfo>();
        foreach (var item in all)
        {
            // Pieces without a base record are dropped, and worn ones are left out because the
            // slots above show them.
            if (item?.equipBaseInfo == null || item.isWear == 1) continue;
            switch (item.BasicConfig?.Equipment_type)
            {
                case 1: a.Add(item); break;
                case 2: b.Add(item); break;
                // Takes type 3 and also any piece whose config is missing. For example, unworn
                // pieces of types 2, 1, 3 and 1 give lists of one, two and one, each keeping the
                // sorted order.
                default: c.Add(item); break;
            }
        }
        return (a, b, c);
    }

    /// <summary>
    /// Builds a new list, so filtering leaves the profile's goods list untouched; the stacks in it
    /// are still the profile's own objects.
    /// </summary>
    public static List<GoodsInfo> GetGoodsShowData() =>
        PlayerSaveData.GetGoodsInfoList().Where(g => g?.goodsBaseInfo != null && g.type == T_Item.ITEMTYPE.MATERIAL).ToList();

    private void MakePreview()
    {
        // ShowUpdate calls this on each redraw; a living preview is kept, so the idle clip is not
        // restarted by every equipment change.
        if (EquipScreenArt.Alive(rloeCamera)) return;
        var template = CoreMgr.assetBundle.LoadGameObject(EquipScreenArt.PreviewFolder, EquipScreenArt.PreviewName);
        if (template == null) return;
        rloeCamera = SceneObject.Instantiate(template, previewHolder != null ? previewHolder.transform : transform);
        var role = rloeCamera.transform.Find("Role/1000")?.gameObject;
        // Reuses a clip player already on the model and adds one only if there is none.
        animation = role == null ? null : role.GetComponent<ClipPlayer>() ?? role.AddComponent<ClipPlayer>();
        if (animation != null)
        {
            animation.clips = EquipScreenArt.LoadClips(EquipScreenArt.PreviewFolder, EquipScreenArt.PreviewName);
            animation.Play("idle");
        }
        // The order is fixed by SetWuQi, which pairs these images with the worn icon names by
        // index. A path that is not found leaves null in its place.
        wuqi[0] = rloeCamera.transform.Find("Role/1000/Body/weapon/wuqi")?.gameObject.GetComponent<Image>();
        wuqi[1] = rloeCamera.transform.Find("Role/1000/Body/weapon/shouhuan")?.gameObject.GetComponent<Image>();
        wuqi[2] = rloeCamera.transform.Find("Role/1000/Body/head")?.gameObject.GetComponent<Image>();
    }

    /// <summary>Each slot's preview piece: the worn piece's picture, or the slot's default piece when it is empty.</summary>
    private void SetWuQi()
    {
        var icons = UIUtil.GetAllPlqyerWearEquipIconName();
        for (var i = 0; i < 3; i++) UIUtil.SetSprite(wuqi[i], EquipScreenArt.ModelFolder, icons[i]);
    }

    public void CallBack(GameObject cell, EquipInfo? item)
    {
        if (item == null) return;
        UIUtil.PlayConfigSound(ConfigIds.SoundEquipSelect);
        var type = item.BasicConfig?.Equipment_type ?? 0;
        // Stays null when the tapped piece is itself worn or its slot is empty, and the single
        // popup opens. Tapping an unworn type 2 piece while another type 2 piece is worn opens the
        // comparison, worn piece first.
        var worn = item.isWear == 1 ? null : UIUtil.GetPlqyerWearEquipByType(type);
        if (worn != null)
        {
            EquipmentTipsTwoCtrl.Instance.OpenWindow();
            EquipmentTipsTwoCtrl.Instance.SetData(worn, item);
            return;
        }
        EquipmentTipsCtrl.Instance.OpenWindow();
        EquipmentTipsCtrl.Instance.SetData(item);
    }

    // A wipe of the whole bag is asked for first, and announced, so every screen shows the empty bag.
    private void AskToWipe()
    {
        var box = MessageBoxCtrl.Instance;
        box.ShowBtnType((int)MessageBoxCtrl.MsgBoxType.ALLBTN);
        box.backSelFun = yes =>
        {
            if (!yes) return;
            // The list is emptied in place, then saved, then announced, so listeners that redraw
            // read the bag already empty.
            PlayerSaveData.GetEquipInfoList().Clear();
            PlayerSaveData.SaveEqupInfo();
            PlayerSaveData.UpdateEquipInfoEvents();
        };
        box.ShowBox("Remove every piece of equipment? This cannot be undone.", "Developer");
    }

    public void Remove() => OnClose();

    /// <summary>
    /// The preview is destroyed, while the cells are handed to CollectObject. References are
    /// cleared along with them so that MakePreview and LoadMyEquip create new ones on the next
    /// Show.
    /// </summary>
    protected override void OnDisable()
    {
        if (EquipScreenArt.Alive(rloeCamera)) SceneObject.Destroy(rloeCamera);
        rloeCamera = null;
        animation = null;
        for (var i = 0; i < 3; i++)
        {
            UIUtil.CollectObject(myEquipItems[i]);
            myEquipItems[i] = null;
        }
        grid.Collect();
        UIUtil.CollectObject(goodsItemList);
        UIUtil.SetEquipNotNew();
        StopListening();
    }

    public override void OnRelease()
    {
        grid.Release();
        // The controller's reference is cleared only if it still points at this view, so a newer
        // view is not dropped.
        if (EquipmentCheckCtrl.IsMade && ReferenceEquals(EquipmentCheckCtrl.Instance.mainView, this)) EquipmentCheckCtrl.Instance.mainView = null;
        // Does nothing if OnDisable has already stopped listening.
        StopListening();
    }
}
