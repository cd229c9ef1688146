namespace Vessaro.Engine.Tweens;

/// <summary>Anything with an opacity a tween can fade: canvas groups, images, texts, sprite renderers.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Anything with a 0..1 fill a tween can drive (filled images).</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}

/// <summary>Anything placed by an anchored position (rect transforms of the interface).</summary>
public interface IAnchoredTarget
{
    System.Numerics.Vector2 anchoredPosition { get; set; }
}
