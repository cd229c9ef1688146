namespace Vessaro;

/// <summary>The run result's controller.</summary>
public sealed class LevelFinishCtrl : WindowCtrl<LevelFinishCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.LEVELFINISH_VIEW;
}
