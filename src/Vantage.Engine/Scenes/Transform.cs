/*
 * Keeps a tree of local positions, rotations and scales, and derives world values from it on
 * demand. World setters convert into the parent's space and store the local value, which raises
 * the version and marks the subtree dirty. Reading LocalToWorld rebuilds stale matrices from the
 * topmost dirty ancestor down and caches them, whereas world rotation and scale are worked out
 * along the parent chain on each read. SetParent relinks the tree and then hands the owner its
 * earlier active state.
 */
using System.Numerics;

namespace Vantage.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.</summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => Parent?.Root ?? this;

    /// <summary>Grows on every change here or above, so caches (renderers, colliders) know when to refresh.</summary>
    // Counted per node and summed up the chain when read, so a change costs nothing per descendant.
    public int Version => ownVersion + (Parent?.Version ?? 0);
    /// <summary>
    /// Raised by MarkDirty and offset by SetParent, so it can be negative; only the sum in Version
    /// is meaningful.
    /// </summary>
    int ownVersion;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // World is parent * local, so the parent's inverse goes on the left to leave the local
        // part.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so it is only approximate under a rotated parent
    /// with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // With row vectors the leftmost factor applies first: x = 1 with scale 2, no
                // rotation and translation 5 gives 1 * 2 + 5 = 7.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                // Reading the parent's matrix cleans the parent first, so a clean transform never
                // sits under a dirty one; MarkTreeDirty's early return depends on this.
                localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                dirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, yields identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>Rotates a direction into world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // The limit is on squared length: a target within about 1e-6 units gives no usable
        // direction, and the rotation stays as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Angles.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Angles.FromEuler(eulerDegrees);
        // The right-hand quaternion acts first: q on the left turns about world axes, q on the
        // right about the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so (0, 0, 1) moves one world unit even at scale 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so self-parenting is caught too, and runs before
        // anything changes, so a throw leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot be parented under its own child.");
        // World values, active state and version must be read while the old parent is still
        // linked.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        int version = Version;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // With own count 2 under a parent at 5, Version is 7; under a new parent at 1 it would
        // drop to 3, so 4 is added.
        ownVersion += version - Version; // the new chain must not count lower than the old one

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        Owner.HierarchyActivityChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        // A root has no sibling list, so the call does nothing.
        if (Parent == null) return;
        Parent.children.Remove(this);
        // Clamped after the removal, so index is the final place: among three children, 9 becomes
        // 2, the last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a path of names, "a/b/c"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child matching each name and never backtracks to a later namesake; an
        // empty path returns this transform.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is kept as the local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void MarkDirty()
    {
        // Counted even when already dirty, so caches comparing versions still notice the change.
        ownVersion++;
        MarkTreeDirty();
    }

    // A dirty transform's descendants are all dirty already (a matrix is only worked out after its parent's),
    // so a bone chain posed top-down marks each subtree once, not once per bone above it.
    void MarkTreeDirty()
    {
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkTreeDirty();
    }
}
