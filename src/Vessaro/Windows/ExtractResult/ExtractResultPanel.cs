using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The draw result panel as the shop needs it: it shows what a chest gave until it is closed. The
/// equipment side completes it (the opening and the flights of the gains).
/// </summary>
public sealed class ExtractResultPanel : UIViewBase
{
    [NonSerialized] public List<ExtractGainItem>? listGainItems;

    public override void OnShow()
    {
        var close = SwapChild("ChestObject/DisactiveObject/ExtractResultBtn");
        if (close != null) AddBtnClickListener(close, ClickESC);
    }

    public void ShowResult(List<ExtractGainItem> gains, int aniIndex)
    {
        listGainItems = gains;
        gameObject.SetActive(true);
    }

    public void ClickESC(object go)
    {
        UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        gameObject.SetActive(false);
    }
}
