using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.Windows;

/// <summary>
/// A burst of sparks on the interface (the hit of an upgrade, the glow of a compose, the smoke of an
/// opened chest): each spark flies out from the centre, grows or shrinks and fades. Looping bursts
/// repeat while the object is active. Sparks belong to the burst and go when it is disabled.
/// </summary>
[TemplateComponent]
public sealed class UIBurst : Component
{
    public Sprite? sprite;
    /// <summary>Sparks of one burst, held to <see cref="MostSparks"/>.</summary>
    public int count = 14;

    /// <summary>The most sparks one burst makes, whatever a template asks: each is an object of its own (the shipped bursts make up to 16).</summary>
    public const int MostSparks = 256;
    public float radius = 220f;
    public float duration = 0.6f;
    public float startSize = 44f, endSize = 12f;
    public Color startColor = Color.white;
    /// <summary>Seconds between bursts while active; 0 bursts once per <see cref="Play"/>.</summary>
    public float loopInterval;

    private readonly List<GameObject> sparks = new();
    private float untilNext;
    private bool warnedCap;

    public void Play()
    {
        gameObject.SetActive(true);
        Emit();
        untilNext = loopInterval;
    }

    protected override void Update()
    {
        if (loopInterval <= 0f) return;
        untilNext -= gameObject.world?.Time.deltaTime ?? 0f;
        if (untilNext > 0f) return;
        untilNext = loopInterval;
        Emit();
    }

    private void Emit()
    {
        var random = MyUtil.Shared;
        var made = Math.Min(count, MostSparks);
        if (made < count && !warnedCap)
        {
            warnedCap = true;
            Loger.Warn($"burst on '{name}' asks for {count} sparks; it makes {MostSparks} at most");
        }
        for (var i = 0; i < made; i++)
        {
            var spark = GameObject.CreateRect("spark");
            spark.layer = gameObject.layer;
            spark.transform.SetParent(transform, false);
            var rt = (RectTransform)spark.transform;
            rt.sizeDelta = new Vector2(startSize, startSize);
            var image = spark.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
            image.color = startColor;
            sparks.Add(spark);
            var angle = (i + (float)random.NextDouble() * 0.6f) / made * MathF.Tau;
            var reach = radius * (0.6f + 0.4f * (float)random.NextDouble());
            var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            rt.TweenAnchorPos(end, duration).SetEase(Ease.OutCubic);
            rt.TweenScale(endSize / Math.Max(1f, startSize), duration);
            image.TweenAlpha(0f, duration).SetEase(Ease.InQuad).OnComplete(() =>
            {
                sparks.Remove(spark);
                SceneObject.Destroy(spark);
            });
        }
    }

    protected override void OnDisable()
    {
        foreach (var spark in sparks) SceneObject.Destroy(spark);
        sparks.Clear();
    }
}
