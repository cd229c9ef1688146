using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The prestige-class offer's controller. The opener sets <see cref="skillListId"/> before opening and
/// <see cref="SelCallBack"/> right after; the callback runs once when the window goes, whatever the answer.
/// </summary>
public sealed class PrestigeClassCtrl : WindowCtrl<PrestigeClassCtrl, PrestigeClassView>
{
    /// <summary>The opener's one-shot continuation.</summary>
    public Action? SelCallBack;

    /// <summary>The <c>T_skillList</c> group the offer is drawn from.</summary>
    public int skillListId;

    public override T_UIItem.UID WindowId => T_UIItem.UID.PRESTIGECLASS_VIEW;

    /// <summary>Gives the hero the class (it replaces the one held), then closes.</summary>
    public void SelPassSkill(int id)
    {
        MainGameMgr.instance.AddNewPassSkill(id);
        Close();
    }

    /// <summary>Runs and clears <see cref="SelCallBack"/> when set.</summary>
    public void RunCallback()
    {
        var call = SelCallBack;
        SelCallBack = null;
        call?.Invoke();
    }

    public override void ClearData()
    {
        base.ClearData();
        SelCallBack = null;
        skillListId = 0;
    }
}
