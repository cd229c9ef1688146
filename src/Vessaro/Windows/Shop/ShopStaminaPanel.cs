using System.Globalization;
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
/// The stamina tab: the stamina with its cap, the time until it reaches its next multiple of five (named
/// in the countdown), up to four lit stones, and the stamina offers. Bought stamina flies in as twenty icons and the figure
/// counts up as they land.
/// </summary>
public sealed class ShopStaminaPanel : UIBaseWindow
{
    public const int StonesMax = 4;
    public const int PointsPerStone = 5;
    /// <summary>Reference units of one step of the fly effect's scatter.</summary>
    public const float ScatterUnit = 20f;

    [NonSerialized] public Text? MaxStaminiaText, CurStaminiaText, RefreshStaminiaTime;
    [NonSerialized] public GameObject? StaminaIcon, BG, BtnContainer;
    [NonSerialized] public readonly List<StoneItem> StoneItems = new();
    [NonSerialized] public readonly List<ShopStaminaItem> items = new();
    [NonSerialized] public int StaminaRecordTime;
    [NonSerialized] public int MaxStamina;
    [NonSerialized] public bool IsMaxStaminia;
    [NonSerialized] public long time;
    [NonSerialized] public List<int>? shopGroupList;
    [NonSerialized] public int mayFly = 20;
    [NonSerialized] public int curFly;

    [NonSerialized] private List<T_shopgoods>? rows;
    [NonSerialized] private int filled;
    [NonSerialized] private long fillTimer;
    [NonSerialized] private long flyTimer;
    [NonSerialized] private bool listening;
    [NonSerialized] private readonly EventMgr.EventFunc staminaChanged;
    private bool bound;

    public ShopStaminaPanel() => staminaChanged = UpdateIsMaxStaMina;

    /// <summary>Lit stones for a stamina: one per five points, at most four.</summary>
    public static int LitStones(int stamina) => Math.Clamp(stamina / PointsPerStone, 0, StonesMax);

    /// <summary>Seconds until the stamina reaches its next multiple of five (five full points at a multiple), 0 when due.</summary>
    public static long RecoverySeconds(int stamina, int anchor, int periodSeconds, int now)
    {
        var rest = (long)anchor + (long)(PointsPerStone - stamina % PointsPerStone) * periodSeconds - now;
        return rest > 0 ? rest : 0;
    }

    /// <summary>The stamina the countdown runs to: the next multiple of five above <paramref name="stamina"/>.</summary>
    public static int RecoveryTarget(int stamina) => (stamina / PointsPerStone + 1) * PointsPerStone;

    /// <summary>
    /// The countdown's words: the tips text with "{0}" standing for the stamina it runs to. A text without
    /// it (a table copy of an earlier version) reads as it is, and no text can fail to format.
    /// </summary>
    private static string RecoveryLabel(string tips, int stamina) =>
        tips.Replace("{0}", RecoveryTarget(stamina).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        MaxStaminiaText = SwapText("StaminaCircle/Text/Text (1)");
        CurStaminiaText = SwapText("StaminaCircle/Text/Text (2)");
        StaminaIcon = SwapChild("StaminaCircle/Text/Text (2)/StaminaIcon");
        RefreshStaminiaTime = SwapText("StaminaCircle/Text (1)");
        BG = SwapChild("StaminaCircle/BG");
        BtnContainer = SwapChild("BtnContainer");
        if (BG != null)
            foreach (var child in BG.transform.Children) StoneItems.Add(SwapView<StoneItem>(child.gameObject)!);
    }

    public override void Show()
    {
        StaminaRecordTime = Config.GetConfigValue(ConfigIds.MinutesPerStamina, 0) * 60;
        MaxStamina = Config.GetConfigValue(ConfigIds.StaminaCap, 0);
        IsMaxStaminia = PlayerSaveData.Instance.CheckIsMaxStamina();
        if (MaxStaminiaText != null) MaxStaminiaText.text = MaxStamina.ToString(CultureInfo.InvariantCulture);
        Listen();
        UpdateIsMaxStaMina(EventMsg.UPDATE_STAMINA, null);
        RefreshRecovery();
        if (time != 0) TimerManager.RemoveTimer(time);
        time = TimerManager.runTimeUpdate(1f, RefreshRecovery, -1);

        if (shopGroupList == null)
        {
            rows = Config.shopgoods.GetData(4) ?? new List<T_shopgoods>();
            shopGroupList = ShopGoodsPanel.Groups(rows);
            items.Clear();
            if (BtnContainer != null)
                foreach (var child in BtnContainer.transform.Children.ToArray()) items.Add(SwapView<ShopStaminaItem>(child.gameObject)!);
            for (var i = shopGroupList.Count; i < items.Count; i++) items[i].gameObject.SetActive(false);
            filled = 0;
            FillNext();
            return;
        }
        foreach (var cell in items.Take(filled)) cell.Refresh();
    }

    private void FillNext()
    {
        fillTimer = 0;
        if (shopGroupList == null || filled >= shopGroupList.Count) return;
        FillPosition(filled++);
        if (filled < shopGroupList.Count) fillTimer = TimerManager.runTimeOnce(ShopGoodsPanel.FillStep, FillNext);
    }

    private void FillPosition(int position)
    {
        while (items.Count <= position)
        {
            if (items.Count == 0 || BtnContainer == null) return;
            var copy = SceneObject.Instantiate(items[0].gameObject, BtnContainer.transform);
            copy.layer = items[0].gameObject.layer;
            copy.transform.localScale = Vector3.One;
            copy.transform.localPosition = Vector3.Zero;
            items.Add(SwapView<ShopStaminaItem>(copy)!);
        }
        items[position].SetData(shopGroupList![position], rows);
    }

    /// <summary>Every offer chooses again (after the last potion was spent, say).</summary>
    public void ReshowStamina()
    {
        foreach (var cell in items.Take(filled)) cell.Reshow();
    }

    /// <summary>Redraws the stamina, the stones and whether the countdown shows.</summary>
    public void UpdateIsMaxStaMina(string e, object? data)
    {
        var profile = PlayerSaveData.Instance;
        IsMaxStaminia = profile.CheckIsMaxStamina();
        var pow = profile.pow;
        if (CurStaminiaText != null) CurStaminiaText.text = pow.ToString(CultureInfo.InvariantCulture);
        var lit = LitStones(pow);
        for (var i = 0; i < StoneItems.Count; i++)
        {
            if (i < lit) StoneItems[i].ShowStone();
            else StoneItems[i].HideStone();
        }
        RefreshStaminiaTime?.gameObject.SetActive(!IsMaxStaminia);
    }

    private void RefreshRecovery()
    {
        if (IsMaxStaminia || RefreshStaminiaTime == null) return;
        var pow = PlayerSaveData.Instance.pow;
        var rest = RecoverySeconds(pow, PlayerSaveData.GetLastStaminaTime(), StaminaRecordTime, TimeTool.GetServerTimeStamp());
        RefreshStaminiaTime.text = RecoveryLabel(UIUtil.Tips(T_tips.UID.tips_shop_stamina_recover), pow) + " " + TimeTool.GetOddTimeByRest(rest);
    }

    /// <summary>Flies <paramref name="count"/> stamina from a world point to the figure, twenty icons 0.03 s apart.</summary>
    public void ShowFlyEffect(float x, float y, float z, int count)
    {
        flyTimer = 0;
        if (!SceneObject.IsAlive(this) || StaminaIcon == null || !SceneObject.IsAlive(StaminaIcon)) return;
        ShopCtrl.Instance.ShowWaitEffect(true);
        var k = curFly;
        var holder = GameObject.CreateRect("StaminaFly");
        holder.layer = StaminaIcon.layer;
        holder.transform.SetParent(transform, false);
        holder.transform.localScale = Vector3.One;
        holder.transform.localPosition = Vector3.Zero;
        var copy = SceneObject.Instantiate(StaminaIcon, holder.transform);
        copy.layer = StaminaIcon.layer;
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.position = new Vector3(x, y, z);
        // Interface positions are screen pixels: one step of the scatter is ScatterUnit reference units.
        var unit = ScatterUnit * MathF.Abs(transform.lossyScale.X);
        var scatter = new Vector3(x, y, z) + new Vector3((2 * MyUtil.GetRandom(0, 100) - 100) / 10, (2 * MyUtil.GetRandom(0, 100) - 100) / 10, 0) * unit;
        var target = StaminaIcon.transform.position;
        var land = target + new Vector3((2 * MyUtil.GetRandom(0, 20) - 20) / 10, (2 * MyUtil.GetRandom(0, 20) - 20) / 10, 0) * unit;

        var spin = Tween.Sequence().SetTarget(copy.transform);
        spin.Append(copy.transform.TweenScale(new Vector3(0, 1, 0), 0.1f)).Append(copy.transform.TweenScale(Vector3.One, 0.1f)).SetLoops(-1);
        var fly = Tween.Sequence().SetTarget(copy.transform);
        fly.Append(copy.transform.TweenMove(scatter, 0.35f))
            .AppendInterval(0.1f)
            .Append(copy.transform.TweenMove(land, 0.5f))
            .AppendCallback(() =>
            {
                if (CurStaminiaText != null)
                    CurStaminiaText.text = (PlayerSaveData.Instance.pow - count / mayFly * (mayFly - 1 - k)).ToString(CultureInfo.InvariantCulture);
            })
            .AppendInterval(0.1f)
            .OnComplete(() =>
            {
                if (curFly + 1 == mayFly)
                {
                    curFly = 0;
                    ShopCtrl.Instance.ShowWaitEffect(false);
                    PlayerSaveData.UpdateStamina();
                }
                spin.Kill();
                SceneObject.Destroy(holder);
            });
        if (curFly + 1 == mayFly) return;
        flyTimer = TimerManager.runTimeOnce(0.03f, () => ShowFlyEffect(x, y, z, count));
        if (curFly < mayFly) curFly++;
    }

    public override void OnRelease()
    {
        TimerManager.RemoveTimer(flyTimer);
        flyTimer = 0;
    }

    private void Listen()
    {
        if (listening || CoreMgr.events == null) return;
        CoreMgr.events.AddEventListener(EventMsg.UPDATE_STAMINA, staminaChanged);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (time != 0) TimerManager.RemoveTimer(time);
        time = 0;
        if (listening)
        {
            CoreMgr.events?.RemoveEventListener(EventMsg.UPDATE_STAMINA, staminaChanged);
            listening = false;
        }
        if (fillTimer == 0) return;
        TimerManager.RemoveTimer(fillTimer);
        fillTimer = 0;
        while (shopGroupList != null && filled < shopGroupList.Count) FillPosition(filled++);
    }
}
