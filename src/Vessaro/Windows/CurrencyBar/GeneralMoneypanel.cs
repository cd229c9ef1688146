using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The gold and diamond bar of the home screens, the shop, the revive offer and the fight HUD: both
/// totals kept current through the profile's announcements, add buttons that open the shop on the
/// gold or diamond tab (pausing the revive countdown), a close button that closes its host window,
/// and the burst of icons that flies into the bar after a purchase.
/// </summary>
public sealed class GeneralMoneypanel : UIViewBase
{
    /// <summary>How long a fly effect runs, as reported to the caller.</summary>
    public const float NEED_WAIT = 1.7f;

    [NonSerialized] public GameObject? CloseBtn, AddDiamondBtn, AddGoldBtn, GoldIcon, DiamondIcon;
    [NonSerialized] public Text? GoldNum, DiamondNum, AddGoldText, AddDiamondText;
    [NonSerialized] public bool isnShowClose;
    [NonSerialized] public int mayFly = 20, curFly, curGold, curDaimond;

    private EventMgr.EventFunc? update;
    private EventMgr? listeningOn;
    private readonly List<long> timers = new();
    private readonly List<GameObject> copies = new();

    public override void OnShow()
    {
        CloseBtn = SwapChild("ClosePanel/CloseBtn");
        AddDiamondBtn = SwapChild("DiamondObject/AddDiamondBtn");
        AddGoldBtn = SwapChild("GoldObject/AddGoldBtn");
        GoldIcon = SwapChild("GoldObject/icon");
        DiamondIcon = SwapChild("DiamondObject/icon");
        GoldNum = SwapText("GoldObject/Num");
        DiamondNum = SwapText("DiamondObject/Num");
        AddGoldText = SwapText("GoldObject/AddGoldText");
        AddDiamondText = SwapText("DiamondObject/AddDiamondText");
        AddBtnClickListener(CloseBtn, ClickClose);
        AddBtnClickListener(AddDiamondBtn, ClickBuyDiamond);
        AddBtnClickListener(AddGoldBtn, ClickBuyGold);
        EquipScreenArt.SetActive(AddGoldText?.gameObject, false);
        EquipScreenArt.SetActive(AddDiamondText?.gameObject, false);
        ShowUpdate(string.Empty, null);
    }

    protected override void OnEnable()
    {
        var bus = CoreMgr.events;
        if (bus != null && SceneObject.IsAlive(bus))
        {
            update ??= ShowUpdate;
            bus.AddEventListener(EventMsg.UPDATE_GOLDS, update);
            bus.AddEventListener(EventMsg.UPDATE_DIAMONDS, update);
            listeningOn = bus;
        }
        ShowUpdate(string.Empty, null);
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (listeningOn == null || update == null) return;
        listeningOn.RemoveEventListener(EventMsg.UPDATE_GOLDS, update);
        listeningOn.RemoveEventListener(EventMsg.UPDATE_DIAMONDS, update);
        listeningOn = null;
    }

    /// <summary>Shows both totals; the bar can be enabled before it has bound its children, and then shows nothing yet.</summary>
    public void ShowUpdate(string name, object? payload)
    {
        if (!EquipScreenArt.Alive(GoldNum)) return;
        curGold = PlayerSaveData.GetGolds();
        curDaimond = PlayerSaveData.GetDiamonds();
        GoldNum!.text = MyUtil.GoldFormatting(curGold);
        if (EquipScreenArt.Alive(DiamondNum)) DiamondNum!.text = MyUtil.GoldFormatting(curDaimond);
    }

    private static bool VideoPending => EquipmentExtractCtrl.Instance.isShowVideo;

    public void ClickBuyGold(object go)
    {
        if (VideoPending) return;
        ResurrectCtrl.Instance.CheckPauseResurrectTime();
        ShopCtrl.Instance.SelectToggle(1, false);
    }

    public void ClickBuyDiamond(object go)
    {
        if (VideoPending) return;
        ResurrectCtrl.Instance.CheckPauseResurrectTime();
        ShopCtrl.Instance.SelectToggle(0, false);
    }

    /// <summary>Closes the window holding the bar, except the fight HUD, where the bar only resumes the revive countdown.</summary>
    public void ClickClose(object go)
    {
        if (VideoPending) return;
        UIUtil.PlayConfigSound(ConfigIds.SoundCurrencyClose);
        ResurrectCtrl.Instance.CheckResumeResurrectTime();
        if (parentClass is UIBaseWindow host && host.gameObject.name != "MainFightView") host.OnClose();
    }

    public void HideCloseBtn() => EquipScreenArt.SetActive(CloseBtn, false);

    public float ShowGoldUpdateEffect(float x, float y, float z, int count) => StartFly(true, new Vector3(x, y, z), count);

    public float ShowDaimondUpdateEffect(float x, float y, float z, int count) => StartFly(false, new Vector3(x, y, z), count);

    private float StartFly(bool isGold, Vector3 from, int count)
    {
        Keep(TimerManager.runTimeOnce(NEED_WAIT, () => ShowUpdate(string.Empty, null)));
        mayFly = 20;
        curFly = 0;
        ShowFlyEffect(isGold, from, count);
        return NEED_WAIT;
    }

    private void Keep(long timer)
    {
        if (timer != 0) timers.Add(timer);
    }

    /// <summary>Launches one icon: it bursts out of the bought offer, then flies into the bar and counts the total up.</summary>
    private void ShowFlyEffect(bool isGold, Vector3 from, int count)
    {
        var icon = isGold ? GoldIcon : DiamondIcon;
        if (icon == null || !EquipScreenArt.Alive(this)) return;
        var random = MyUtil.Shared;
        var holder = GameObject.CreateRect("fly");
        holder.layer = icon.layer;
        holder.transform.SetParent(transform, false);
        holder.transform.localPosition = Vector3.Zero;
        var copy = SceneObject.Instantiate(icon, holder.transform);
        copy.layer = icon.layer;
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = Vector3.Zero;
        copies.Add(holder);

        var target = icon.transform.position;
        var burst = from + new Vector3((2 * random.Next(0, 100) - 100) / 10, (2 * random.Next(0, 100) - 100) / 10, 0) * UnitsPerStep();
        var landing = target + new Vector3((2 * random.Next(0, 20) - 20) / 10, (2 * random.Next(0, 20) - 20) / 10, 0) * UnitsPerStep();
        copy.transform.position = from;
        copy.transform.localScale = Vector3.One;
        copy.transform.TweenScale(new Vector3(0, 1, 0), 0.1f).SetLoops(-1, LoopType.Yoyo);

        var add = count / 20 * (20 - 1 - curFly);
        var seq = Tweener.Of(gameObject.world!).Sequence().SetTarget(copy);
        seq.Append(copy.transform.TweenMove(burst, 0.35f));
        seq.AppendInterval(0.1f);
        seq.Append(copy.transform.TweenMove(landing, 0.5f));
        seq.AppendCallback(() => ShowLanded(isGold, add));
        seq.AppendInterval(0.1f);
        seq.OnComplete(() =>
        {
            PlayerSaveData.UpdateDiamonds();
            copies.Remove(holder);
            SceneObject.Destroy(holder);
        });

        if (curFly + 1 == mayFly) return;
        curFly++;
        Keep(TimerManager.runTimeOnce(0.03f, () => ShowFlyEffect(isGold, from, count)));
    }

    private void ShowLanded(bool isGold, int held)
    {
        if (isGold)
        {
            curGold = PlayerSaveData.GetGolds() - held;
            if (EquipScreenArt.Alive(GoldNum)) GoldNum!.text = MyUtil.GoldFormatting(curGold);
        }
        else
        {
            curDaimond = PlayerSaveData.GetDiamonds() - held;
            if (EquipScreenArt.Alive(DiamondNum)) DiamondNum!.text = MyUtil.GoldFormatting(curDaimond);
        }
    }

    /// <summary>Reference units of one step of the scatter: bursts spread about 200 units around the offer, landings 40 around the icon.</summary>
    public const float ScatterUnit = 20f;

    // Interface positions are screen pixels; the scatter is authored in reference units, so it looks the same on any screen.
    private float UnitsPerStep() => ScatterUnit * MathF.Abs(transform.lossyScale.X);

    protected override void OnDestroy()
    {
        StopListening();
        foreach (var t in timers) TimerManager.RemoveTimer(t);
        timers.Clear();
        base.OnDestroy();
    }
}
