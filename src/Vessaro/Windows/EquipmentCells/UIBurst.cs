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
    public int count = 14;
    public float radius = 220f;
    public float duration = 0.6f;
    public float startSize = 44f, endSize = 12f;
    public Color startColor = Color.white;
    /// <summary>Seconds between bursts while active; 0 bursts once per <see cref="Play"/>.</summary>
    public float loopInterval;

    private readonly List<GameObject> sparks = new();
    private float untilNext;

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
        for (var i = 0; i < count; i++)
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
            var angle = (i + (float)random.NextDouble() * 0.6f) / count * MathF.Tau;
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
