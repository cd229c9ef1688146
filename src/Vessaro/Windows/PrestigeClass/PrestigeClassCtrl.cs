namespace Vessaro;

/// <summary>The prestige-class window's controller: the skill list its three choices come from, and the one-shot step when a choice is made.</summary>
public sealed class PrestigeClassCtrl : WindowCtrl<PrestigeClassCtrl, UIBaseWindow>
{
    public int skillListId;
    public Action? SelCallBack;

    public override T_UIItem.UID WindowId => T_UIItem.UID.PRESTIGECLASS_VIEW;

    public override void ClearData()
    {
        base.ClearData();
        skillListId = 0;
        SelCallBack = null;
    }
}
