using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>
/// What a frame has to draw. A frame whose picture would not change is not drawn. When only a few things move in
/// part of a full-window view (a weapon turning on its stand), the frame is kept in a picture of the window and only
/// that part of it is drawn again, the 3D views and the UI clipped to it, then the picture is copied to the window:
/// under software GL the cost follows the pixels drawn. A camera may ask for such parts at a lower rate
/// (<see cref="Camera.SlowMotionRate"/>); a drag still redraws the frame it happens.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>How a frame reaches the window.</summary>
    enum Redraw { None, Whole, Part, Again }

    /// <summary>A changed part larger than this share of the window is drawn as a whole frame.</summary>
    const float MostPartShare = 0.5f;
    /// <summary>Pixels around a moved thing's projected box: rasterisation reaches a little past the exact edge.</summary>
    const int PartMargin = 3;
    /// <summary>Whole frames keep going through the picture this long after the last part, so the next part can follow.</summary>
    static readonly TimeSpan PictureKeptFor = TimeSpan.FromSeconds(2);

    Redraw redraw;
    int lastSceneFingerprint, lastUiFingerprint;
    // the items as the picture on screen shows them: their fingerprints and world bounds
    int[] itemPrints = new int[256], drawnPrints = new int[256];
    MeshBounds[] drawnBounds = new MeshBounds[256];
    int drawnCount = -1;
    RenderTexture2D picture;
    bool pictureValid;
    long partWantedAt;
    (int X0, int Y0, int X1, int Y1) part;
    long pointerMark;

    /// <summary>A picture on screen that nothing changed in is shown again at least this often (a window uncovered).</summary>
    static readonly TimeSpan RedrawAtLeastEvery = TimeSpan.FromSeconds(1);

    long lastDrawnAt;

    /// <summary>Collects the frame's views and items; true when the frame must be drawn (it differs from the last one).</summary>
    bool PrepareFrame(bool mustDraw)
    {
        views.Clear();
        items.Clear();
        var source = Source;
        source?.CollectViews(views);
        source?.CollectItems(items);
        views.Sort(ByDepth);
        Overlay.Width = Raylib.GetScreenWidth();
        Overlay.Height = Raylib.GetScreenHeight();
        Overlay.Frame = frame;
        int scene = SceneFingerprint(source?.Lighting), ui = UiFingerprint();
        bool sceneSame = scene == lastSceneFingerprint && ui == lastUiFingerprint;
        (lastSceneFingerprint, lastUiFingerprint) = (scene, ui);
        if (itemPrints.Length < items.Count) itemPrints = new int[Math.Max(items.Count, itemPrints.Length * 2)];
        bool itemsSame = drawnCount == items.Count;
        for (int i = 0; i < items.Count; i++)
        {
            itemPrints[i] = ItemFingerprint(items[i]);
            if (itemsSame && itemPrints[i] != drawnPrints[i]) itemsSame = false;
        }
        bool pointerBusy = PointerBusy();
        redraw = Decide(mustDraw, sceneSame, itemsSame, pointerBusy, source?.Lighting);
        if (redraw is Redraw.Whole or Redraw.Part) KeepDrawnItems();
        return redraw != Redraw.None;
    }

    Redraw Decide(bool mustDraw, bool sceneSame, bool itemsSame, bool pointerBusy, SceneLighting? lighting)
    {
        if (mustDraw || !sceneSame || drawnCount != items.Count) return Redraw.Whole;
        if (itemsSame)
        {
            if (Stopwatch.GetElapsedTime(lastDrawnAt) < RedrawAtLeastEvery) return Redraw.None;
            return pictureValid ? Redraw.Again : Redraw.Whole;
        }
        if (!PictureFits(lighting) || !ChangedPart(out var changed)) return Redraw.Whole;
        partWantedAt = Stopwatch.GetTimestamp();
        if (changed.X1 <= changed.X0 || changed.Y1 <= changed.Y0)
        {
            // what moved is out of sight, before and after
            KeepDrawnItems();
            return Redraw.None;
        }
        if (!pictureValid) return Redraw.Whole;
        int rate = SlowMotionRate();
        // a few milliseconds early rather than a whole frame late (at 60 frames a second a rate of 30 is every other frame)
        if (rate > 0 && !pointerBusy && Stopwatch.GetElapsedTime(lastDrawnAt).TotalSeconds < 1.0 / rate - 0.004)
            return Redraw.None;
        part = changed;
        return Redraw.Part;
    }

    void KeepDrawnItems()
    {
        int n = items.Count;
        if (drawnPrints.Length < n)
        {
            drawnPrints = new int[itemPrints.Length];
            drawnBounds = new MeshBounds[itemPrints.Length];
        }
        Array.Copy(itemPrints, drawnPrints, n);
        for (int i = 0; i < n; i++) drawnBounds[i] = items[i].WorldBounds;
        drawnCount = n;
    }

    /// <summary>The window's own views, at full scale and with nothing else drawn into them, can be kept in a picture.</summary>
    bool PictureFits(SceneLighting? lighting)
    {
        // rain streaks move with the clock, all over the view
        if (renderScale != 1f || lighting is { Rain: > 0f }) return false;
        if (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight()) return false;
        foreach (var v in views)
            if (v.TargetRect is not null || v.RenderTarget is not null) return false;
        return true;
    }

    /// <summary>The lowest rate the window's cameras ask for while only slow things move; 0 when one of them wants every frame.</summary>
    int SlowMotionRate()
    {
        if (Source is not RuntimeFrameSource engine) return 0;
        int rate = 0;
        foreach (var c in RenderWorld.Of(engine.Runtime).ActiveCameras())
        {
            if (c.Target is not null) continue;
            if (c.SlowMotionRate <= 0) return 0;
            rate = rate == 0 ? c.SlowMotionRate : Math.Min(rate, c.SlowMotionRate);
        }
        return rate;
    }

    /// <summary>A button held or the pointer's buttons changing: the player is dragging or pressing, which shows at once.</summary>
    bool PointerBusy()
    {
        if (Source is not RuntimeFrameSource engine) return false;
        var input = engine.Runtime.Input;
        long mark = input.TouchCount;
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButton(b)) mark = mark * 7 + b + 1;
        bool changed = mark != pointerMark;
        pointerMark = mark;
        return mark != 0 || changed;
    }

    /// <summary>
    /// The window pixels the changed items cover, where they were drawn and where they are now, in every view;
    /// false when that cannot be bounded (a thing reaching behind a camera) or is too large to be worth a part.
    /// </summary>
    bool ChangedPart(out (int X0, int Y0, int X1, int Y1) box)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        box = default;
        foreach (var v in views)
        {
            var view = v.View;
            var toCamera = Quaternion.Conjugate(view.Rotation);
            float tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f), tanX = tanY * w / h;
            for (int i = 0; i < items.Count; i++)
            {
                if (itemPrints[i] == drawnPrints[i]) continue;
                if ((v.CullingMask & (1 << (items[i].Layer & 31))) == 0) continue;
                if (!Project(drawnBounds[i], view, toCamera, tanX, tanY, w, h, ref x0, ref y0, ref x1, ref y1)) return false;
                if (!Project(items[i].WorldBounds, view, toCamera, tanX, tanY, w, h, ref x0, ref y0, ref x1, ref y1)) return false;
            }
        }
        if (x1 < x0) return true; // nothing in any view
        int bx0 = Math.Clamp((int)MathF.Floor(x0) - PartMargin, 0, w), by0 = Math.Clamp((int)MathF.Floor(y0) - PartMargin, 0, h);
        int bx1 = Math.Clamp((int)MathF.Ceiling(x1) + PartMargin, 0, w), by1 = Math.Clamp((int)MathF.Ceiling(y1) + PartMargin, 0, h);
        box = (bx0, by0, bx1, by1);
        return (long)(bx1 - bx0) * (by1 - by0) <= MostPartShare * w * h;
    }

    /// <summary>Widens the window box by a world box seen from a view; false when the box reaches the camera's plane.</summary>
    static bool Project(in MeshBounds b, in ViewSetup view, Quaternion toCamera, float tanX, float tanY, int w, int h,
        ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (b.IsEmpty) return true;
        float nx0 = float.MaxValue, ny0 = float.MaxValue, nx1 = float.MinValue, ny1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner - view.Position, toCamera);
            if (p.Z < view.Near * 0.5f) return false;
            float sx = (0.5f + 0.5f * p.X / (p.Z * tanX)) * w, sy = (0.5f - 0.5f * p.Y / (p.Z * tanY)) * h;
            nx0 = MathF.Min(nx0, sx); nx1 = MathF.Max(nx1, sx);
            ny0 = MathF.Min(ny0, sy); ny1 = MathF.Max(ny1, sy);
        }
        // wholly off screen: nothing of it is drawn
        if (nx1 < 0 || ny1 < 0 || nx0 > w || ny0 > h) return true;
        x0 = MathF.Min(x0, nx0); x1 = MathF.Max(x1, nx1);
        y0 = MathF.Min(y0, ny0); y1 = MathF.Max(y1, ny1);
        return true;
    }

    static readonly Comparison<ViewRequest> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Everything but the items the frame's picture depends on, hashed: the window, the light, the views.</summary>
    int SceneFingerprint(SceneLighting? l)
    {
        var h = new HashCode();
        h.Add(Raylib.GetRenderWidth());
        h.Add(Raylib.GetRenderHeight());
        h.Add(renderScale);
        if (l is not null)
        {
            h.Add(l.SunDirection);
            h.Add(l.SunColor);
            h.Add(l.Ambient);
            h.Add(l.FogColor);
            h.Add(l.FogStart);
            h.Add(l.FogEnd);
            h.Add(l.SkyTop);
            h.Add(l.SkyHorizon);
            h.Add(l.Rain);
            h.Add(l.LensExposure);
        }
        foreach (var v in views) h.Add(v);
        return h.ToHashCode();
    }

    int UiFingerprint()
    {
        var h = new HashCode();
        foreach (var o in overlays) o.AddFingerprint(Overlay, ref h);
        return h.ToHashCode();
    }

    static int ItemFingerprint(in DrawItem item)
    {
        var h = new HashCode();
        h.Add(RuntimeHelpers.GetHashCode(item.Mesh));
        h.Add(item.Mesh.Version);
        if (item.FarMesh is { } far) h.Add(far.Version);
        h.Add(item.World);
        h.Add(item.Layer);
        var m = item.Material;
        h.Add(RuntimeHelpers.GetHashCode(m));
        h.Add(m.Color);
        h.Add(m.Unlit);
        h.Add(m.DoubleSided);
        h.Add(m.Transparent);
        if (m.Texture is { } t) h.Add(t.Version);
        return h.ToHashCode();
    }

    /// <summary>Whether a whole frame should be drawn into the picture too (parts were wanted lately), so the next part can follow.</summary>
    bool WholeIntoPicture() =>
        partWantedAt != 0 && Stopwatch.GetElapsedTime(partWantedAt) < PictureKeptFor && PictureFits(Source?.Lighting);

    /// <summary>The window's views and overlays drawn into the kept picture (all of it, or only the changed part), then copied to the window.</summary>
    void DrawIntoPicture(bool onlyPart, SceneLighting lighting)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(width, height);
            onlyPart = false;
        }
        Raylib.BeginTextureMode(picture);
        if (onlyPart)
        {
            // GL counts rows from the bottom
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(part.X0, height - part.Y1, part.X1 - part.X0, part.Y1 - part.Y0);
        }
        bool any = false;
        foreach (var v in views)
        {
            renderer!.DrawView(v.View, Visible(v), lighting, width, height);
            any = true;
        }
        if (!any) Gl.ClearAll(new Color(18, 20, 24, 255));
        ReleaseUnusedTargets();
        Overlay.Target = picture;
        foreach (var o in overlays) o.DrawOverlay(Overlay);
        Overlay.Target = null;
        Rlgl.DrawRenderBatchActive();
        if (onlyPart) Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        pictureValid = true;
        Raylib.BeginDrawing();
        ShowPicture();
    }

    /// <summary>The kept picture copied to the window: a framebuffer copy is a plain memory copy under software GL.</summary>
    void ShowPicture()
    {
        int w = picture.Texture.Width, h = picture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(UiRenderer.GlReadFramebuffer, picture.Id);
        Rlgl.BindFramebuffer(UiRenderer.GlDrawFramebuffer, 0);
        UiRenderer.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, UiRenderer.GlColorBufferBit);
        Rlgl.BindFramebuffer(UiRenderer.GlReadFramebuffer, 0);
    }

    void ReleasePicture()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
        pictureValid = false;
    }
}
