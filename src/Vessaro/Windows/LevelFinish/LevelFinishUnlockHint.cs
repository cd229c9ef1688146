using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>One achievement row of the run result: its text, green when met, and a check mark, shown after a delay.</summary>
public sealed class LevelFinishUnlockHint : UIViewBase
{
    public const float StepSeconds = 0.5f;
    public static readonly Color MetColour = new(0f, 1f, 0f, 1f);
    public static readonly Color UnmetColour = new(0xaa / 255f, 0xaa / 255f, 0xaa / 255f, 1f);

    [NonSerialized] public Text? itemName;
    [NonSerialized] public Toggle? togglesel;
    [NonSerialized] private long timer;

    public override void OnShow()
    {
        itemName = GetComponent<Text>();
        togglesel = SwapToggle("Toggle");
        togglesel?.SetIsOnWithoutNotify(false);
        gameObject.SetActive(false);
    }

    /// <summary>The row's text and colour at once; the row itself and its mark <paramref name="i"/> × 0.5 s later.</summary>
    public void SetData(string txt, int i, bool isTrue)
    {
        CancelTimer();
        timer = TimerManager.runTimeOnce(i * StepSeconds, () =>
        {
            timer = 0;
            gameObject.SetActive(true);
            togglesel?.SetIsOnWithoutNotify(isTrue);
        });
        SetName(txt);
        if (itemName != null) itemName.color = isTrue ? MetColour : UnmetColour;
    }

    public void SetName(string txt)
    {
        if (itemName != null) itemName.text = txt;
    }

    /// <summary>Check mark on.</summary>
    public void IsSel() => togglesel?.SetIsOnWithoutNotify(true);

    /// <summary>Check mark off.</summary>
    public override void Show() => togglesel?.SetIsOnWithoutNotify(false);

    /// <summary>Hides the row and forgets its pending appearance.</summary>
    public void Hide()
    {
        CancelTimer();
        gameObject.SetActive(false);
    }

    public void CancelTimer()
    {
        TimerManager.RemoveTimer(timer);
        timer = 0;
    }

    public override void OnRelease() => CancelTimer();
}
