using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vessaro.Engine.Diagnostics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Vessaro.Engine.Physics;

/// <summary>
/// Two colliders overlapping (trigger) or touching (solid) during one episode; a new episode gets a new pair.
/// Pairs are reused once their exit has been delivered and no list holds them.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D a = null!;
    public Collider2D b = null!;
    public bool trigger;
    public int touching;
    public bool ended;
    public bool enteredA;
    public bool enteredB;
    public int seen;
    public Vector2 point;
    // Where the pair sits in each side's list, so ending it costs the same however many pairs a side has.
    public int slotA, slotB;

    public Collider2D Other(Collider2D c) => c == a ? b : a;

    public ContactPair Arm(Collider2D first, Collider2D second, bool isTrigger)
    {
        a = first;
        b = second;
        trigger = isTrigger;
        touching = 1;
        ended = enteredA = enteredB = false;
        seen = 0;
        point = Vector2.Zero;
        return this;
    }
}

/// <summary>
/// The simulation of one <see cref="World"/>. Before each step, transforms that code moved teleport their
/// bodies; after it, simulated bodies write their pose back to their transforms. Contact and trigger
/// changes found in the step are queued and delivered by <see cref="DispatchCallbacks"/> over a snapshot.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStep
{
    internal const float MinExtent = 0.001f;
    private const float FrozenMass = 1e6f;
    private const float MaxRayLength = 100000f;

    private static readonly FieldInfo? NewFixtureFlag =
        typeof(AetherWorld).GetField("_worldHasNewFixture", BindingFlags.NonPublic | BindingFlags.Instance);
    // Boxed once: the flag is raised every time a pooled shot's body wakes, many times a frame.
    private static readonly object BoxedTrue = true;

    private readonly World owner;
    private readonly AetherWorld aether;
    // In the order they came; a body that goes leaves a hole, closed up once a step (a nested body must
    // write its pose back after the body it sits on).
    private readonly HoledList<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly QueryGrid grid = new();
    private readonly List<ContactPair> triggerPairs = new();
    private readonly List<Rigidbody2D> movedBodies = new();
    private readonly List<Collider2D> movedColliders = new();
    private int detectStamp;
    // Pairs whose exit went out wait in retired until the next trigger pass has dropped them from its list.
    private readonly List<ContactPair> retiredPairs = new();
    private readonly Stack<ContactPair> freePairs = new();
    private readonly List<ContactPair> pairScratch = new();
    private readonly List<Collider2D> colliderScratch = new();

    // A top-down room has no stacks to settle, so fewer solver passes than the library default do.
    private SolverIterations iterations = new()
    {
        VelocityIterations = 6,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };
    private List<(ContactPair pair, bool enter)> pending = new();
    private List<(ContactPair pair, bool enter)> dispatching = new();
    private readonly ShapePiece[] scratch = new ShapePiece[3];
    private readonly ShapePiece[] scratchHost = new ShapePiece[3];
    private int nextColliderId;
    private int matrixVersion = int.MinValue;
    private bool structureDirty;
    private bool suppressContacts;

    private PhysicsWorld(World owner)
    {
        this.owner = owner;
        // No time-of-impact pass: nothing solid in a room moves half a wall's thickness in one step (a charge
        // covers about 0.4 units at 1/45 s, walls are a unit thick), and the pass costs time and garbage every step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        aether = new AetherWorld(new AVec(0f, 0f));
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.EndContact = OnEndContact;
    }

    /// <summary>The physics of <paramref name="world"/>, installed as its <see cref="World.Physics"/> on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        if (world.Physics is PhysicsWorld existing) return existing;
        if (world.Physics != null) EngineLog.Warning("World.Physics was another simulation; replaced by PhysicsWorld");
        var created = new PhysicsWorld(world);
        world.Physics = created;
        return created;
    }

    /// <summary>The physics of the current world, if any collider or body has been enabled in it.</summary>
    public static PhysicsWorld? Current => World.Current.Physics as PhysicsWorld;

    public int BodyCount => bodies.Count;

    /// <summary>Bodies the solver holds, switched-off spares of pooled objects included (for tests).</summary>
    internal int SolverBodyCount => aether.BodyList.Count;
    public int ColliderCount => colliders.Count;

    // ----- registration -----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.physics == this) return;
        rb.physics = this;
        bodies.Add(rb);
        rb.poseHandler ??= PoseHandler(rb);
        rb.poseDirty = false;
        rb.transform.WatchPose(rb.poseHandler);
        var (pos, angle) = RigidPose(rb.transform);
        // A pooled object switches its body off and on with every use: the solver's body stays in the solver,
        // switched off, and is switched on again (taking it out and back costs a walk of all the solver's bodies).
        AetherBody body;
        if (rb.spareBody != null && rb.spareOwner == this)
        {
            body = rb.spareBody;
            rb.spareBody = null;
            if (body.World != aether) aether.Add(body);
            body.SetTransform(pos, angle);
            body.LinearVelocity = new AVec(0f, 0f);
            body.AngularVelocity = 0f;
        }
        else body = aether.CreateBody(pos, angle, BodyType.Dynamic);
        rb.spareBody = null;
        body.SleepingAllowed = false;
        body.Tag = rb;
        rb.body = body;
        rb.bodyEnabled = rb.WantsSimulation;
        body.Enabled = rb.bodyEnabled;
        ApplyBodySettings(rb);
        if (rb.bodyEnabled && !rb.Frozen) body.LinearVelocity = new AVec(rb.StoredVelocity.X, rb.StoredVelocity.Y);
        rb.syncedPose = rb.transform.poseVersion;
        // Colliders already present below it (and not under a nearer body) now belong to it.
        AdoptColliders(rb, rb.transform);
        structureDirty = true;
    }

    /// <summary>Detaches the attached colliders at and below <paramref name="t"/> that now belong to <paramref name="rb"/>, to be attached to it at the next sync.</summary>
    private void AdoptColliders(Rigidbody2D rb, Transform t)
    {
        var components = t.gameObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c && c.physics == this && c.attached && c.host != rb && FindHost(c) == rb) Detach(c);
        foreach (var child in t.children) AdoptColliders(rb, child);
    }

    // Made apart from the callers: a lambda there would allocate its captured state on every call.
    private static Action PoseHandler(Rigidbody2D rb) => () =>
    {
        if (rb.poseDirty || rb.physics == null) return;
        rb.poseDirty = true;
        rb.physics.movedBodies.Add(rb);
    };

    private static Action PoseHandler(Collider2D c) => () =>
    {
        if (c.poseDirty || c.physics == null) return;
        c.poseDirty = true;
        c.physics.movedColliders.Add(c);
    };

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.physics != this) return;
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.colliders);
        foreach (var c in colliderScratch) Detach(c);
        colliderScratch.Clear();
        rb.colliders.Clear();
        rb.RememberVelocity();
        if (rb.body != null)
        {
            suppressContacts = true;
            try
            {
                // Its shapes went with its colliders, so it waits empty and switched off for the next use.
                if (rb.body.FixtureList.Count == 0)
                {
                    rb.body.Enabled = false;
                    rb.spareBody = rb.body;
                    rb.spareOwner = this;
                }
                else aether.Remove(rb.body);
            }
            finally { suppressContacts = false; }
        }
        rb.body = null;
        rb.bodyEnabled = false;
        rb.physics = null;
        rb.transform.UnwatchPose(rb.poseHandler);
        bodies.Remove(rb);
        structureDirty = true;
    }

    /// <summary>A destroyed body's spare leaves the solver for good.</summary>
    internal void DropSpare(Rigidbody2D rb)
    {
        var spare = rb.spareBody;
        rb.spareBody = null;
        rb.spareOwner = null;
        if (spare == null || spare.World != aether) return;
        suppressContacts = true;
        try { aether.Remove(spare); }
        finally { suppressContacts = false; }
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.physics == this) return;
        c.physics = this;
        if (c.id == 0) c.id = ++nextColliderId;
        c.poseHandler ??= PoseHandler(c);
        c.poseDirty = false;
        c.transform.WatchPose(c.poseHandler);
        c.listIndex = colliders.Count;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.physics != this) return;
        Detach(c);
        var i = c.listIndex;
        var last = colliders.Count - 1;
        if (i >= 0 && i <= last && colliders[i] == c)
        {
            colliders[i] = colliders[last];
            colliders[i].listIndex = i;
            colliders.RemoveAt(last);
        }
        else colliders.Remove(c);
        c.listIndex = -1;
        c.physics = null;
        c.transform.UnwatchPose(c.poseHandler);
    }

    /// <summary>The nearest live body at or above a collider, or null when the collider is static.</summary>
    internal static Rigidbody2D? FindHost(Collider2D c)
    {
        if (c.ownStaticBody) return null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Applies a change of simulated, mass, drag or constraints at once, so exits are queued now.</summary>
    internal void BodyStateChanged(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body == null) return;
        var want = rb.WantsSimulation;
        if (want != rb.bodyEnabled)
        {
            if (!want)
            {
                rb.RememberVelocity();
                foreach (var c in rb.colliders)
                {
                    EndPairsOf(c);
                    grid.Remove(c);
                }
                suppressContacts = true;
                try { body.Enabled = false; }
                finally { suppressContacts = false; }
                rb.bodyEnabled = false;
            }
            else
            {
                body.Enabled = true;
                rb.bodyEnabled = true;
                rb.syncedPose = int.MinValue;
                body.LinearVelocity = rb.Frozen ? new AVec(0f, 0f) : new AVec(rb.StoredVelocity.X, rb.StoredVelocity.Y);
                foreach (var c in rb.colliders) grid.Update(c);
                FlagNewContacts();
            }
        }
        ApplyBodySettings(rb);
        if (rb.Frozen && rb.bodyEnabled) body.LinearVelocity = new AVec(0f, 0f);
    }

    private static void ApplyBodySettings(Rigidbody2D rb)
    {
        var body = rb.body!;
        body.FixedRotation = rb.constraints != RigidbodyConstraints2D.None;
        body.Mass = rb.Frozen ? FrozenMass : rb.mass;
        body.LinearDamping = rb.drag;
    }

    // ----- attaching shapes -----

    private void Attach(Collider2D c)
    {
        var rb = FindHost(c);
        if (rb != null && rb.physics != this) return; // its body is not running: silent until it is
        var t = c.transform;
        c.host = rb;
        c.pieceCount = c.BuildLocalPieces(c.localPieces);
        rb?.colliders.Add(c);
        c.syncedLayer = c.gameObject.layer;
        c.syncedTrigger = c.isTrigger;
        c.syncedOwnStatic = c.ownStaticBody;
        c.syncedPose = t.poseVersion;
        c.attached = true;
        // Triggers live only in the query grid; solid shapes also go to the solver.
        if (!c.isTrigger) CreateFixtures(c);
        if (rb == null || rb.bodyEnabled) grid.Update(c);
    }

    private void CreateFixtures(Collider2D c)
    {
        var rb = c.host;
        AetherBody hostBody;
        if (rb == null)
        {
            var (pos, angle) = RigidPose(c.transform);
            hostBody = aether.CreateBody(pos, angle, BodyType.Static);
            hostBody.Tag = c;
            c.staticBody = hostBody;
        }
        else hostBody = rb.body!;
        ToHost(c, c.localPieces, c.hostPieces);
        var category = (Category)(1 << (c.syncedLayer & 31));
        var mask = (Category)LayerMatrix.Current.MaskFor(c.syncedLayer);
        for (var i = 0; i < c.pieceCount; i++)
        {
            var f = hostBody.CreateFixture(MakeShape(c.hostPieces[i]));
            f.Tag = c;
            f.Friction = 0f;
            f.Restitution = 0f;
            f.CollisionCategories = category;
            f.CollidesWith = mask;
            c.fixtures.Add(f);
        }
        if (rb != null) ApplyBodySettings(rb);
    }

    private void RemoveFixtures(Collider2D c)
    {
        suppressContacts = true;
        try
        {
            if (c.staticBody != null)
            {
                aether.Remove(c.staticBody);
                c.staticBody = null;
            }
            else if (c.host?.body != null && c.fixtures.Count > 0)
            {
                foreach (var f in c.fixtures) c.host.body.Remove(f);
                ApplyBodySettings(c.host);
            }
        }
        finally { suppressContacts = false; }
        c.fixtures.Clear();
    }

    /// <summary>Ends the collider's pairs (queuing exits) and takes its shapes out of the simulation.</summary>
    private void Detach(Collider2D c)
    {
        EndPairsOf(c);
        grid.Remove(c);
        if (!c.attached) return;
        RemoveFixtures(c);
        c.host?.colliders.Remove(c);
        c.attached = false;
        c.host = null;
        structureDirty = true;
    }

    private static Shape MakeShape(in ShapePiece p)
    {
        if (p.circle) return new CircleShape(p.radius, 1f) { Position = new AVec(p.center.X, p.center.Y) };
        return new PolygonShape(Quad(p), 1f);
    }

    private static Vertices Quad(in ShapePiece p)
    {
        var v = new Vertices(4)
        {
            new AVec(p.a.X, p.a.Y), new AVec(p.b.X, p.b.Y), new AVec(p.c.X, p.c.Y), new AVec(p.d.X, p.d.Y),
        };
        // A mirrored transform reverses the winding; keep it counter-clockwise.
        var cross = (p.b.X - p.a.X) * (p.c.Y - p.a.Y) - (p.b.Y - p.a.Y) * (p.c.X - p.a.X);
        if (cross < 0f) v.Reverse();
        return v;
    }

    /// <summary>The body pose of a transform: its world position and the sum of its chain's rotations.</summary>
    private static (AVec pos, float angle) RigidPose(Transform t)
    {
        var p = t.position;
        return (new AVec(p.X, p.Y), t.rotationZ * (MathF.PI / 180f));
    }

    /// <summary>Collider-local pieces into the space of the body that carries them.</summary>
    private static void ToHost(Collider2D c, ShapePiece[] local, ShapePiece[] into)
    {
        var hostTransform = c.host != null ? c.host.transform : c.transform;
        var (pos, angle) = RigidPose(hostTransform);
        var toHost = c.transform.localToWorldMatrix
            * Matrix3x2.CreateTranslation(-pos.X, -pos.Y)
            * Matrix3x2.CreateRotation(-angle);
        var sx = MathF.Sqrt(toHost.M11 * toHost.M11 + toHost.M12 * toHost.M12);
        var sy = MathF.Sqrt(toHost.M21 * toHost.M21 + toHost.M22 * toHost.M22);
        var radiusScale = MathF.Max(MathF.Max(sx, sy), MinExtent);
        for (var i = 0; i < c.pieceCount; i++) into[i] = local[i].Transformed(toHost, radiusScale);
    }

    // ----- syncing transforms into the simulation -----

    /// <summary>Brings every body and shape up to date with the transforms and component fields.</summary>
    public void SyncTransforms() => Sync(full: true);

    /// <summary>
    /// A full pass also notices changed shape fields (size, offset, trigger flag) on colliders that did not
    /// move; the quick pass queries use between steps looks only at what moved, was added or changed layer.
    /// </summary>
    private void Sync(bool full)
    {
        if (LayerMatrix.Version != matrixVersion)
        {
            matrixVersion = LayerMatrix.Version;
            var matrix = LayerMatrix.Current;
            foreach (var c in colliders)
                if (c.attached) ApplyFilter(c, matrix);
            FlagNewContacts();
        }

        if (full)
        {
            bodies.CloseHoles();
            foreach (var rb in bodies)
            {
                if (rb == null) continue;
                if (rb.WantsSimulation != rb.bodyEnabled) BodyStateChanged(rb);
                SyncBody(rb);
            }
        }
        else
            foreach (var rb in movedBodies)
                if (rb.physics == this) SyncBody(rb);
        foreach (var rb in movedBodies) rb.poseDirty = false;
        movedBodies.Clear();

        if (full || structureDirty)
        {
            // Swap-removal during Attach/Detach never happens here, so indexing is stable.
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.attached) Attach(c);
                else if (full || c.poseDirty) SyncCollider(c);
            }
        }
        else
            foreach (var c in movedColliders)
                if (c.physics == this && c.attached) SyncCollider(c);
        foreach (var c in movedColliders) c.poseDirty = false;
        movedColliders.Clear();
        structureDirty = false;
    }

    private static void SyncBody(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        var version = rb.transform.poseVersion;
        if (version == rb.syncedPose) return;
        var (pos, angle) = RigidPose(rb.transform);
        rb.body.SetTransform(pos, angle);
        rb.syncedPose = version;
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.transform;
        var poseChanged = t.poseVersion != c.syncedPose;
        if ((poseChanged || c.ownStaticBody != c.syncedOwnStatic) && FindHost(c) != c.host)
        {
            // Re-parented under another body (or out from under one), or given its own static body.
            Detach(c);
            Attach(c);
            return;
        }
        c.syncedOwnStatic = c.ownStaticBody;

        var count = c.BuildLocalPieces(scratch);
        if (count != c.pieceCount)
        {
            Detach(c);
            Attach(c);
            return;
        }
        var localChanged = false;
        for (var i = 0; i < count; i++)
        {
            if (scratch[i].Near(c.localPieces[i])) continue;
            localChanged = true;
            break;
        }

        if (poseChanged || localChanged)
        {
            if (localChanged) Array.Copy(scratch, c.localPieces, count);
            if (c.staticBody != null && poseChanged)
            {
                var (pos, angle) = RigidPose(t);
                c.staticBody.SetTransform(pos, angle);
            }
            var reshaped = false;
            if (c.fixtures.Count > 0) ToHost(c, c.localPieces, scratchHost);
            for (var i = 0; i < c.fixtures.Count; i++)
            {
                if (scratchHost[i].Near(c.hostPieces[i])) continue;
                c.hostPieces[i] = scratchHost[i];
                Reshape(c.fixtures[i].Shape, scratchHost[i]);
                reshaped = true;
            }
            if (reshaped)
            {
                // Refresh the broad phase with the new extents.
                var body = c.fixtures[0].Body;
                body.SetTransform(body.Position, body.Rotation);
                if (c.host != null) ApplyBodySettings(c.host);
            }
            c.syncedPose = t.poseVersion;
            if (c.inGrid) grid.Update(c);
        }

        var layer = c.gameObject.layer;
        if (layer != c.syncedLayer)
        {
            c.syncedLayer = layer;
            ApplyFilter(c, LayerMatrix.Current);
            if (c.inGrid) grid.Update(c);
            FlagNewContacts();
        }
        if (c.isTrigger != c.syncedTrigger) ChangeTrigger(c);
    }

    private static void Reshape(Shape shape, in ShapePiece p)
    {
        if (shape is CircleShape circle)
        {
            circle.Radius = p.radius;
            circle.Position = new AVec(p.center.X, p.center.Y);
        }
        else if (shape is PolygonShape polygon) polygon.Vertices = Quad(p);
    }

    private static void ApplyFilter(Collider2D c, LayerMatrix matrix)
    {
        var category = (Category)(1 << (c.syncedLayer & 31));
        var mask = (Category)matrix.MaskFor(c.syncedLayer);
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    /// <summary>
    /// A trigger flag flip ends the pairs whose kind changes (a solid touch becomes a trigger overlap, found
    /// again at the next step, or the reverse); trigger pairs with another trigger go on undisturbed.
    /// </summary>
    private void ChangeTrigger(Collider2D c)
    {
        c.syncedTrigger = c.isTrigger;
        pairScratch.Clear();
        pairScratch.AddRange(c.pairs);
        foreach (var pair in pairScratch)
            if (pair.trigger != (pair.a.syncedTrigger || pair.b.syncedTrigger)) EndPair(pair);
        pairScratch.Clear();
        if (c.isTrigger) RemoveFixtures(c);
        else CreateFixtures(c);
        if (c.inGrid) grid.Update(c);
    }

    private void FlagNewContacts()
    {
        if (NewFixtureFlag != null)
        {
            NewFixtureFlag.SetValue(aether, BoxedTrue);
            return;
        }
        // Without the flag, adding a fixture is what makes the next step look for new pairs.
        var probe = aether.CreateBody(new AVec(0f, 0f), 0f, BodyType.Static);
        probe.CreateFixture(new CircleShape(MinExtent, 0f)).CollidesWith = Category.None;
        aether.Remove(probe);
    }

    /// <summary>Keeps queries honest after code moved something since the last sync.</summary>
    internal void SyncForQuery()
    {
        if (structureDirty || movedBodies.Count > 0 || movedColliders.Count > 0) Sync(full: false);
    }

    // ----- the step -----

    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        SyncTransforms();
        foreach (var rb in bodies)
        {
            if (rb?.body == null || !rb.bodyEnabled || !rb.Frozen) continue;
            rb.body.LinearVelocity = new AVec(0f, 0f);
            rb.body.AngularVelocity = 0f;
        }

        aether.Step(dt, ref iterations);

        foreach (var rb in bodies)
        {
            var body = rb?.body;
            if (body == null || !rb!.bodyEnabled) continue;
            var t = rb.transform;
            var (pos, angle) = RigidPose(t);
            var moved = body.Position.X != pos.X || body.Position.Y != pos.Y;
            var turned = !body.FixedRotation && body.Rotation != angle;
            if (rb.Frozen)
            {
                // Nothing pushes a frozen body: put back whatever the solver nudged.
                if (moved || body.Rotation != angle) body.SetTransform(pos, angle);
                body.LinearVelocity = new AVec(0f, 0f);
                continue;
            }
            if (!moved && !turned) continue;
            var z = t.position.Z;
            if (moved) t.position = new Vector3(body.Position.X, body.Position.Y, z);
            if (turned) t.rotationZ = body.Rotation * (180f / MathF.PI);
            rb.syncedPose = t.poseVersion;
            // Only the write-back moved these since the sync, so their shapes relative to the body still hold.
            foreach (var c in rb.colliders)
            {
                c.syncedPose = c.transform.poseVersion;
                if (c.inGrid) grid.Update(c);
            }
        }

        // The write-back's own moves are already in the grid.
        foreach (var rb in movedBodies) rb.poseDirty = false;
        movedBodies.Clear();
        foreach (var c in movedColliders) c.poseDirty = false;
        movedColliders.Clear();
        DetectTriggers();
    }

    /// <summary>Whether a collider moves or can be hit while it stands still: on a running body, or a hit box with its own static body.</summary>
    private static bool Drives(Collider2D c) => c.ownStaticBody || (c.host != null && c.host.bodyEnabled);

    /// <summary>
    /// Trigger overlaps: every pair with a trigger, a collider that drives it, layers that meet and different
    /// bodies, tested on the world shapes. New ones are queued as enters, vanished ones as exits.
    /// </summary>
    private void DetectTriggers()
    {
        var matrix = LayerMatrix.Current;
        detectStamp++;
        foreach (var a in colliders)
        {
            if (!a.inGrid || !Drives(a)) continue;
            var stamp = grid.NextStamp();
            var meets = matrix.MaskFor(a.syncedLayer);
            foreach (var e in grid.Oversize) Consider(a, e, stamp, meets);
            if (a.oversize)
            {
                foreach (var b in colliders)
                    if (b.inGrid) Consider(a, new QueryGrid.Entry(b, b.gridLayerBit, b.gridTrigger, b.worldMin, b.worldMax), stamp, meets);
                continue;
            }
            for (var x = a.cellX0; x <= a.cellX1; x++)
                for (var y = a.cellY0; y <= a.cellY1; y++)
                {
                    var cell = grid.CellAt(x, y);
                    if (cell == null) continue;
                    // A solid shape only pairs with triggers, so it never reads the solid list.
                    if (a.syncedTrigger && (cell.solidLayers & meets) != 0)
                        foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.solids)) Consider(a, e, stamp, meets);
                    if ((cell.triggerLayers & meets) != 0)
                        foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.triggers)) Consider(a, e, stamp, meets);
                }
        }

        var kept = 0;
        for (var i = 0; i < triggerPairs.Count; i++)
        {
            var pair = triggerPairs[i];
            if (pair.ended) continue;
            if (pair.seen != detectStamp)
            {
                EndPair(pair);
                continue;
            }
            triggerPairs[kept++] = pair;
        }
        triggerPairs.RemoveRange(kept, triggerPairs.Count - kept);
        // No list holds the retired pairs any more.
        foreach (var pair in retiredPairs) freePairs.Push(pair);
        retiredPairs.Clear();
    }

    private ContactPair RentPair(Collider2D a, Collider2D b, bool trigger) =>
        (freePairs.Count > 0 ? freePairs.Pop() : new ContactPair()).Arm(a, b, trigger);

    private void Consider(Collider2D a, in QueryGrid.Entry e, int stamp, int meets)
    {
        // Entry fields first: most candidates are rejected without touching the other collider.
        if ((meets & e.layerBit) == 0 || (!a.syncedTrigger && !e.trigger)) return;
        if (a.worldMin.X >= e.max.X || e.min.X >= a.worldMax.X || a.worldMin.Y >= e.max.Y || e.min.Y >= a.worldMax.Y) return;
        var b = e.collider;
        if (b == a || b.queryStamp == stamp) return;
        b.queryStamp = stamp;
        if (a.host != null && a.host == b.host) return;
        if (b.id < a.id && Drives(b)) return; // that side's pass handles it
        if (!QueryGrid.Overlaps(a, b)) return;
        var key = Key(a, b);
        if (pairs.TryGetValue(key, out var pair))
        {
            if (pair.trigger) pair.seen = detectStamp;
            return;
        }
        pair = RentPair(a, b, trigger: true);
        pair.seen = detectStamp;
        pairs.Add(key, pair);
        Link(pair);
        triggerPairs.Add(pair);
        pending.Add((pair, true));
    }

    // ----- contacts -----

    private static long Key(Collider2D x, Collider2D y)
    {
        var lo = Math.Min(x.id, y.id);
        var hi = Math.Max(x.id, y.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (suppressContacts) return true;
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) return true;
        var key = Key(a, b);
        if (pairs.TryGetValue(key, out var pair))
        {
            pair.touching++;
            return true;
        }
        // Only solid shapes live in the solver; trigger overlaps are found by DetectTriggers.
        pair = RentPair(a, b, trigger: false);
        contact.GetWorldManifold(out _, out var points);
        pair.point = new Vector2(points[0].X, points[0].Y);
        pairs.Add(key, pair);
        Link(pair);
        pending.Add((pair, true));
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (suppressContacts) return;
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (!pairs.TryGetValue(Key(a, b), out var pair)) return;
        if (--pair.touching <= 0) EndPair(pair);
    }

    private void EndPair(ContactPair pair)
    {
        if (pair.ended) return;
        pair.ended = true;
        var key = Key(pair.a, pair.b);
        if (pairs.TryGetValue(key, out var current) && current == pair) pairs.Remove(key);
        Unlink(pair.a, pair, pair.slotA);
        Unlink(pair.b, pair, pair.slotB);
        pending.Add((pair, false));
    }

    private static void Link(ContactPair pair)
    {
        pair.slotA = pair.a.pairs.Count;
        pair.a.pairs.Add(pair);
        pair.slotB = pair.b.pairs.Count;
        pair.b.pairs.Add(pair);
    }

    /// <summary>Takes <paramref name="pair"/> out of <paramref name="c"/>'s list, the last pair of the list taking its place.</summary>
    private static void Unlink(Collider2D c, ContactPair pair, int slot)
    {
        var list = c.pairs;
        var last = list.Count - 1;
        if (slot < 0 || slot > last || list[slot] != pair)
        {
            list.Remove(pair);
            return;
        }
        var moved = list[last];
        list[slot] = moved;
        if (moved.a == c) moved.slotA = slot;
        else moved.slotB = slot;
        list.RemoveAt(last);
    }

    private void EndPairsOf(Collider2D c)
    {
        if (c.pairs.Count == 0) return;
        // EndPair only queues exits, so one scratch list serves.
        pairScratch.Clear();
        pairScratch.AddRange(c.pairs);
        foreach (var pair in pairScratch) EndPair(pair);
        pairScratch.Clear();
    }

    // ----- callbacks -----

    public void DispatchCallbacks()
    {
        if (pending.Count == 0) return;
        (pending, dispatching) = (dispatching, pending);
        try
        {
            foreach (var (pair, enter) in dispatching)
            {
                if (enter) DeliverEnter(pair);
                else DeliverExit(pair);
            }
        }
        finally
        {
            // A pair's exit is its last entry: delivered, the pair is done (the trigger pass may still list it).
            foreach (var (pair, enter) in dispatching)
                if (!enter) retiredPairs.Add(pair);
            dispatching.Clear();
        }
    }

    private bool Live(Collider2D c) => c.physics == this && c.attached && c.isActiveAndEnabled;

    private void DeliverEnter(ContactPair pair)
    {
        // A pair that went away earlier in this dispatch (or since the step) is skipped.
        if (pair.ended || !Live(pair.a) || !Live(pair.b)) return;
        pair.enteredA = true;
        Send(pair, pair.a, enter: true);
        if (pair.ended || !Live(pair.a) || !Live(pair.b)) return;
        pair.enteredB = true;
        Send(pair, pair.b, enter: true);
    }

    private void DeliverExit(ContactPair pair)
    {
        if (pair.enteredA)
        {
            pair.enteredA = false;
            Send(pair, pair.a, enter: false);
        }
        if (pair.enteredB)
        {
            pair.enteredB = false;
            Send(pair, pair.b, enter: false);
        }
    }

    private void Send(ContactPair pair, Collider2D self, bool enter)
    {
        if (!SceneObject.IsAlive(self)) return;
        var go = self.gameObject;
        if (!SceneObject.IsAlive(go) || !go.activeInHierarchy) return;
        var other = pair.Other(self);
        // The receivers are taken before any is called, so handlers that add or remove components do not
        // change who hears this event; the buffer is reused, and a handler that dispatches again gets its own.
        var receivers = RentReceivers();
        var depth = collisionDepth;
        try
        {
            if (pair.trigger)
            {
                if (enter)
                {
                    Collect<ITriggerEnter2D>(go, receivers);
                    foreach (var c in receivers)
                    {
                        var r = (ITriggerEnter2D)c;
                        if (!c.isActiveAndEnabled) continue;
                        try { r.OnTriggerEnter2D(other); }
                        catch (Exception e) { Report(r, "OnTriggerEnter2D", e); }
                    }
                }
                else
                {
                    Collect<ITriggerExit2D>(go, receivers);
                    foreach (var c in receivers)
                    {
                        var r = (ITriggerExit2D)c;
                        if (!c.isActiveAndEnabled) continue;
                        try { r.OnTriggerExit2D(other); }
                        catch (Exception e) { Report(r, "OnTriggerExit2D", e); }
                    }
                }
                return;
            }
            if (enter)
            {
                Collect<ICollisionEnter2D>(go, receivers);
                if (receivers.Count == 0) return;
                var collision = RentCollision(other, self, pair.point);
                foreach (var c in receivers)
                {
                    var r = (ICollisionEnter2D)c;
                    if (!c.isActiveAndEnabled) continue;
                    try { r.OnCollisionEnter2D(collision); }
                    catch (Exception e) { Report(r, "OnCollisionEnter2D", e); }
                }
            }
            else
            {
                Collect<ICollisionExit2D>(go, receivers);
                if (receivers.Count == 0) return;
                var collision = RentCollision(other, self, Vector2.Zero);
                foreach (var c in receivers)
                {
                    var r = (ICollisionExit2D)c;
                    if (!c.isActiveAndEnabled) continue;
                    try { r.OnCollisionExit2D(collision); }
                    catch (Exception e) { Report(r, "OnCollisionExit2D", e); }
                }
            }
        }
        finally
        {
            collisionDepth = depth;
            ReturnReceivers(receivers);
        }
    }

    private readonly Stack<List<Component>> receiverBuffers = new();

    private List<Component> RentReceivers() => receiverBuffers.Count > 0 ? receiverBuffers.Pop() : new List<Component>(4);

    private void ReturnReceivers(List<Component> list)
    {
        list.Clear();
        receiverBuffers.Push(list);
    }

    // One contact record per dispatch depth, like the receiver buffers: a handler that dispatches again
    // must not see its own record refilled.
    private readonly List<Collision2D> collisionBuffers = new();
    private int collisionDepth;

    private Collision2D RentCollision(Collider2D other, Collider2D own, Vector2 point)
    {
        var i = collisionDepth++;
        if (i == collisionBuffers.Count) collisionBuffers.Add(new Collision2D(other, own, point));
        return collisionBuffers[i].Fill(other, own, point);
    }

    private static void Collect<T>(GameObject go, List<Component> into) where T : class
    {
        foreach (var c in go.components)
            if (!c.destroyed && c is T) into.Add(c);
    }


    // A throwing handler is logged and the dispatch goes on.
    private static void Report(object receiver, string hook, Exception e)
    {
        var where = receiver is Component c ? $"{c.GetType().Name} on '{c.name}'" : receiver.GetType().Name;
        EngineLog.Error($"{hook} of {where} failed: {e}");
    }

    // ----- queries -----

    /// <summary>
    /// The first collider along a ray within <paramref name="distance"/> on a layer in <paramref name="layerMask"/>.
    /// Triggers are hit; colliders that contain the origin and colliders not taking part are not.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var len = direction.Length();
        if (!(len > 1e-8f) || !(distance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        distance = MathF.Min(distance, MaxRayLength);
        var dir = direction / len;
        SyncForQuery();
        var hit = grid.Raycast(origin, dir, distance, layerMask, out var t, out var normal);
        return hit == null ? default : new RaycastHit2D(hit, origin + dir * t, normal, t);
    }

    /// <summary>Every collider on a layer in the mask that overlaps a circle (a point when radius is 0), added to <paramref name="results"/>.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        SyncForQuery();
        var start = results.Count;
        grid.Overlap(center, radius, layerMask, results);
        return results.Count - start;
    }

    /// <summary>Every collider on a layer in the mask whose shape overlaps the axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, added to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector2 min, Vector2 max, int layerMask, List<Collider2D> results)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !(max.X > min.X) || !(max.Y > min.Y)) return 0;
        SyncForQuery();
        var start = results.Count;
        grid.OverlapBox(min, max, layerMask, results);
        return results.Count - start;
    }
}
