using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro;

/// <summary>
/// The gold and diamond bar, as far as the shop and the idle window need it: both totals kept current,
/// the add buttons that open the shop, the close button that closes its host. The equipment side
/// completes it (the icons that fly in after a purchase).
/// </summary>
public sealed class GeneralMoneypanel : UIViewBase
{
    public const float NEED_WAIT = 1.7f;

    [NonSerialized] public GameObject? CloseBtn, AddDiamondBtn, AddGoldBtn, GoldIcon, DiamondIcon;
    [NonSerialized] public Text? GoldNum, DiamondNum;

    private EventMgr.EventFunc? update;
    private bool listening;
    private long redraw;

    public override void OnShow()
    {
        CloseBtn = SwapChild("ClosePanel/CloseBtn");
        AddDiamondBtn = SwapChild("DiamondObject/AddDiamondBtn");
        AddGoldBtn = SwapChild("GoldObject/AddGoldBtn");
        GoldIcon = SwapChild("GoldObject/icon");
        DiamondIcon = SwapChild("DiamondObject/icon");
        GoldNum = SwapText("GoldObject/Num");
        DiamondNum = SwapText("DiamondObject/Num");
        SwapChild("GoldObject/AddGoldText")?.SetActive(false);
        SwapChild("DiamondObject/AddDiamondText")?.SetActive(false);
        AddBtnClickListener(CloseBtn, ClickClose);
        AddBtnClickListener(AddDiamondBtn, _ => ShopCtrl.Instance.SelectToggle(0, false));
        AddBtnClickListener(AddGoldBtn, _ => ShopCtrl.Instance.SelectToggle(1, false));
        ShowUpdate(string.Empty, null);
    }

    protected override void OnEnable()
    {
        if (!listening && CoreMgr.events != null)
        {
            update ??= ShowUpdate;
            CoreMgr.events.AddEventListener(EventMsg.UPDATE_GOLDS, update);
            CoreMgr.events.AddEventListener(EventMsg.UPDATE_DIAMONDS, update);
            listening = true;
        }
        ShowUpdate(string.Empty, null);
    }

    protected override void OnDisable()
    {
        if (!listening || update == null) return;
        CoreMgr.events?.RemoveEventListener(EventMsg.UPDATE_GOLDS, update);
        CoreMgr.events?.RemoveEventListener(EventMsg.UPDATE_DIAMONDS, update);
        listening = false;
    }

    public void ShowUpdate(string name, object? payload)
    {
        if (GoldNum == null || !SceneObject.IsAlive(GoldNum)) return;
        GoldNum.text = MyUtil.GoldFormatting(PlayerSaveData.GetGolds());
        if (DiamondNum != null) DiamondNum.text = MyUtil.GoldFormatting(PlayerSaveData.GetDiamonds());
    }

    public void ClickClose(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundCurrencyClose);
        if (parentClass is UIBaseWindow host && host.gameObject.name != "MainFightView") host.OnClose();
    }

    public float ShowGoldUpdateEffect(float x, float y, float z, int count) => Settle();

    public float ShowDaimondUpdateEffect(float x, float y, float z, int count) => Settle();

    private float Settle()
    {
        TimerManager.RemoveTimer(redraw);
        redraw = TimerManager.runTimeOnce(NEED_WAIT, () => ShowUpdate(string.Empty, null));
        return NEED_WAIT;
    }

    public override void OnRelease() => TimerManager.RemoveTimer(redraw);
}
