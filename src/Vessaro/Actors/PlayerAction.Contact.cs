using System.Collections;
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Tables;

namespace Vessaro.Actors;

// Contact is the actor's ActorContact; the physics hooks and the actor's door and contact members forward to it.
public partial class PlayerAction : ICollisionEnter2D, ITriggerEnter2D
{
    /// <summary>How far past the touched door trigger a crossing puts the hero.</summary>
    public const float DoorStep = 2.5f;
    public const float DoorBrakeSeconds = 0.2f;
    public const float DoorMoveSeconds = 0.5f;

    /// <summary>A little more than a step's reach, so a held flier stops just short of the wall.</summary>
    public const float WallSkin = 0.02f;

    [NonSerialized] private ActorContact? contact;

    /// <summary>What the actor's body does on meeting something, made on first use.</summary>
    public ActorContact Contact => contact ??= new ActorContact(this);

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision) => OnContact(collision.gameObject);

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other) => OnTriggerEnter(other.gameObject);

    /// <summary>The contact hook: bodily damage, rams, the crush of a shrunk enemy, doors and walls.</summary>
    protected virtual void OnContact(GameObject other) => Contact.OnContact(other);

    /// <summary>The trigger hook: spike traps, doors, and the end of a dash at walls.</summary>
    protected virtual void OnTriggerEnter(GameObject other) => Contact.OnTrigger(other);

    /// <summary>The hero's room-entry effect.</summary>
    public void ShowPlayerRoomEffect() => SetShowEffect(Config.GetConfigValue(ConfigIds.HeroEnterRoomEffect, 0), transform);

    /// <summary>The door routine: a short brake, then the hero glides to <paramref name="nextPos"/> unseen and comes back.</summary>
    public IEnumerator RunDoorEffect(Vector3 nextPos) => Contact.RunDoorEffect(nextPos);

    /// <summary>Whether the last <see cref="SetBanMover"/> froze the actor; what a door crossing goes back to.</summary>
    internal bool IsBanned => banned;
}
