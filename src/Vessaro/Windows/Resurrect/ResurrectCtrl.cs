namespace Vessaro;

/// <summary>
/// The revive offer's controller, as the currency bar needs it: the countdown stands still while the
/// player shops for diamonds. The revive screen completes it.
/// </summary>
public sealed class ResurrectCtrl : WindowCtrl<ResurrectCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.RESURRECT_VIEW;

    /// <summary>The revive countdown's timer while the offer counts down; 0 otherwise.</summary>
    public long countdownTimer;

    public void CheckPauseResurrectTime()
    {
        if (countdownTimer != 0) TimerManager.PauseTimer(countdownTimer);
    }

    public void CheckResumeResurrectTime()
    {
        if (countdownTimer != 0) TimerManager.ContinueTimer(countdownTimer);
    }
}
