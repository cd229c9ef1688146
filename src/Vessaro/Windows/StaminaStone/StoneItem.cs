using Vessaro.Engine;

namespace Vessaro;

/// <summary>One stamina stone, lit or dark. The equipment side completes it (its animations).</summary>
public sealed class StoneItem : UIViewBase
{
    [NonSerialized] public GameObject? lit, dark;

    public override void OnShow()
    {
        lit = SwapChild("lit");
        dark = SwapChild("dark");
    }

    public void ShowStone()
    {
        lit?.SetActive(true);
        dark?.SetActive(false);
    }

    public void HideStone()
    {
        lit?.SetActive(false);
        dark?.SetActive(true);
    }
}
