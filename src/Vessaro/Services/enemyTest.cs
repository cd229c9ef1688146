/*
 * Steers a scene object through its rigid body, and aims and fires for it. Start looks up the body
 * and the bullet template once; after that LateUpdate does the work of each frame. A target beyond
 * FollowDistance halts the shooter and ends the frame before Fire, so aiming, shooting and the
 * shot clock run only within that range.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Physics;
using Vessaro.Skills;

namespace Vessaro.Services;

/// <summary>
/// A developer's test shooter placed in a scene: it follows <see cref="target"/>, keeps its weapon
/// turned toward it and, while the right mouse button is held, fires copies of the weapon's "Bullet"
/// child. Outside Release only.
/// </summary>
public sealed class enemyTest : Component
{
    public Transform? target;
    public Transform? weapon;
    public float FireRate = 0.2f;

    [NonSerialized] public Rigidbody2D? rig;
    [NonSerialized] public GameObject? copybullet;
    [NonSerialized] public Transform? raybody;
    [NonSerialized] public Vector2 currentVelocity;
    [NonSerialized] public float m_nextFire;

    public const float FollowDistance = 3.5f;
    public const float StopDistance = 2f;
    public const float SmoothTime = 0.1f;
    public const float MaxSpeed = 1f;

    private static bool Allowed => AppConst.WorkMode != AppConst.WorkModeDef.Release;

    protected override void Start()
    {
        rig = GetComponent<Rigidbody2D>();
        copybullet = weapon?.Find("Bullet")?.gameObject;
        raybody = transform.Find("ray");
    }

    protected override void LateUpdate()
    {
        if (!Allowed || target == null) return;
        var d3 = target.position - transform.position;
        var d = new Vector2(d3.X, d3.Y);
        var dist = d.Length();
        var dir = dist > 0f ? d / dist : Vector2.Zero;
        // The own forward axis is z, so the cross product's y is d.x.
        var side = d.X;
        if (dist > FollowDistance)
        {
            if (rig != null) rig.velocity = Vector2.Zero;
            return;
        }
        // A zero direction lets the damping below ease the body to rest instead of stopping it
        // dead.
        if (dist <= StopDistance) dir = Vector2.Zero;

        Fire();

        transform.localScale = side >= 0f ? new Vector3(-1f, 1f, 1f) : new Vector3(1f, 1f, 1f);
        // Each side has its own formula because the scale is mirrored: a target straight to the
        // right, d = (1, 0), gives -90 + 90 = 0 degrees, and one straight to the left gives 0 as
        // well.
        var angle = side >= 0f ? MathF.Atan2(-d.X, d.Y) : MathF.Atan2(d.X, -d.Y);
        if (weapon != null) weapon.rotationZ = angle * 57.29578f + 90f;

        var velocity = Vessaro.Engine.Physics.Damping.SmoothDamp(rig?.velocity ?? Vector2.Zero, dir, ref currentVelocity, SmoothTime, MaxSpeed, World.Current.Time.deltaTime);
        if (rig != null) rig.velocity = velocity;
    }

    private void Fire()
    {
        // Counts up whether or not the button is held, so a press after a long enough wait fires
        // at once.
        m_nextFire += World.FixedStep;
        if (!Input.GetMouseButton(1) || m_nextFire <= FireRate || copybullet == null) return;
        var from = copybullet.transform;
        var position = from.position with { Z = 0f };
        // The copy goes under the shooter's parent, so it does not move along with the shooter.
        var copy = Instantiate(copybullet, position, from.rotationZ, transform.parent);
        copy.name = "bullet";
        if (copy.GetComponent<BulletFire>() == null) copy.AddComponent<BulletFire>();
        copy.SetActive(true);
        m_nextFire = 0f;
    }
}
