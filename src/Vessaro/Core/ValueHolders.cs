using Vessaro.Engine.Tweens;

namespace Vessaro;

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
