using System.Numerics;

namespace Vessaro.Engine;

/// <summary>
/// Position, rotation about the view axis (degrees) and 3D scale, relative to the parent, plus the
/// ordered children. World pose: scale, then rotate, then translate, then the parent's world pose;
/// a negative x scale mirrors everything below it. z is carried but does not affect the 2D pose.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 localPositionValue;
    [SerializeField] private float localAngle;
    [SerializeField] private Vector3 localScaleValue = Vector3.One;

    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    private Matrix3x2 localMatrix = Matrix3x2.Identity;
    private bool localDirty = true;
    private float worldZ;
    private bool worldDirty = true;

    /// <summary>Bumped on every change of this transform's or an ancestor's pose; physics uses it to notice moves.</summary>
    public int poseVersion { get; private set; }

    /// <summary>
    /// Told of every pose change of this transform (physics keeps its moved-shapes list with it). A list rather
    /// than a multicast delegate: pooled bodies and colliders come and go with every use, and must make no garbage.
    /// </summary>
    private List<Action>? poseWatchers;

    internal void WatchPose(Action watcher) => (poseWatchers ??= new List<Action>(2)).Add(watcher);

    internal void UnwatchPose(Action? watcher)
    {
        if (watcher != null) poseWatchers?.Remove(watcher);
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform root => parentTransform == null ? this : parentTransform.root;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public override bool enabled { get => true; set { } }

    // ----- local pose -----

    // A write of the value already held changes no pose, so it marks nothing: actors and shots set their
    // pose every frame, and each mark walks their whole tree.
    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (value == localPositionValue) return;
            localPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, kept as written (values beyond 360 are allowed).</summary>
    public float localRotationZ
    {
        get => localAngle;
        set
        {
            if (value == localAngle) return;
            localAngle = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, localAngle);
        set => localRotationZ = value.Z;
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (value == localScaleValue) return;
            localScaleValue = value;
            MarkDirty();
        }
    }

    // ----- world pose -----

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }
        set
        {
            if (parentTransform == null)
            {
                localPosition = value;
                return;
            }
            var p = parentTransform;
            p.EnsureWorld();
            Matrix3x2.Invert(p.worldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(local.X, local.Y, value.Z - p.worldZ);
        }
    }

    /// <summary>World rotation about z: the sum of the chain's local rotations.</summary>
    public float rotationZ
    {
        get => localAngle + (parentTransform?.rotationZ ?? 0f);
        set => localRotationZ = value - (parentTransform?.rotationZ ?? 0f);
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, rotationZ);
        set => rotationZ = value.Z;
    }

    /// <summary>World scale: the product of the chain's local scales.</summary>
    public Vector3 lossyScale => parentTransform == null ? localScaleValue : localScaleValue * parentTransform.lossyScale;

    /// <summary>The local (0,1) axis in world space, normalised.</summary>
    public Vector2 up => Direction(Vector2.UnitY);

    private Vector2 Direction(Vector2 local)
    {
        var d = TransformVector(local);
        var len = d.Length();
        return len > 1e-8f ? d / len : Vector2.Zero;
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public static Matrix3x2 LocalMatrix(Vector3 pos, float angleDegrees, Vector3 scale) =>
        Matrix3x2.CreateScale(scale.X, scale.Y)
        * Matrix3x2.CreateRotation(angleDegrees * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(pos.X, pos.Y);

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        if (localDirty)
        {
            localMatrix = LocalMatrix(localPositionValue, localAngle, localScaleValue);
            localDirty = false;
        }
        var local = localMatrix;
        if (parentTransform == null)
        {
            worldMatrix = local;
            worldZ = localPositionValue.Z;
        }
        else
        {
            parentTransform.EnsureWorld();
            worldMatrix = local * parentTransform.worldMatrix;
            worldZ = parentTransform.worldZ + localPositionValue.Z;
        }
        worldDirty = false;
    }

    internal void MarkDirty()
    {
        localDirty = true;
        MarkWorldDirty();
    }

    /// <summary>An ancestor moved: only the world pose needs recomputing, the local matrix stands.</summary>
    private void MarkWorldDirty()
    {
        worldDirty = true;
        poseVersion++;
        if (poseWatchers != null)
            for (var i = 0; i < poseWatchers.Count; i++) poseWatchers[i]();
        foreach (var child in children) child.MarkWorldDirty();
        OnPoseChanged();
    }

    /// <summary>Hook for derived transforms (rect layout) when the pose changes.</summary>
    protected virtual void OnPoseChanged() { }

    // ----- hierarchy -----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null)
        {
            for (var p = newParent; p != null; p = p.parentTransform)
                if (p == this)
                {
                    Diagnostics.EngineLog.Error($"SetParent: {name} cannot become a child of its own descendant");
                    return;
                }
            if (newParent.gameObject.world != gameObject.world)
            {
                Diagnostics.EngineLog.Error($"SetParent: {name} and {newParent.name} are not in the same world");
                return;
            }
        }

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotationZ;
            worldScale = lossyScale;
        }

        var world = gameObject.world;
        if (parentTransform != null) parentTransform.children.Remove(this);
        else world?.RemoveRoot(this);

        parentTransform = newParent;
        if (newParent != null) newParent.children.Add(this);
        else world?.AddRoot(this);

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            localAngle = worldRot - (newParent?.rotationZ ?? 0f);
            MarkDirty();
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        OnParentChanged();
        world?.RefreshActive(gameObject);
    }

    protected virtual void OnParentChanged() { }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parentTransform != null) return parentTransform.children.IndexOf(this);
        return gameObject.world?.RootIndex(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children ?? gameObject.world?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Relative path lookup "A/B/C" by exact names; at each level the first child of that name wins.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // Views bind their children by path every time a pooled copy is re-armed: walk the path in place.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? ReadOnlySpan<char>.Empty : rest[(cut + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.name)) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parentTransform)
            if (p == other) return true;
        return false;
    }

    /// <summary>The path from the root, "Root/Child", for logs.</summary>
    public string GetPath() => parentTransform == null ? name : parentTransform.GetPath() + "/" + name;

    internal void CopyPoseFrom(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localAngle = other.localAngle;
        localScaleValue = other.localScaleValue;
        localDirty = true;
        worldDirty = true;
    }

    internal void TakeHierarchyFrom(Transform old)
    {
        parentTransform = old.parentTransform;
        if (parentTransform != null)
        {
            var i = parentTransform.children.IndexOf(old);
            parentTransform.children[i] = this;
        }
        else gameObject.world?.ReplaceRoot(old, this);
        foreach (var child in old.children)
        {
            child.parentTransform = this;
            children.Add(child);
        }
        old.children.Clear();
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void SetParentRawForClone(Transform newParent)
    {
        gameObject.world?.RemoveRoot(this);
        newParent.AttachChildRaw(this);
    }

    internal void DetachFromParentRaw()
    {
        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
        }
    }

    protected internal override void OnCloned(Component source, CloneMap map) => MarkDirty();
}
