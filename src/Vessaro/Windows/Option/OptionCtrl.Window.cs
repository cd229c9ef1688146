namespace Vessaro;

public sealed partial class OptionCtrl
{
    /// <summary>Opens the options window (its view keeps itself once opened).</summary>
    public void OpenWindow(params object?[]? Params)
    {
        var manager = UIManager.Instance;
        if (manager == null) Loger.Error("====OptionCtrl: no window manager to open the options====");
        else manager.OpenPanel((int)T_UIItem.UID.OPTION_VIEW);
    }
}
