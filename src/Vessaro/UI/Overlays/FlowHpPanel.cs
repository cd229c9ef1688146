using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// The health bar that follows an ordinary monster, 20 below its point. A fresh or reused bar starts
/// full with its fill and background hidden for 0.5 s; a bar told of 0 hit points empties over 1 s and
/// then goes back to the pool, ignoring later updates.
/// </summary>
public sealed class FlowHpPanel : UIViewBase
{
    public static readonly Vector2 Offset = new(0, -20);
    public const float RevealSeconds = 0.5f;
    public const float FillSeconds = 1f;

    [NonSerialized] public Image? hpImg;
    [NonSerialized] public GameObject? Bg;
    [NonSerialized] public Image? angel_mode_Hp;
    [NonSerialized] public Image? warn;
    [NonSerialized] public GameObject? body;
    [NonSerialized] public Transform? flowTarget;
    [NonSerialized] public bool isFlow;
    [NonSerialized] public bool isBoss;
    [NonSerialized] public bool isDie;

    [NonSerialized] private long revealTimer;
    [NonSerialized] private Tween? fillTween;
    [NonSerialized] private bool fillDies;
    [NonSerialized] private Action? onFilled;

    public override void OnShow()
    {
        hpImg = SwapImage("Body/Hp");
        Bg = SwapChild("Body/Bg");
        angel_mode_Hp = SwapImage("Body/Angel_mode_Hp");
        warn = SwapImage("Body/Exclamation");
        body = SwapChild("Body");
        angel_mode_Hp?.gameObject.SetActive(false);
    }

    public void SetFolowObj(Transform? flow)
    {
        flowTarget = flow;
        isFlow = true;
        isDie = false;
        StopFill();
        if (hpImg != null)
        {
            hpImg.fillAmount = 1f;
            hpImg.gameObject.SetActive(false);
        }
        Bg?.SetActive(false);
        gameObject.SetActive(true);
        warn?.gameObject.SetActive(false);
        TimerManager.RemoveTimer(revealTimer);
        revealTimer = TimerManager.runTimeOnce(RevealSeconds, () =>
        {
            revealTimer = 0;
            if (!SceneObject.IsAlive(this)) return;
            hpImg?.gameObject.SetActive(true);
            Bg?.SetActive(true);
        });
        body?.SetActive(true);
        Place();
    }

    /// <summary>Shows or hides the bar's body while it keeps following (the blurred background hides every bar).</summary>
    public void SetShow(bool show) => body?.SetActive(show);

    public void SetShowHp(float nowhp, float topHp)
    {
        if (isBoss || isDie || hpImg == null) return;
        var target = topHp > 0f ? Math.Clamp(nowhp / topHp, 0f, 1f) : 0f;
        StopFill();
        fillDies = nowhp <= 0f;
        if (fillDies) isDie = true;
        // Every hit starts a fill: the tween's object is reused and its completion is a delegate made once.
        fillTween = hpImg.TweenFill(target, FillSeconds).OnComplete(onFilled ??= Filled).SetRecyclable();
    }

    private void Filled()
    {
        fillTween = null;
        if (fillDies && SceneObject.IsAlive(this)) Clear();
    }

    public void Clear()
    {
        isFlow = false;
        StopFill();
        TimerManager.RemoveTimer(revealTimer);
        revealTimer = 0;
        if (hpImg != null) hpImg.fillAmount = 1f;
        gameObject.SetActive(false);
    }

    public void IsBoss(bool boss) => isBoss = boss;

    private void StopFill()
    {
        // A fill stopped with its image is handed out again: only a running fill of this bar is ours to kill.
        if (fillTween is { IsActive: true } && ReferenceEquals(fillTween.Target, hpImg)) fillTween.Kill();
        fillTween = null;
    }

    private void Place()
    {
        if (transform is RectTransform rt) rt.anchoredPosition = OverlayPlacement.ToUI(flowTarget) + Offset;
    }

    protected override void LateUpdate()
    {
        if (!isFlow) return;
        if (flowTarget == null || !SceneObject.IsAlive(flowTarget))
        {
            // The monster went away without clearing its bar: give the bar back rather than leave it standing.
            Clear();
            return;
        }
        Place();
    }

    protected override void OnDisable()
    {
        TimerManager.RemoveTimer(revealTimer);
        revealTimer = 0;
        StopFill();
    }
}
