using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Meshes;

/// <summary>A person as scene objects: a body object with a skinned renderer, and a bone tree under it.</summary>
public static class HumanoidFigure
{
    static readonly Lazy<Mesh> sharedMesh = new(HumanoidRig.BuildMesh);

    /// <summary>The figure mesh every person shares in its rest pose (each body poses its own copy).</summary>
    public static Mesh SharedMesh => sharedMesh.Value;

    /// <summary>
    /// Builds a person under <paramref name="parent"/>. Bones are named by <paramref name="boneName"/>
    /// (default: the <see cref="HumanoidBone"/> names) and nest as the rig's parents say; the root bone is
    /// the body object's first child.
    /// </summary>
    public static SkinnedBodyRenderer Create(string name, Material material, Transform? parent = null, Func<HumanoidBone, string>? boneName = null)
    {
        var body = new SceneObject(name);
        if (parent is not null) body.Transform.SetParent(parent, keepWorld: false);
        var bones = new Transform[HumanoidRig.BoneCount];
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = (HumanoidBone)b;
            int p = HumanoidRig.Parents[b];
            var o = new SceneObject(boneName?.Invoke(bone) ?? HumanoidRig.DefaultName(bone));
            o.Transform.SetParent(p < 0 ? body.Transform : bones[p], keepWorld: false);
            var parentBind = p < 0 ? Vector3.Zero : HumanoidRig.BindPositions[p];
            o.Transform.LocalPosition = HumanoidRig.BindPositions[b] - parentBind;
            bones[b] = o.Transform;
        }
        var renderer = body.AddComponent<SkinnedBodyRenderer>();
        renderer.Bind(SharedMesh, bones);
        renderer.Material = material;
        return renderer;
    }

    /// <summary>The bone transform of a body built by <see cref="Create"/>.</summary>
    public static Transform Bone(SkinnedBodyRenderer body, HumanoidBone bone) => body.Bones[(int)bone];
}
