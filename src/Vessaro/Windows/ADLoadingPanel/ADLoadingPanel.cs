/*
 * Pulses an icon and cycles a label with two endless tween sequences, held in seMove and seText.
 * OnShow binds the two parts and must run before Show, which skips the loop of a part that is
 * null. StopLoops, called by Show and OnDisable, ends both sequences.
 */
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The advert wait window: while shown its icon pulses (1 s down, 1 s up) and its text cycles
/// "Connecting...." to "Connecting..." every 0.1 s. Both loops stop when it is hidden.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class ADLoadingPanel : UIBaseWindow
{
    public static readonly string[] Texts = ["Connecting....", "Connecting.....", "Connecting......", "Connecting..."];

    [NonSerialized] public Image? ImageIcon;
    [NonSerialized] public Text? TextConect;
    [NonSerialized] public Sequence? seMove;
    [NonSerialized] public Sequence? seText;

    public override void OnShow()
    {
        base.OnShow();
        ImageIcon = SwapImage("Body/Image");
        TextConect = SwapText("Body/Text");
    }

    public override void Show()
    {
        // Showing twice without a disable between would otherwise overwrite the handles of endless
        // loops, leaving them unstoppable from here.
        StopLoops();
        var tweens = Tweener.Of(gameObject.world!);
        if (ImageIcon != null)
        {
            var icon = ImageIcon;
            // A killed pulse leaves the icon partly faded, so each showing restarts from full
            // alpha.
            icon.color = Color.white;
            seMove = tweens.Sequence();
            seMove.Append(tweens.To(() => icon.color.a, a => icon.color = icon.color with { a = a }, 0f, 1f).SetEase(Ease.Linear))
                .Append(tweens.To(() => icon.color.a, a => icon.color = icon.color with { a = a }, 1f, 1f).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(this);
        }
        if (TextConect != null)
        {
            var label = TextConect;
            seText = tweens.Sequence();
            // The interval precedes its text, so the first change comes at 0.1 s and four texts
            // take 0.4 s.
            foreach (var t in Texts) seText.AppendInterval(0.1f).AppendCallback(() => label.text = t);
            seText.SetLoops(-1).SetTarget(this);
        }
    }

    protected override void OnDisable() => StopLoops();

    private void StopLoops()
    {
        seMove?.Kill();
        seText?.Kill();
        seMove = seText = null;
    }

    public override void OnRelease()
    {
        var ctrl = ADLoadingPanelCtrl.Instance;
        // Clears the controller only while it holds this view, so a newer window stays registered.
        if (ctrl.mainView == this) ctrl.mainView = null;
    }

    public void Remove() => OnClose();
}
