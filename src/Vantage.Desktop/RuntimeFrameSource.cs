/*
 * Turns the engine's active cameras and renderers into the view requests and draw items of one
 * frame. Step advances the world, CollectViews adds one request per active camera and notes in
 * bodyViews how tall that view is in pixels, and CollectItems hands those notes to the posing of
 * bodies. CollectViews must therefore run before CollectItems, or bodies are posed for the views
 * of an earlier call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>Runs the engine one frame at a time and reads its cameras and renderers for drawing.</summary>
public sealed class RuntimeFrameSource(Runtime runtime) : IFrameSource
{
    readonly Dictionary<RenderTarget, RenderTarget> seenTargets = new(ReferenceEqualityComparer.Instance);
    readonly List<BodyView> bodyViews = [];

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
        bodyViews.Clear();
        var lighting = Runtime.Lighting();
        foreach (var c in RenderWorld.Of(Runtime).ActiveCameras())
        {
            var t = c.Transform;
            var view = new ViewSetup(t.Position, t.Rotation, c.FieldOfView, c.Near, c.Far, c.DrawSky, c.ClearColor,
                c.UsesLensExposure ? lighting.LensExposure : 1f, c.ShownRect is { } s ? new RectF(s.X, s.Y, s.Width, s.Height) : null, c.StaysPut);
            // Whole thousandths, so 0.5 becomes 500 and -1 becomes -1000; depths less than about a
            // thousandth apart can come out equal.
            int depth = (int)MathF.Round(c.Depth * 1000);
            if (c.Target is { } target)
            {
                // The cast keeps the fraction: a 640x480 target gives 1.33, where integer division
                // would give 1.
                c.Aspect = (float)target.Width / target.Height;
                views.Add(new ViewRequest(view, depth, null, target, target.Width, target.Height, c.CullingMask));
                bodyViews.Add(BodyView.Of(c, target.Height));
            }
            else
            {
                var r = c.TargetRect ?? ViewRect.Full;
                // Each side is floored at a thousandth, so a window or rectangle of no height
                // cannot divide by zero. The left half of 1280x720 gives 640 / 720 = 0.89.
                c.Aspect = MathF.Max(1e-3f, r.Width * WindowSize.X) / MathF.Max(1e-3f, r.Height * WindowSize.Y);
                // A rectangle covering the full window is passed as null, the same as having none.
                var rect = c.TargetRect is { } tr && tr != ViewRect.Full ? new RectF(tr.X, tr.Y, tr.Width, tr.Height) : (RectF?)null;
                views.Add(new ViewRequest(view, depth, rect, null, 0, 0, c.CullingMask));
                bodyViews.Add(BodyView.Of(c, r.Height * WindowSize.Y));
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
        // only the bodies some view sees are skinned, each in the detail it stands at there
        world.UpdatePoses(CollectionsMarshal.AsSpan(bodyViews), DrawItem.FarBelowPixels, DrawItem.LeastBelowPixels);
        foreach (var b in world.PosedBodies)
        {
            var m = b.Transform.LocalToWorld;
            // True when views need the body in both details: the full mesh is then the item's main
            // one and the low one goes with it. Otherwise DrawnMesh goes alone.
            bool both = b.UseLowDetail && b.AlsoFullDetail && b.PosedLowDetailMesh is not null;
            var mesh = both ? b.PosedMesh! : b.DrawnMesh!;
            items.Add(new DrawItem(mesh, b.Material!, m, mesh.Bounds.Transformed(m), b.Layer, both ? b.PosedLowDetailMesh : null, Batch: true));
        }
    }
}
