using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;

namespace Vessaro.Skills;

/// <summary>An endless scale pulse for decorative objects: up to 1.2 and down to <see cref="small"/>, 0.8 s each way.</summary>
[TemplateComponent]
public sealed class BreathingAction : Component
{
    public float small = 1f;

    private Sequence? se;

    public bool IsPulsing => se is { IsActive: true };

    protected override void OnEnable()
    {
        se?.Kill();
        var t = transform;
        se = Tweener.Of(gameObject.world!).Sequence()
            .Append(t.TweenScale(new Vector3(1.2f, 1.2f, 1.2f), 0.8f))
            .Append(t.TweenScale(new Vector3(small, small, small), 0.8f))
            .SetLoops(-1)
            .SetTarget(t);
    }

    protected override void OnDisable()
    {
        se?.Kill();
        se = null;
    }
}
