namespace Vessaro;

public static partial class GameWiring
{
    internal static partial void WireUI()
    {
        GameTemplates.Register();
        // The advert service's "no video right now" and the other service notices become toasts.
        VideoAdService.toast = text => TipsLogCtrl.instance.ShowMsg(text);
    }
}
