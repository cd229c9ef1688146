using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Actors;

/// <summary>
/// The blurred, dimmed world behind windows that ask for it: while enabled, the world's screen effect
/// "blur" is on.
/// </summary>
[TemplateComponent]
public sealed class BlurBackground : Component
{
    public const string EffectKey = "blur";

    /// <summary>Halvings of resolution of the blur, and the dimming laid over it.</summary>
    public float strength = 3f;
    public Color tint = new(0f, 0f, 0f, 0.35f);

    protected override void OnEnable()
    {
        if (gameObject.world != null) ScreenEffects.Of(gameObject.world).Set(EffectKey, new ScreenEffect(tint, strength));
    }

    protected override void OnDisable()
    {
        if (gameObject.world != null) ScreenEffects.Of(gameObject.world).Remove(EffectKey);
    }
}
