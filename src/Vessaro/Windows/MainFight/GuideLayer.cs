using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The first-run help layer over the fight HUD: labels the controls the first time the HUD is shown on a
/// device; until it is closed the HUD reads no input. Closing it is remembered in the profile and opens
/// the depth banner. It is placed by the HUD itself, not by the window manager.
/// </summary>
public sealed class GuideLayer : UIBaseWindow
{
    public static readonly (string path, T_tips.UID tip)[] Hints =
    [
        ("Joy/Text", T_tips.UID.tips_guide_hint_joystick),
        ("Map/Text", T_tips.UID.tips_guide_hint_MiniMap),
        ("Head/Text", T_tips.UID.tips_guide_hint_Support),
        ("Hand/Text", T_tips.UID.tips_guide_hint_Burst),
        ("Weapon/Text", T_tips.UID.tips_guide_hint_Ordinary),
        ("Hp/Text", T_tips.UID.tips_guide_hint_HP),
        ("Magic/Text", T_tips.UID.tips_guide_hint_MP),
        ("Level/Text", T_tips.UID.tips_guide_hint_Level),
    ];

    /// <summary>The note on the back key, which points at no control.</summary>
    public const string BackNote = "Back";

    /// <summary>
    /// Where the note on the back key stands: in the HUD's 1920x1080 units from the screen's top-right corner
    /// (x to the left and y down negative), 140 to 700 left of it and 162 to 238 below it, scaled with the
    /// screen. No piece of the HUD, at home or in a run, may stand there at any window shape: the note would
    /// cover it the first time the HUD is shown.
    /// </summary>
    public static readonly RectF BackNoteArea = new(-700f, -238f, 560f, 76f);

    [NonSerialized] public GameObject? CloseButton;

    /// <summary>Runs once when the layer closes.</summary>
    [NonSerialized] public Action? SelCall;

    // The window base's own close button is not bound: only "CloseButton" closes the layer.
    public override void OnShow()
    {
        CloseButton = SwapChild("CloseButton");
        CloseButton?.SetActive(true);
        AddBtnClickListener(CloseButton, CloseClickBtn);
        foreach (var (path, tip) in Hints)
            if (SwapText(path) is { } text) text.text = UIUtil.Tips(tip);
        if (SwapText(BackNote + "/Text") is { } note) note.text = UIUtil.Tips(T_tips.UID.tips_guide_hint_Back);
    }

    public void CloseClickBtn(object go)
    {
        PlayerSaveData.Instance.SetIsnFirst();
        LevelStartCtrl.Instance.OpenWindow();
        var call = SelCall;
        SelCall = null;
        call?.Invoke();
        Destroy();
    }
}
