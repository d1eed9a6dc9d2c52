using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>
/// A view that bodies are posed for: where it looks from and along, its lens, the layers it sees and how many
/// pixels tall it is drawn (which picks a body's level of detail there).
/// </summary>
public readonly record struct BodyView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, float Near, float Far, float PixelHeight, int CullingMask = -1)
{
    public static BodyView Of(Camera camera, float pixelHeight) => new(camera.Transform.Position, camera.Transform.Rotation,
        camera.FieldOfView, camera.Aspect, camera.Near, camera.Far, pixelHeight, camera.CullingMask);
}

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

    /// <summary>Poses every drawing body for this frame, whether a view sees it or not.</summary>
    public void UpdatePoses()
    {
        foreach (var b in bodies)
            if (b.IsDrawing) b.UpdatePose();
    }

    readonly List<SkinnedBodyRenderer> posed = [];
    ViewTest[] viewTests = new ViewTest[4];

    /// <summary>The bodies the last <see cref="UpdatePoses(ReadOnlySpan{BodyView}, float)"/> posed: those some view sees.</summary>
    public ListView<SkinnedBodyRenderer> PosedBodies => new(posed);

    /// <summary>
    /// Poses, for this frame, only the drawing bodies that some view sees, each in the detail it stands at there:
    /// the low-detail mesh where it stands shorter than <paramref name="lowDetailBelowPixels"/> in every view that
    /// sees it, the full one where it stands taller in every one, both when the views differ; the least-detail mesh
    /// alone where it stands shorter than <paramref name="leastDetailBelowPixels"/> in every view. A body is tested by
    /// the box round its bones as they stand now, which holds every vertex, so a body walking into view is posed
    /// in the frame it shows; the rest keep their last pose until seen. The host calls it once before drawing
    /// and draws <see cref="PosedBodies"/>.
    /// </summary>
    public void UpdatePoses(ReadOnlySpan<BodyView> views, float lowDetailBelowPixels, float leastDetailBelowPixels = 0f)
    {
        posed.Clear();
        if (viewTests.Length < views.Length) viewTests = new ViewTest[views.Length];
        for (int i = 0; i < views.Length; i++) viewTests[i] = ViewTest.Of(views[i]);
        var tests = viewTests.AsSpan(0, views.Length);
        foreach (var b in bodies)
        {
            if (!b.IsDrawing) continue;
            var toWorld = b.Transform.LocalToWorld;
            int layer = 1 << (b.Layer & 31);
            // first the ball every pose stays in, which reads no bone matrix: most of a street is out of view
            bool bounded = b.ReachBall(out var centre, out float radius);
            if (bounded)
            {
                bool near = false;
                foreach (ref readonly var v in tests)
                    if ((v.Mask & layer) != 0 && v.SeesBall(centre, radius)) { near = true; break; }
                if (!near) continue;
            }
            b.ReadBones(chainChecked: bounded);
            var reach = b.PoseBounds.Transformed(toWorld);
            // the size a view draws it at is taken as the renderer takes it, from the mesh last posed
            var drawn = b.LowDetailBindMesh is null && b.LeastDetailBindMesh is null ? reach : b.WorldBounds;
            float smallest = float.PositiveInfinity, largest = 0f;
            bool seen = false;
            foreach (ref readonly var v in tests)
            {
                if ((v.Mask & layer) == 0 || !v.Sees(reach)) continue;
                seen = true;
                if (drawn.IsEmpty) continue;
                float size = v.PixelsTall(drawn);
                smallest = MathF.Min(smallest, size);
                largest = MathF.Max(largest, size);
            }
            if (!seen) continue;
            if (b.LowDetailBindMesh is not null)
            {
                b.UseLowDetail = smallest < lowDetailBelowPixels;
                b.AlsoFullDetail = largest >= lowDetailBelowPixels;
            }
            if (b.LeastDetailBindMesh is not null) b.UseLeastDetail = !drawn.IsEmpty && largest < leastDetailBelowPixels;
            b.SkinDetail();
            posed.Add(b);
        }
    }

    // A view's pyramid as the renderer culls with it: a box is seen when the ball round it reaches inside.
    readonly record struct ViewTest(Vector3 Position, Quaternion ToCamera, float TanX, float TanY, float SideX, float SideY, float Near, float Far, float PixelHeight, int Mask)
    {
        public static ViewTest Of(in BodyView v)
        {
            float tanY = MathF.Tan(v.FieldOfView * MathF.PI / 360f), tanX = tanY * v.Aspect;
            return new ViewTest(v.Position, Quaternion.Conjugate(v.Rotation), tanX, tanY,
                1f / MathF.Sqrt(1 + tanX * tanX), 1f / MathF.Sqrt(1 + tanY * tanY), v.Near, v.Far, v.PixelHeight, v.CullingMask);
        }

        public bool Sees(in MeshBounds bounds) => !bounds.IsEmpty && SeesBall(bounds.Center, bounds.Size.Length() * 0.5f);

        public bool SeesBall(Vector3 centre, float r)
        {
            var p = Vector3.Transform(centre - Position, ToCamera);
            if (p.Z + r < Near || p.Z - r > Far) return false;
            return (MathF.Abs(p.X) - p.Z * TanX) * SideX <= r && (MathF.Abs(p.Y) - p.Z * TanY) * SideY <= r;
        }

        public float PixelsTall(in MeshBounds bounds)
        {
            float r = bounds.Size.Length() * 0.5f;
            float z = Vector3.Transform(bounds.Center - Position, ToCamera).Z;
            return bounds.Size.Y / (2f * MathF.Max(z, r) * TanY) * PixelHeight;
        }
    }
}
