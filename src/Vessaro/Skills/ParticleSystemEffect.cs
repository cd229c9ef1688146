using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Physics;

namespace Vessaro.Skills;

/// <summary>Forwards what the particles of the emitter on this object hit to <see cref="callBack"/>.</summary>
[TemplateComponent]
public sealed class ParticleSystemEffect : Component
{
    public Action<GameObject>? callBack;

    private ParticleEmitter? emitter;
    private Action<GameObject>? relay;

    // Particles test the segment they travel each frame against the physics world's shapes.
    private static readonly Func<Vector2, Vector2, int, GameObject?> Segment = static (a, b, mask) =>
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return null;
        var hit = Physics2D.Raycast(a, d / len, len, mask);
        return hit ? hit.collider!.gameObject : null;
    };

    public ParticleEmitter? Emitter => emitter;

    protected override void Awake()
    {
        emitter = GetComponent<ParticleEmitter>();
        relay = obj => callBack?.Invoke(obj);
        if (emitter == null) return;
        emitter.segmentTest = Segment;
        emitter.ParticleHit += relay;
    }

    protected override void OnDestroy()
    {
        if (emitter != null && relay != null) emitter.ParticleHit -= relay;
    }
}
