using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The boss introduction's controller. The opener sets <see cref="ESCSelFun"/>, calls <see cref="SetData"/>
/// with the boss's role and opens the window; the callback runs once when the introduction ends, or when
/// the window goes early, so the opener never waits for ever.
/// </summary>
public sealed class BossShowCtrl : WindowCtrl<BossShowCtrl, BossShowView>
{
    public delegate void ESCSel();

    /// <summary>The opener's one-shot continuation.</summary>
    public ESCSel? ESCSelFun;

    /// <summary>The boss's <c>T_Role_Info</c> key.</summary>
    public int index;

    public override T_UIItem.UID WindowId => T_UIItem.UID.BOSSSHOW_VIEW;

    public void SetData(int index) => this.index = index;

    /// <summary>Runs the opener's callback (at most once per assignment), then closes the window.</summary>
    public override void Remove()
    {
        RunCallback();
        Close();
    }

    /// <summary>Runs and clears <see cref="ESCSelFun"/> when set.</summary>
    public void RunCallback()
    {
        var call = ESCSelFun;
        ESCSelFun = null;
        call?.Invoke();
    }

    public override void ClearData()
    {
        base.ClearData();
        ESCSelFun = null;
        index = 0;
    }
}
