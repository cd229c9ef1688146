using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One tab of the shop's tab bar: its caption on the chosen and the plain face, and its toggle in the bar's group.</summary>
public sealed class ShopSelectItem : UIBaseWindow
{
    public static readonly T_tips.UID[] showArray =
        [T_tips.UID.tips_shop_diamond_tap, T_tips.UID.tips_shop_gold_tap, T_tips.UID.tips_shop_energy_tap];

    [NonSerialized] public GameObject? Background, Checkmark;
    [NonSerialized] public Text? BackgroundLabel, CheckmarkLabel;
    [NonSerialized] public Toggle? Toggle;
    [NonSerialized] public int index;
    /// <summary>The next switch-on is silent (chosen by code, not tapped).</summary>
    [NonSerialized] public bool isnClick;

    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        Background = SwapChild("Background");
        BackgroundLabel = SwapText("Background/Label");
        Checkmark = SwapChild("Checkmark");
        CheckmarkLabel = SwapText("Checkmark/Label");
        Toggle = GetComponent<Toggle>();
        Toggle?.onValueChanged.AddListener(SwitchedOn);
    }

    public void SetData(int tab)
    {
        index = tab;
        var caption = tab >= 0 && tab < showArray.Length ? UIUtil.Tips(showArray[tab]) : string.Empty;
        if (BackgroundLabel != null) BackgroundLabel.text = caption;
        if (CheckmarkLabel != null) CheckmarkLabel.text = caption;
    }

    /// <summary>Chooses this tab; nothing when it is already on.</summary>
    public void ShowToggle(bool silent)
    {
        if (Toggle == null || Toggle.isOn) return;
        isnClick = silent;
        Toggle.isOn = true;
        isnClick = false;
        Checkmark?.SetActive(true);
        Background?.SetActive(false);
        // Deactivated and activated again so it redraws at once.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void HideToggle()
    {
        Checkmark?.SetActive(false);
        Background?.SetActive(true);
    }

    private void SwitchedOn(bool on)
    {
        if (!on) return;
        if (!isnClick) UIUtil.PlayConfigSound(ConfigIds.SoundClick);
        Checkmark?.SetActive(true);
        Background?.SetActive(false);
        ShopCtrl.Instance.ShowContent(index);
    }
}
