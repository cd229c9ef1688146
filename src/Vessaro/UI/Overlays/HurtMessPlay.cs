using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// A floating damage, heal, miss or block number over an actor: types 1 to 4 are the hit's skill
/// attribute (fire, crystal, arcane, physical), 5 a heal. A value of 0 shows "block" when the factor is
/// -1 and "miss" otherwise; a factor above 1 marks a critical hit with "c". The text takes the style of
/// its kind (<see cref="HurtStyle"/>): a hit on the hero in the hero's colour, a critical hit larger and
/// warmer. It pops up beside the point, drifts up, fades and goes back to the pool after 1.5 to 1.8 s of
/// scaled time.
/// </summary>
public sealed class HurtMessPlay : UIViewBase
{
    public const int Heal = 5;

    [NonSerialized] public Text? hurt1;
    [NonSerialized] public Text? hurt2;
    [NonSerialized] public Text? hurt3;
    [NonSerialized] public Text? hurt4;
    [NonSerialized] public Image? miss;
    [NonSerialized] public Image? bolck;
    [NonSerialized] public Text? addhp;
    [NonSerialized] public Transform? flowTarget;
    [NonSerialized] public Text? currHurtTxt;

    // Each text's template colour and size, read once: a pooled number restyles its text from them on every use.
    [NonSerialized] private readonly Dictionary<Text, (Color color, int size)> templateStyles = new();

    // The pop-up steps itself on the scaled clock, so a number makes no routine, wait or closure.
    [NonSerialized] private Graphic? shownNow;
    [NonSerialized] private int step;
    [NonSerialized] private float stepDue;

    public override void OnShow()
    {
        hurt1 = SwapText("Body/hurt_1");
        hurt2 = SwapText("Body/hurt_2");
        hurt3 = SwapText("Body/hurt_3");
        hurt4 = SwapText("Body/hurt_4");
        miss = SwapImage("Body/Miss");
        bolck = SwapImage("Body/Bolck");
        addhp = SwapText("Body/addhp");
        Remember(hurt1);
        Remember(hurt2);
        Remember(hurt3);
        Remember(hurt4);
        Remember(addhp);
        HideAll();
    }

    private void Remember(Text? text)
    {
        if (text != null && !templateStyles.ContainsKey(text)) templateStyles[text] = (text.color, text.fontSize);
    }

    /// <summary>Shows a number of <paramref name="type"/> (see the class) over <paramref name="flow"/>; <paramref name="toHero"/> when the hero took it.</summary>
    public void SetHurt(Transform? flow, int hurtVaule, int type, float ctr, bool toHero = false)
    {
        flowTarget = flow;
        gameObject.SetActive(true);
        var chosen = type switch { 1 => hurt1, 2 => hurt2, 3 => hurt3, 4 => hurt4, Heal => addhp, _ => currHurtTxt };
        currHurtTxt = chosen;
        HideAll();
        var rng = MyUtil.Shared;
        var p = OverlayPlacement.ToUI(flow);
        if (transform is RectTransform rt) rt.anchoredPosition = new Vector2(p.X - rng.Next(-120, -30), p.Y + rng.Next(10, 60));
        transform.localScale = Vector3.Zero;

        Graphic? shown;
        if (hurtVaule == 0)
        {
            shown = ctr == -1f ? bolck : miss;
        }
        else
        {
            if (currHurtTxt != null)
            {
                currHurtTxt.text = ctr > 1f ? NumberTexts.Crit(hurtVaule) : type == Heal ? NumberTexts.Heal(hurtVaule) : NumberTexts.Of(hurtVaule);
                if (templateStyles.TryGetValue(currHurtTxt, out var template))
                {
                    var style = HurtStyle.For(HurtStyle.KindOf(type, ctr, toHero), template.color, template.size);
                    currHurtTxt.color = style.Color;
                    currHurtTxt.fontSize = style.FontSize;
                }
            }
            shown = currHurtTxt;
        }
        if (shown == null)
        {
            // A type outside 1 to 5 on a copy that never showed a number: nothing to show.
            gameObject.SetActive(false);
            return;
        }
        shown.gameObject.SetActive(true);
        shown.alpha = 1f;
        shownNow = shown;
        step = 0;
        After(0.1f + (float)rng.NextDouble() * 0.3f);
    }

    protected override void LateUpdate()
    {
        var shown = shownNow;
        if (shown == null || Now < stepDue - 1e-6f) return;
        Step(shown);
    }

    // Pops in, holds, drifts up, fades, and goes back to the pool.
    private void Step(Graphic shown)
    {
        switch (++step)
        {
            case 1:
                transform.TweenScale(Vector3.One, 0.3f).SetRecyclable();
                After(0.5f);
                break;
            case 2:
                var at = transform.localPosition;
                transform.TweenLocalMove(new Vector3(at.X - MyUtil.Shared.Next(-10, 20), at.Y + 30, at.Z), 0.3f).SetRecyclable();
                After(0.3f);
                break;
            case 3:
                shown.TweenAlpha(0f, 0.5f).SetRecyclable();
                After(0.6f);
                break;
            default:
                shownNow = null;
                this.KillTweens();
                transform.KillTweens();
                gameObject.SetActive(false);
                flowTarget = null;
                break;
        }
    }

    private static float Now => World.Current.Time.time;

    private void After(float seconds) => stepDue = Now + seconds;

    private void HideAll()
    {
        Hide(hurt1);
        Hide(hurt2);
        Hide(hurt3);
        Hide(hurt4);
        Hide(addhp);
        Hide(miss);
        Hide(bolck);
    }

    private static void Hide(Graphic? g) => g?.gameObject.SetActive(false);

    protected override void OnDisable()
    {
        shownNow = null;
        transform.KillTweens();
        HideAll();
    }
}
