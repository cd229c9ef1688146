namespace Vessaro;

public sealed partial class OptionCtrl
{
    /// <summary>Opens the options window; the parameters are not read.</summary>
    public void OpenWindow(params object?[]? parameters) =>
        UIManager.Instance?.OpenPanel((int)T_UIItem.UID.OPTION_VIEW);
}
