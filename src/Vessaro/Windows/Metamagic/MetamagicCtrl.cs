namespace Vessaro;

/// <summary>The passive-skill pick's controller.</summary>
public sealed class MetamagicCtrl : WindowCtrl<MetamagicCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.METAMAGIC_VIEW;
}
