namespace Vessaro;

/// <summary>The depth banner's controller.</summary>
public sealed class LevelStartCtrl : WindowCtrl<LevelStartCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.LEVEL_START_ITEM;
}
