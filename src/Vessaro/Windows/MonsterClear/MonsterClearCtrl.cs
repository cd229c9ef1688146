using Vessaro.Core;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The room-cleared banner's controller, opened by the run manager when a room's last wave has died.</summary>
public sealed class MonsterClearCtrl : WindowCtrl<MonsterClearCtrl, MonsterClearView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.MONSTERCLEAR_VIEW;

    /// <summary>Stores an action the open banner runs when it starts; needs the banner to be open.</summary>
    public void SetCallBack(Action call)
    {
        var view = mainView;
        if (view == null)
        {
            Loger.Error("====MonsterClearCtrl.SetCallBack: the banner is not open====");
            return;
        }
        view.Callback = call;
    }
}
