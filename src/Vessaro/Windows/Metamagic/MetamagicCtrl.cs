using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The passive pick's controller: opened by the run manager's level-up, two seconds after the level-up plays.</summary>
public sealed class MetamagicCtrl : WindowCtrl<MetamagicCtrl, MetamagicView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.METAMAGIC_VIEW;

    /// <summary>Gives the hero the chosen passive (the run manager saves the run), then closes the pick.</summary>
    public void SelPassSkill(int id)
    {
        MainGameMgr.instance.AddNewPassSkill(id);
        Close();
    }
}
