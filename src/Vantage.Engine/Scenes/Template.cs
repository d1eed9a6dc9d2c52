namespace Vantage.Engine;

/// <summary>
/// A factory for a fresh object tree. The tree's on-creation steps run once it is fully built, so behaviours
/// can rely on the fields the builder sets. A template built inactive instantiates inactive.
/// </summary>
public sealed class Template(Func<SceneObject> build, string name = "Template")
{
    public string Name { get; } = name;

    public SceneObject Instantiate(Transform? parent = null)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.");
        runtime.BeginBatch();
        SceneObject root;
        try
        {
            root = build();
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        }
        finally { runtime.EndBatch(); }
        return root;
    }

    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var root = Instantiate(parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }
}
