using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>
/// A body whose vertices follow bone transforms (one bone each). <see cref="Bind"/> records the bones' rest
/// pose; each frame <see cref="UpdatePose"/> moves a copy of the mesh, in the renderer's own frame, on the CPU.
/// A body may also have a low-detail mesh on the same bones (<see cref="BindLowDetail"/>): while
/// <see cref="UseLowDetail"/> is set only that one is posed and drawn, which is what makes a far crowd cheap; and
/// a least-detail mesh (<see cref="BindLeastDetail"/>) for a body that stands a few dozen pixels tall in every view.
/// </summary>
public sealed class SkinnedBodyRenderer : Renderer
{
    Mesh? bindMesh, lowBindMesh, leastBindMesh;
    Transform[] bones = [];
    Matrix4x4[] inverseBind = [];
    Matrix4x4[] skin = [];
    Matrix4x4[] lastSkin = [];
    // which pose (counted each time the bones move) each posed copy holds
    int poseVersion, fullVersion, lowVersion, leastVersion;
    // The box round each bone's vertices of either mesh in the rest pose, in the body's frame (empty for a bone
    // no vertex follows): moved with its bone, each holds its vertices in any pose.
    MeshBounds[] boneBoxes = [];
    MeshBounds reachBounds = MeshBounds.Empty;
    // For a bound that reads no matrix: the transforms from each bone up to the nearest object above both the
    // body and every bone (parents first, each with its parent's place in the list, -1 for that top one), the
    // node of each bone (-1: the top itself), how far its farthest vertex lies from the bone's origin in the
    // rest pose and the bone's scale then.
    Transform? top;
    Transform[] chain = [];
    int[] chainParent = [];
    int[] boneNode = [];
    float[] boneRadius = [], bindScale = [];
    float[] chainDistance = [], chainScale = [];
    Matrix4x4[] chainWorld = [];
    bool unbounded;
    int reachVersion = -1;

    /// <summary>The mesh in its rest pose, with <see cref="Mesh.BoneIndices"/> into <see cref="Bones"/>.</summary>
    public Mesh? BindMesh => bindMesh;

    /// <summary>The posed copy that is drawn (and can be baked into a collider).</summary>
    public Mesh? PosedMesh { get; private set; }

    /// <summary>The low-detail mesh in its rest pose, on the same bones; null when the body has none.</summary>
    public Mesh? LowDetailBindMesh => lowBindMesh;

    /// <summary>The posed copy of the low-detail mesh (current only while <see cref="UseLowDetail"/> is set).</summary>
    public Mesh? PosedLowDetailMesh { get; private set; }

    /// <summary>Draw (and pose) the low-detail mesh instead of the full one; ignored without one.</summary>
    public bool UseLowDetail { get; set; }

    /// <summary>
    /// While <see cref="UseLowDetail"/> is set, pose the full mesh as well: one view sees the body small and
    /// another large (the scope beside the plain view), and each draws the mesh it needs.
    /// </summary>
    public bool AlsoFullDetail { get; set; }

    /// <summary>The least-detail mesh in its rest pose, on the same bones; null when the body has none.</summary>
    public Mesh? LeastDetailBindMesh => leastBindMesh;

    /// <summary>The posed copy of the least-detail mesh (current only while <see cref="UseLeastDetail"/> is set).</summary>
    public Mesh? PosedLeastDetailMesh { get; private set; }

    /// <summary>Draw (and pose) only the least-detail mesh, whatever <see cref="UseLowDetail"/> says; ignored without one.</summary>
    public bool UseLeastDetail { get; set; }

    /// <summary>The posed mesh that is drawn now.</summary>
    public Mesh? DrawnMesh => UseLeastDetail && PosedLeastDetailMesh is not null ? PosedLeastDetailMesh
        : UseLowDetail && PosedLowDetailMesh is not null ? PosedLowDetailMesh : PosedMesh;

    public IReadOnlyList<Transform> Bones => bones;

    public override bool IsDrawing => CanDraw && PosedMesh is not null;

    /// <summary>How many frames actually moved vertices (a body standing still costs nothing).</summary>
    public int PoseUpdates { get; private set; }

    /// <summary>
    /// Binds <paramref name="mesh"/> to <paramref name="boneTransforms"/> as they stand now, which is taken as
    /// the rest pose the mesh was modelled in.
    /// </summary>
    public void Bind(Mesh mesh, IReadOnlyList<Transform> boneTransforms)
    {
        var indices = mesh.BoneIndices ?? throw new ArgumentException($"Mesh \"{mesh.Name}\" has no bone indices.", nameof(mesh));
        foreach (var i in indices)
            if ((uint)i >= (uint)boneTransforms.Count)
                throw new ArgumentException($"Mesh \"{mesh.Name}\" refers to bone {i}; only {boneTransforms.Count} given.", nameof(boneTransforms));
        bindMesh = mesh;
        bones = [.. boneTransforms];
        inverseBind = new Matrix4x4[bones.Length];
        skin = new Matrix4x4[bones.Length];
        lastSkin = new Matrix4x4[bones.Length];
        var toBody = Transform.WorldToLocal;
        for (int b = 0; b < bones.Length; b++)
        {
            Matrix4x4.Invert(bones[b].LocalToWorld * toBody, out inverseBind[b]);
            lastSkin[b] = Matrix4x4.Identity;
        }
        boneBoxes = new MeshBounds[bones.Length];
        Array.Fill(boneBoxes, MeshBounds.Empty);
        BuildChain();
        Reach(mesh);
        reachVersion = -1;
        PosedMesh = mesh.Clone(mesh.Name + "Posed");
        PosedMesh.Dynamic = true;
        poseVersion = fullVersion = lowVersion = leastVersion = 0;
        lowBindMesh = leastBindMesh = null;
        PosedLowDetailMesh = PosedLeastDetailMesh = null;
    }

    /// <summary>Adds a low-detail mesh modelled in the same rest pose, its bone indices into the same <see cref="Bones"/>.</summary>
    public void BindLowDetail(Mesh mesh)
    {
        PosedLowDetailMesh = BindOther(mesh);
        lowBindMesh = mesh;
        // the copy is in the rest pose; pose it afresh on first use
        lowVersion = poseVersion == 0 ? 0 : -1;
    }

    /// <summary>Adds a least-detail mesh modelled in the same rest pose, its bone indices into the same <see cref="Bones"/>.</summary>
    public void BindLeastDetail(Mesh mesh)
    {
        PosedLeastDetailMesh = BindOther(mesh);
        leastBindMesh = mesh;
        leastVersion = poseVersion == 0 ? 0 : -1;
    }

    Mesh BindOther(Mesh mesh)
    {
        if (bindMesh is null) throw new InvalidOperationException("Bind the full mesh first.");
        var indices = mesh.BoneIndices ?? throw new ArgumentException($"Mesh \"{mesh.Name}\" has no bone indices.", nameof(mesh));
        foreach (var i in indices)
            if ((uint)i >= (uint)bones.Length)
                throw new ArgumentException($"Mesh \"{mesh.Name}\" refers to bone {i}; the body has {bones.Length}.", nameof(mesh));
        Reach(mesh);
        reachVersion = -1;
        var posed = mesh.Clone(mesh.Name + "Posed");
        posed.Dynamic = true;
        return posed;
    }

    void Reach(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.BoneIndices!;
        for (int i = 0; i < positions.Length; i++) boneBoxes[indices[i]] = boneBoxes[indices[i]].Encapsulate(positions[i]);
        var toBody = Transform.WorldToLocal;
        // in the top's units: the body's frame may be scaled against it
        float bodyScale = top is null ? 1f : MaxScale(Transform.LocalToWorld) / MathF.Max(1e-6f, MaxScale(top.LocalToWorld));
        for (int b = 0; b < bones.Length; b++)
        {
            var box = boneBoxes[b];
            if (box.IsEmpty) { boneRadius[b] = 0f; continue; }
            var origin = (bones[b].LocalToWorld * toBody).Translation;
            var far = Vector3.Max(Vector3.Abs(box.Min - origin), Vector3.Abs(box.Max - origin));
            boneRadius[b] = far.Length() * bodyScale + 1e-3f;
        }
    }

    void BuildChain()
    {
        var nodes = new List<Transform>();
        var parents = new List<int>();
        var index = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        boneNode = new int[bones.Length];
        boneRadius = new float[bones.Length];
        bindScale = new float[bones.Length];
        unbounded = false;
        // the body's nearest ancestor (or itself) that every bone is under
        top = null;
        for (var t = Transform; t != null && top == null; t = t.Parent)
        {
            bool holdsAll = true;
            foreach (var bone in bones)
            {
                var a = bone;
                while (a != null && a != t) a = a.Parent;
                if (a == null) { holdsAll = false; break; }
            }
            if (holdsAll) top = t;
        }
        // bones from another tree: nothing bounds them but their matrices
        if (top == null) unbounded = true;
        var up = new List<Transform>();
        for (int b = 0; b < bones.Length && !unbounded; b++)
        {
            up.Clear();
            var t = bones[b];
            while (t != top) { up.Add(t); t = t.Parent!; }
            int parent = -1;
            for (int i = up.Count - 1; i >= 0; i--)
            {
                if (!index.TryGetValue(up[i], out int at))
                {
                    at = nodes.Count;
                    nodes.Add(up[i]);
                    parents.Add(parent);
                    index[up[i]] = at;
                }
                parent = at;
            }
            boneNode[b] = parent;
        }
        chain = [.. nodes];
        chainParent = [.. parents];
        chainDistance = new float[chain.Length];
        chainScale = new float[chain.Length];
        chainWorld = new Matrix4x4[chain.Length];
        if (unbounded) return;
        WalkChain();
        for (int b = 0; b < bones.Length; b++) bindScale[b] = boneNode[b] < 0 ? 1f : chainScale[boneNode[b]];
    }

    // each node's farthest possible distance from the body's origin, and the scale it stands at, from the
    // local offsets and scales alone (whatever the rotations, a chain reaches no farther than its links laid end to end)
    bool WalkChain()
    {
        for (int n = 0; n < chain.Length; n++)
        {
            var t = chain[n];
            int p = chainParent[n];
            if (t.Parent != (p < 0 ? top : chain[p])) return false;
            float aboveScale = p < 0 ? 1f : chainScale[p];
            var s = Vector3.Abs(t.LocalScale);
            chainScale[n] = aboveScale * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            chainDistance[n] = (p < 0 ? 0f : chainDistance[p]) + t.LocalPosition.Length() * aboveScale;
        }
        return true;
    }

    /// <summary>
    /// A ball in the world that every vertex stays in, in the pose the bones stand in now, from the bones' local
    /// offsets and scales alone: no bone matrix is worked out, so a view can pass over a body far out of it for
    /// next to nothing. False when the bones are not all under one object with the body.
    /// </summary>
    public bool ReachBall(out Vector3 centre, out float radius)
    {
        centre = default;
        radius = float.PositiveInfinity;
        if (unbounded || bindMesh is null || top is null || !WalkChain()) return false;
        float reach = 0f;
        for (int b = 0; b < bones.Length; b++)
        {
            int n = boneNode[b];
            float r = n < 0 ? boneRadius[b] : chainDistance[n] + boneRadius[b] * chainScale[n] / MathF.Max(1e-6f, bindScale[b]);
            reach = MathF.Max(reach, r);
        }
        var toWorld = top.LocalToWorld;
        centre = toWorld.Translation;
        radius = reach * MaxScale(toWorld);
        return true;
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>Moves the drawn mesh to the bones' current pose; does nothing when no bone moved.</summary>
    public void UpdatePose()
    {
        ReadBones();
        SkinDetail();
    }

    /// <summary>
    /// A box in the body's own frame that holds the mesh in the pose the bones stand in now (each bone's rest box
    /// moved with it), without moving a vertex: what a view tests before the body is skinned for it. Current
    /// after <see cref="ReadBones"/>.
    /// </summary>
    public MeshBounds PoseBounds
    {
        get
        {
            if (reachVersion == poseVersion) return reachBounds;
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int b = 0; b < bones.Length; b++)
            {
                var box = boneBoxes[b];
                if (box.IsEmpty) continue;
                ref readonly var m = ref lastSkin[b];
                var centre = Vector3.Transform(box.Center, m);
                var e = box.Size * 0.5f;
                // the moved box's half size along each axis (a millimetre over, against rounding)
                var half = new Vector3(
                    MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                    MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                    MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z) + new Vector3(1e-3f);
                min = Vector3.Min(min, centre - half);
                max = Vector3.Max(max, centre + half);
            }
            reachVersion = poseVersion;
            return reachBounds = new MeshBounds(min, max);
        }
    }

    /// <summary>
    /// Reads where the bones stand now, without moving a vertex; <see cref="SkinDetail"/> then poses the meshes
    /// the body is drawn in. <see cref="UpdatePose"/> does both.
    /// </summary>
    public void ReadBones() => ReadBones(chainChecked: false);

    /// <summary><paramref name="chainChecked"/>: the caller has just had <see cref="ReachBall"/>, which walked the chain already.</summary>
    internal void ReadBones(bool chainChecked)
    {
        if (bindMesh is null || PosedMesh is null) return;
        var toBody = Transform.WorldToLocal;
        bool moved = false;
        // Worked out down the chain as each transform works out its own (the same products in the same order), but
        // into this body's own buffer: the bones' transforms stay as they were, so moving the person next frame
        // has no freshly worked-out subtree to mark out of date again.
        bool own = !unbounded && top is not null && (chainChecked || WalkChain());
        if (own)
        {
            var topWorld = top!.LocalToWorld;
            for (int n = 0; n < chain.Length; n++)
            {
                var t = chain[n];
                int p = chainParent[n];
                var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                            Matrix4x4.CreateTranslation(t.LocalPosition);
                chainWorld[n] = local * (p < 0 ? topWorld : chainWorld[p]);
            }
            for (int b = 0; b < bones.Length; b++)
            {
                int n = boneNode[b];
                var m = SceneObject.Exists(bones[b].Owner) ? inverseBind[b] * ((n < 0 ? topWorld : chainWorld[n]) * toBody) : lastSkin[b];
                skin[b] = m;
                if (!moved && !NearlyEqual(m, lastSkin[b])) moved = true;
            }
        }
        else for (int b = 0; b < bones.Length; b++)
        {
            var m = SceneObject.Exists(bones[b].Owner) ? inverseBind[b] * (bones[b].LocalToWorld * toBody) : lastSkin[b];
            skin[b] = m;
            if (!moved && !NearlyEqual(m, lastSkin[b])) moved = true;
        }
        if (moved)
        {
            (skin, lastSkin) = (lastSkin, skin);
            poseVersion++;
        }
    }

    /// <summary>Poses the meshes the body is drawn in (<see cref="UseLeastDetail"/>, <see cref="UseLowDetail"/>, <see cref="AlsoFullDetail"/>) to the bones last read.</summary>
    public void SkinDetail()
    {
        if (bindMesh is null || PosedMesh is null) return;
        if (UseLeastDetail && leastBindMesh is not null) Pose(leastBindMesh, PosedLeastDetailMesh!, ref leastVersion);
        else if (UseLowDetail && lowBindMesh is not null)
        {
            Pose(lowBindMesh, PosedLowDetailMesh!, ref lowVersion);
            if (AlsoFullDetail) PoseFull();
        }
        else PoseFull();
    }

    void PoseFull() => Pose(bindMesh!, PosedMesh!, ref fullVersion);

    // moves a posed copy to the bones last read, unless it holds that pose already
    void Pose(Mesh bind, Mesh posed, ref int version)
    {
        if (version == poseVersion) return;
        Skinning.Apply(bind, lastSkin, posed);
        version = poseVersion;
        PoseUpdates++;
    }

    /// <summary>Copies the current pose of the full mesh into <paramref name="target"/> (same vertex count), for a collider.</summary>
    public void BakeMesh(Mesh target)
    {
        UpdatePose();
        if (PosedMesh is null) throw new InvalidOperationException("The body is not bound to a mesh yet.");
        PoseFull();
        Array.Copy(PosedMesh.Positions, target.Positions, PosedMesh.VertexCount);
        Array.Copy(PosedMesh.Normals, target.Normals, PosedMesh.VertexCount);
        target.SetPosedBounds(PosedMesh.Bounds);
    }

    public MeshBounds WorldBounds => DrawnMesh is not { } m ? MeshBounds.Empty : m.Bounds.Transformed(Transform.LocalToWorld);

    // a tenth of a millimetre: moving the whole body far away must not read as bones moving
    static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    protected override void OnAttached() => RenderWorld.Of(Owner.Runtime).Add(this);

    protected override void OnRemoved() => RenderWorld.Of(Owner.Runtime).Remove(this);
}
