namespace Vessaro;

/// <summary>The fight HUD's facade; every operation does nothing while the HUD view does not exist.</summary>
public sealed class MainFightCtrl : Singleton<MainFightCtrl>
{
    /// <summary>Shows the HUD's test button and debug panel.</summary>
    public void OpenDebug() { }

    public void SetBagRed(bool show) { }
}
