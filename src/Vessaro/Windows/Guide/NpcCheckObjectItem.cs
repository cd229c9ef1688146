using Vessaro.Engine.UI;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One line of the tutorial checklist: a tick and the step's text.</summary>
public sealed class NpcCheckObjectItem : UIViewBase
{
    private static readonly T_tips.UID[] Hints =
    [
        T_tips.UID.tips_guide_side_hint_1, T_tips.UID.tips_guide_side_hint_2, T_tips.UID.tips_guide_side_hint_3,
        T_tips.UID.tips_guide_side_hint_4, T_tips.UID.tips_guide_side_hint_5, T_tips.UID.tips_guide_side_hint_6,
    ];

    [NonSerialized] public Toggle? toggle;
    [NonSerialized] public Text? label;
    /// <summary>Position in the list, from 1.</summary>
    [NonSerialized] public int indext;

    private bool bound;

    public override void OnShow()
    {
        if (bound) return;
        bound = true;
        toggle = SwapToggle("Toggle");
        label = SwapText("Toggle/Label");
        // The tick is the game's to set, not the player's.
        if (toggle != null)
        {
            toggle.SetIsOnWithoutNotify(false);
            toggle.interactable = false;
        }
    }

    /// <summary>Sets the position and, for positions 1 to 6, the step's text, so the text follows the position whatever the binding order.</summary>
    public void SetIndex(int index)
    {
        indext = index;
        if (index >= 1 && index <= Hints.Length) SetText(UIUtil.Tips(Hints[index - 1]));
    }

    public void SetIsSel(bool isSel) => toggle?.SetIsOnWithoutNotify(isSel);

    public void SetText(string text)
    {
        if (label != null) label.text = text;
    }
}
