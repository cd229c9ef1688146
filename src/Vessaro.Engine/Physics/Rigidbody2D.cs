using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Vessaro.Engine.Physics;

public enum RigidbodyConstraints2D
{
    None = 0,
    FreezeRotation = 1,
    /// <summary>Velocity does nothing and nothing pushes it; code position writes still move it.</summary>
    FreezeAll = 2,
}

/// <summary>
/// A dynamic body without gravity. Colliders on this object and on objects below it (up to the next body)
/// belong to it. A body that is not <see cref="simulated"/> takes no part in contacts, triggers or ray casts,
/// and velocity does not move it. Position writes through the transform teleport it at the next step.
/// </summary>
[TemplateComponent]
public sealed class Rigidbody2D : Component, IListSlot
{
    [SerializeField] private bool simulatedValue = true;
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private RigidbodyConstraints2D constraintsValue = RigidbodyConstraints2D.None;

    private Vector2 storedVelocity;

    internal PhysicsWorld? physics;
    internal AetherBody? body;
    // The solver body kept while the component is off, to be put back when it comes on again.
    internal AetherBody? spareBody;
    internal PhysicsWorld? spareOwner;
    // Its place in the physics world's list of bodies.
    private int listSlot = -1;
    int IListSlot.ListSlot { get => listSlot; set => listSlot = value; }
    internal bool bodyEnabled;
    internal int syncedPose = int.MinValue;
    internal readonly List<Collider2D> colliders = new();
    internal Action? poseHandler;
    internal bool poseDirty;

    /// <summary>Whether the body takes part in the simulation at all.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            if (simulatedValue == value) return;
            simulatedValue = value;
            physics?.BodyStateChanged(this);
        }
    }

    /// <summary>Metres per second. Ignored under <see cref="RigidbodyConstraints2D.FreezeAll"/>.</summary>
    public Vector2 velocity
    {
        get
        {
            if (constraintsValue == RigidbodyConstraints2D.FreezeAll) return Vector2.Zero;
            if (body != null && bodyEnabled) return new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
            return storedVelocity;
        }
        set
        {
            if (constraintsValue == RigidbodyConstraints2D.FreezeAll) return;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            storedVelocity = value;
            if (body != null && bodyEnabled) body.LinearVelocity = new(value.X, value.Y);
        }
    }

    /// <summary>Kilograms; decides who pushes whom.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            massValue = value;
            physics?.BodyStateChanged(this);
        }
    }

    /// <summary>Linear damping: how fast velocity dies away on its own (0 keeps it).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) return;
            dragValue = value;
            physics?.BodyStateChanged(this);
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set
        {
            if (constraintsValue == value) return;
            constraintsValue = value;
            if (value == RigidbodyConstraints2D.FreezeAll) storedVelocity = Vector2.Zero;
            physics?.BodyStateChanged(this);
        }
    }

    /// <summary>World position of the body's object (writes teleport, also when frozen).</summary>
    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The velocity kept while the simulation cannot hold it (not simulated, not yet registered).</summary>
    internal Vector2 StoredVelocity => storedVelocity;

    internal bool Frozen => constraintsValue == RigidbodyConstraints2D.FreezeAll;

    internal bool WantsSimulation => simulatedValue && isActiveAndEnabled;

    internal void RememberVelocity()
    {
        if (body != null && bodyEnabled) storedVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
    }

    protected internal override void OnEnable()
    {
        var world = gameObject.world;
        if (world != null) PhysicsWorld.Of(world).AddBody(this);
    }

    protected internal override void OnDisable() => physics?.RemoveBody(this);

    protected internal override void OnDestroy()
    {
        physics?.RemoveBody(this);
        spareOwner?.DropSpare(this);
    }
}
