using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;

namespace Vessaro.Core;

/// <summary>An opacity held by the owner itself, for a look that has no drawn group or image to fade.</summary>
internal sealed class HeldAlpha : IAlphaTarget
{
    public float alpha { get; set; } = 1f;
}

/// <summary>A fill held by the owner itself, for a bar that has no drawn image.</summary>
internal sealed class HeldFill : IFillTarget
{
    public float fillAmount { get; set; }
}

/// <summary>A canvas group's alpha as a tween target.</summary>
internal sealed class GroupAlpha(CanvasGroup group) : IAlphaTarget
{
    public float alpha
    {
        get => group.alpha;
        set => group.alpha = value;
    }
}

/// <summary>A graphic's colour alpha as a tween target.</summary>
internal sealed class GraphicAlpha(Graphic graphic) : IAlphaTarget
{
    public float alpha
    {
        get => graphic.color.a;
        set => graphic.color = graphic.color.WithAlpha(value);
    }
}

/// <summary>A filled image's fill as a tween target.</summary>
internal sealed class ImageFill(Image image) : IFillTarget
{
    public float fillAmount
    {
        get => image.fillAmount;
        set => image.fillAmount = value;
    }
}
