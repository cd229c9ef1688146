using System.Numerics;

namespace Vessaro.Engine.Physics;

// Callbacks go to the enabled components of the collider's own object only (never to the object that
// owns the body above it), on both sides of the pair. They run after the simulation step, in the order
// the overlaps began or ended, and may create, activate, deactivate or destroy objects and change layers
// or trigger flags: what changes takes effect at the next step. An exit reaches a side only if its enter did.

/// <summary>A trigger overlap involving a collider of this object began; <c>other</c> is the collider met.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}

/// <summary>A trigger overlap ended, or one side was disabled, deactivated or destroyed (then <c>other</c> may no longer be alive).</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>A solid contact involving a collider of this object began.</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

/// <summary>A solid contact ended, or one side was disabled, deactivated or destroyed.</summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>
/// A solid contact as seen from one side: <see cref="collider"/> and <see cref="gameObject"/> are the other
/// side. It is lent for the callback only (bodies meet many times a frame): read what you need from it there.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D other, Collider2D own, Vector2 point)
    {
        collider = other;
        otherCollider = own;
        this.point = point;
    }

    internal Collision2D Fill(Collider2D other, Collider2D own, Vector2 point)
    {
        collider = other;
        otherCollider = own;
        this.point = point;
        return this;
    }

    /// <summary>The collider met.</summary>
    public Collider2D collider { get; private set; }

    /// <summary>This side's own collider.</summary>
    public Collider2D otherCollider { get; private set; }

    /// <summary>The object of the collider met.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>A world point of the first contact (zero on exit).</summary>
    public Vector2 point { get; private set; }
}
