using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>Runs the engine one frame at a time and reads its cameras and renderers for drawing.</summary>
public sealed class RuntimeFrameSource(Runtime runtime) : IFrameSource
{
    readonly Dictionary<RenderTarget, RenderTarget> seenTargets = new(ReferenceEqualityComparer.Instance);
    readonly List<DetailView> detailViews = [];

    public Runtime Runtime { get; } = runtime;
    public string Name => Runtime.Scenes.ActiveName ?? "";
    public SceneLighting Lighting => Runtime.Lighting();

    /// <summary>Window size in pixels, for camera aspect ratios; the host keeps it current.</summary>
    public Vector2 WindowSize { get; set; } = new(GameHost.StartWidth, GameHost.StartHeight);

    public void Step(float realDelta)
    {
        Runtime.MakeCurrent();
        Runtime.Step(realDelta);
    }

    public void CollectViews(List<ViewRequest> views)
    {
        detailViews.Clear();
        var lighting = Runtime.Lighting();
        foreach (var c in RenderWorld.Of(Runtime).ActiveCameras())
        {
            var t = c.Transform;
            var view = new ViewSetup(t.Position, t.Rotation, c.FieldOfView, c.Near, c.Far, c.DrawSky, c.ClearColor,
                c.UsesLensExposure ? lighting.LensExposure : 1f, c.ShownRect is { } s ? new RectF(s.X, s.Y, s.Width, s.Height) : null);
            int depth = (int)MathF.Round(c.Depth * 1000);
            if (c.Target is { } target)
            {
                c.Aspect = (float)target.Width / target.Height;
                views.Add(new ViewRequest(view, depth, null, target, target.Width, target.Height, c.CullingMask));
                detailViews.Add(DetailView.Of(view, c.Aspect, target.Height));
            }
            else
            {
                var r = c.TargetRect ?? ViewRect.Full;
                c.Aspect = MathF.Max(1e-3f, r.Width * WindowSize.X) / MathF.Max(1e-3f, r.Height * WindowSize.Y);
                var rect = c.TargetRect is { } tr && tr != ViewRect.Full ? new RectF(tr.X, tr.Y, tr.Width, tr.Height) : (RectF?)null;
                views.Add(new ViewRequest(view, depth, rect, null, 0, 0, c.CullingMask));
                detailViews.Add(DetailView.Of(view, c.Aspect, r.Height * WindowSize.Y));
            }
        }
    }

    public void CollectItems(List<DrawItem> items)
    {
        var world = RenderWorld.Of(Runtime);
        foreach (var r in world.Renderers)
        {
            if (!r.IsDrawing) continue;
            var m = r.Transform.LocalToWorld;
            items.Add(new DrawItem(r.Mesh!, r.Material!, m, r.Mesh!.Bounds.Transformed(m), r.Layer, Batch: r.Merged));
        }
        // each view draws a body in the detail it stands at there, so pose what some view needs
        foreach (var b in world.SkinnedBodies)
            if (b.IsDrawing && b.LowDetailBindMesh is not null)
            {
                var (smallest, largest) = SizeOnScreen(b);
                b.UseLowDetail = smallest < DrawItem.FarBelowPixels;
                b.AlsoFullDetail = largest >= DrawItem.FarBelowPixels;
            }
        world.UpdatePoses();
        foreach (var b in world.SkinnedBodies)
        {
            if (!b.IsDrawing) continue;
            var m = b.Transform.LocalToWorld;
            bool both = b.UseLowDetail && b.AlsoFullDetail && b.PosedLowDetailMesh is not null;
            var mesh = both ? b.PosedMesh! : b.DrawnMesh!;
            items.Add(new DrawItem(mesh, b.Material!, m, mesh.Bounds.Transformed(m), b.Layer, both ? b.PosedLowDetailMesh : null, Batch: true));
        }
    }

    // The shortest and the tallest the body stands (in pixels) over the views whose pyramid its bounding ball
    // touches; (0, 0) when no view sees it.
    (float Smallest, float Largest) SizeOnScreen(SkinnedBodyRenderer body)
    {
        var bounds = body.WorldBounds;
        if (bounds.IsEmpty) return (0f, 0f);
        var centre = bounds.Center;
        float radius = bounds.Size.Length() * 0.5f, height = bounds.Size.Y;
        float smallest = float.PositiveInfinity, largest = 0f;
        foreach (var v in detailViews)
        {
            var p = Vector3.Transform(centre - v.Position, v.ToCamera);
            if (p.Z + radius < v.Near || p.Z - radius > v.Far) continue;
            if ((MathF.Abs(p.X) - p.Z * v.TanX) * v.SideX > radius || (MathF.Abs(p.Y) - p.Z * v.TanY) * v.SideY > radius) continue;
            // the same measure the renderer takes when it picks the mesh
            float size = height / (2f * MathF.Max(p.Z, radius) * v.TanY) * v.PixelHeight;
            smallest = MathF.Min(smallest, size);
            largest = MathF.Max(largest, size);
        }
        return largest == 0f ? (0f, 0f) : (smallest, largest);
    }

    readonly record struct DetailView(Vector3 Position, Quaternion ToCamera, float TanX, float TanY, float SideX, float SideY, float Near, float Far, float PixelHeight)
    {
        public static DetailView Of(in ViewSetup v, float aspect, float pixelHeight)
        {
            float tanY = MathF.Tan(v.FieldOfView * MathF.PI / 360f), tanX = tanY * aspect;
            return new DetailView(v.Position, Quaternion.Conjugate(v.Rotation), tanX, tanY,
                1f / MathF.Sqrt(1 + tanX * tanX), 1f / MathF.Sqrt(1 + tanY * tanY), v.Near, v.Far, pixelHeight);
        }
    }
}
