using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// The level-up badge: placed once 120 above the hero, it fades in, rises 100 while growing to full
/// size and fades out again, 1.5 s in all, then goes back to the pool.
/// </summary>
public sealed class UpgradePanel : UIViewBase
{
    public static readonly Vector2 Offset = new(0, 120);

    /// <summary>Where the hero stands in the world; wired to the run manager's hero.</summary>
    public static Func<Vector3?>? heroPosition;

    [NonSerialized] public CanvasGroup? group;
    [NonSerialized] private Sequence? play;

    public override void OnShow() => group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public void SetFolowObj()
    {
        var hero = heroPosition?.Invoke();
        if (hero == null) Loger.Warn("====UpgradePanel: no hero to show the level-up over====");
        var p = hero.HasValue ? OverlayPlacement.ToUI(hero.Value) : Vector2.Zero;
        if (transform is RectTransform rt) rt.anchoredPosition = p + Offset;
        transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        gameObject.SetActive(true);
        if (group != null) group.alpha = 0f;
        play?.Kill();
        var tweens = Tweener.Of(gameObject.world!);
        var start = transform.localPosition;
        play = tweens.Sequence();
        if (group != null)
        {
            play.Insert(0f, group.TweenAlpha(1f, 0.2f));
            play.Insert(1.3f, group.TweenAlpha(0f, 0.2f));
        }
        play.Insert(1.0f, transform.TweenLocalMove(start + new Vector3(0, 100, 0), 0.3f));
        play.Insert(1.0f, transform.TweenScale(Vector3.One, 0.3f));
        play.SetTarget(this).OnComplete(() =>
        {
            play = null;
            if (SceneObject.IsAlive(this)) gameObject.SetActive(false);
        });
    }

    protected override void OnDisable()
    {
        play?.Kill();
        play = null;
    }
}
