namespace Vantage.Engine.Rendering;

/// <summary>
/// The cameras and renderers of one runtime. Components join when attached and leave when destroyed, so a
/// host draws the scene without walking every object.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = [];
    readonly List<MeshRenderer> renderers = [];
    readonly List<SkinnedBodyRenderer> bodies = [];
    readonly List<Camera> activeCameras = [];

    public static RenderWorld Of(Runtime runtime) => runtime.GetOrAddService(() => new RenderWorld());

    public ListView<Camera> Cameras => new(cameras);
    public ListView<MeshRenderer> Renderers => new(renderers);
    public ListView<SkinnedBodyRenderer> SkinnedBodies => new(bodies);

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(SkinnedBodyRenderer r) => bodies.Add(r);
    internal void Remove(SkinnedBodyRenderer r) => bodies.Remove(r);

    /// <summary>Enabled cameras on active objects, lowest depth first (creation order breaks ties).</summary>
    public ListView<Camera> ActiveCameras()
    {
        activeCameras.Clear();
        foreach (var c in cameras)
            if (c.IsDrawing) activeCameras.Add(c);
        // a stable sort: List.Sort is not
        for (int i = 1; i < activeCameras.Count; i++)
        {
            var c = activeCameras[i];
            int j = i - 1;
            while (j >= 0 && activeCameras[j].Depth > c.Depth)
            {
                activeCameras[j + 1] = activeCameras[j];
                j--;
            }
            activeCameras[j + 1] = c;
        }
        return new(activeCameras);
    }

    /// <summary>Poses every drawing body for this frame (the host calls it once before drawing).</summary>
    public void UpdatePoses()
    {
        foreach (var b in bodies)
            if (b.IsDrawing) b.UpdatePose();
    }
}
