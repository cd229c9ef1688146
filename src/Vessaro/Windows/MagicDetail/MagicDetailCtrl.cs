using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A small popup with the name and description of one active skill; open it, then name the skill.</summary>
public sealed class MagicDetailCtrl : WindowCtrl<MagicDetailCtrl, MagicDetailView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.MAGICDETAIL_VIEW;

    public void SetSkillId(int v) => mainView?.SetSkillId(v);
}
