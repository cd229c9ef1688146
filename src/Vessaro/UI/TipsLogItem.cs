using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// One plain toast: from the centre it rises 300 over 1 s; at 1.5 s its showing phase ends (the next
/// toast may start) and it rises on to 600 while fading out over 0.5 s; at 2 s it is destroyed. All on
/// the scaled clock, so toasts wait while the game is paused.
/// </summary>
public class TipsLogItem : UIViewBase
{
    public const float RiseSeconds = 1f;
    public const float ShowingSeconds = 1.5f;
    public const float LeaveSeconds = 0.5f;
    public const float FirstHeight = 300f;
    public const float LastHeight = 600f;

    [NonSerialized] public Text? tipdesc;
    [NonSerialized] public CanvasGroup? gGroup;

    [NonSerialized] private long phaseTimer;
    [NonSerialized] private long endTimer;

    public override void OnShow()
    {
        tipdesc = SwapText("tipdesc");
        gGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    public void showData(string data)
    {
        if (tipdesc != null) tipdesc.text = data;
    }

    /// <summary>Plays the toast; <paramref name="func"/> runs once when its showing phase ends.</summary>
    public void Show(Action func)
    {
        transform.localPosition = Vector3.Zero;
        gameObject.SetActive(true);
        transform.TweenLocalMove(new Vector3(0, FirstHeight, 0), RiseSeconds);
        phaseTimer = TimerManager.runTimeOnce(ShowingSeconds, () =>
        {
            phaseTimer = 0;
            if (!SceneObject.IsAlive(this)) return;
            try { func(); }
            catch (Exception e) { Loger.Error("====toast hand-over failed: " + e); }
            this.KillTweens();
            transform.TweenLocalMove(new Vector3(0, LastHeight, 0), LeaveSeconds);
            gGroup?.TweenAlpha(0f, LeaveSeconds);
            endTimer = TimerManager.runTimeOnce(LeaveSeconds, () =>
            {
                endTimer = 0;
                if (SceneObject.IsAlive(this)) SceneObject.Destroy(gameObject);
            });
        });
    }

    public override void OnRelease()
    {
        TimerManager.RemoveTimer(phaseTimer);
        TimerManager.RemoveTimer(endTimer);
        phaseTimer = endTimer = 0;
    }
}
