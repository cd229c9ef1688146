namespace Vessaro;

/// <summary>The room-cleared banner's controller.</summary>
public sealed class MonsterClearCtrl : WindowCtrl<MonsterClearCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.MONSTERCLEAR_VIEW;
}
