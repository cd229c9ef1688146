/*
 * Keeps a warning icon on a moving target's interface position. SetFolowObj binds the target and
 * icon height first, IsShowWarn then starts or ends a warning, and LateUpdate moves the panel
 * while isFlow is set. Clear hides the icon at once but switches the object off later. Both delays
 * are timers whose ids are kept, so a new binding or disabling cancels them.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.UI;

/// <summary>
/// The warning (and target) mark over a monster's head: its icon stands <see cref="height"/> plus the
/// given offset above the point, appears 0.3 s after the warning starts and goes at once when it ends.
/// </summary>
public sealed class FlowWarnPanel : UIViewBase
{
    public static readonly Vector2 Offset = new(0, -20);
    public const float ShowDelay = 0.3f;
    public const float ClearDelay = 0.35f;

    [NonSerialized] public GameObject? warn;
    [NonSerialized] public float height = 70f;
    [NonSerialized] public Transform? flowTarget;
    [NonSerialized] public bool isFlow;

    [NonSerialized] private long showTimer;
    [NonSerialized] private long clearTimer;
    // Warnings come with every attack: their timers call back through delegates made once.
    [NonSerialized] private Action? onShown, onCleared;

    public override void OnShow() => warn = SwapChild("Ico");

    public void SetFolowObj(Transform? flow, float y)
    {
        // A clear still pending from the previous use would otherwise switch off the newly bound
        // mark.
        StopTimers();
        flowTarget = flow;
        isFlow = false;
        warn?.SetActive(false);
        // Raises only the icon within the panel: with height 70, a y of 30 gives local Y 100.
        if (warn != null) warn.transform.localPosition = warn.transform.localPosition with { Y = height + y };
    }

    public void IsShowWarn(bool show)
    {
        isFlow = show;
        warn?.SetActive(false);
        // A repeated warning restarts the full delay instead of leaving two timers running.
        TimerManager.RemoveTimer(showTimer);
        showTimer = 0;
        if (!show) return;
        if (flowTarget != null) Place();
        showTimer = TimerManager.runTimeOnce(ShowDelay, onShown ??= Shown);
    }

    private void Shown()
    {
        showTimer = 0;
        // The target may have vanished during the delay; LateUpdate then cleared isFlow, so the
        // icon stays hidden.
        if (SceneObject.IsAlive(this) && isFlow) warn?.SetActive(true);
    }

    public void Clear()
    {
        isFlow = false;
        warn?.SetActive(false);
        // Calling Clear again restarts the 0.35 s wait.
        StopTimers();
        clearTimer = TimerManager.runTimeOnce(ClearDelay, onCleared ??= Cleared);
    }

    private void Cleared()
    {
        clearTimer = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        warn?.SetActive(false);
        flowTarget = null;
    }

    private void StopTimers()
    {
        TimerManager.RemoveTimer(showTimer);
        TimerManager.RemoveTimer(clearTimer);
        showTimer = clearTimer = 0;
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
            isFlow = false;
            warn?.SetActive(false);
            return;
        }
        Place();
    }

    protected override void OnDisable() => StopTimers();
}
