using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantage.Engine.Rendering;
using Mesh = Vantage.Engine.Rendering.Mesh;
using Material = Vantage.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Vantage.Desktop;

/// <summary>
/// Something to draw this frame: a mesh with its material at a world pose; with a <paramref name="FarMesh"/>,
/// a view in which the item stands shorter than <see cref="FarBelowPixels"/> draws that one instead. Opaque
/// items marked <paramref name="Batch"/> (a crowd's bodies) are drawn merged with others of their material.
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World, MeshBounds WorldBounds, int Layer = 0, Mesh? FarMesh = null, bool Batch = false)
{
    /// <summary>On-screen height under which an item's low-detail mesh does as well as the full one.</summary>
    public const float FarBelowPixels = 90f;

    /// <summary>A body shorter than this in every view is drawn in its least detail.</summary>
    public const float LeastBelowPixels = 30f;

    public static DrawItem At(Mesh mesh, Material material, Matrix4x4 world, int layer = 0) =>
        new(mesh, material, world, mesh.Bounds.Transformed(world), layer);
}

/// <summary>
/// One camera's pose and lens for a pass; <paramref name="Exposure"/> brightens the lit scene and the sky (a scope at
/// night); <paramref name="Shown"/> is the share of the picture anyone sees (the rest is covered), null for all of it;
/// <paramref name="StaysPut"/> marks an eye that does not move (<see cref="Camera.StaysPut"/>).
/// </summary>
public readonly record struct ViewSetup(
    Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, bool Sky, Color4 ClearColor, float Exposure = 1f,
    RectF? Shown = null, bool StaysPut = false);

/// <summary>
/// Draws views of the scene with our lit shader: opaque items front to back, then the sky where nothing
/// covers it, then transparent items back to front. Under the software rasteriser the main thread only
/// prepares triangles and the raster threads fill them once the work is flushed to them; flushing every
/// <see cref="FlushEvery"/> draws and at the end of each view lets them start while the rest is still being
/// submitted, instead of waiting for the end of the frame.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Draws submitted between two hand-overs to the raster threads.</summary>
    public const int FlushEvery = 32;

    /// <summary>One variant of the lit program with the places of its uniforms.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, Viewport, Lens, Unlit, Wet, ViewPos;
        public float UnlitValue = -1;

        public LitProgram(bool textured, bool twoSided, bool vertexFog)
        {
            var (vertex, fragment) = Shaders.Lit(textured, twoSided, vertexFog);
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The scene shaders did not compile on this GL driver.");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Viewport = Raylib.GetShaderLocation(Shader, "viewport");
            Lens = Raylib.GetShaderLocation(Shader, "lens");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Wet = Raylib.GetShaderLocation(Shader, "wet");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        }
    }

    readonly GpuResources gpu;
    readonly FacingCopies facing = new();
    // by (fog per vertex ? 4 : 0) + (textured ? 2 : 0) + (two-sided ? 1 : 0)
    readonly LitProgram[] lit = new LitProgram[8];
    readonly Shader sky;
    RlMaterial material;
    readonly Texture2D white;
    readonly int locViewport, locForward, locRight, locUp, locLens, locSkyTop, locSkyHorizon, locGround;
    readonly List<DrawItem> opaque = [];
    readonly List<(float Distance, DrawItem Item)> ground = [];
    readonly List<(float Distance, DrawItem Item)> transparent = [];
    float[] opaqueKeys = new float[256];
    int[] opaqueOrder = new int[256];
    int sinceFlush;
    bool canFlush = true;

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        for (int i = 0; i < lit.Length; i++) lit[i] = new LitProgram(textured: (i & 2) != 0, twoSided: (i & 1) != 0, vertexFog: (i & 4) != 0);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(sky))
            throw new InvalidOperationException("The scene shaders did not compile on this GL driver.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit[0].Shader;
        white = material.Maps[0].Texture;
        locViewport = Raylib.GetShaderLocation(sky, "viewport");
        locForward = Raylib.GetShaderLocation(sky, "camForward");
        locRight = Raylib.GetShaderLocation(sky, "camRight");
        locUp = Raylib.GetShaderLocation(sky, "camUp");
        locLens = Raylib.GetShaderLocation(sky, "lens");
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locGround = Raylib.GetShaderLocation(sky, "ground");
    }

    public int DrawnLastView { get; private set; }

    /// <summary>Triangles handed to GL since start: under software GL the main thread's share of a frame follows it.</summary>
    public long TrianglesSubmitted { get; private set; }
    public int CulledLastView { get; private set; }

    /// <summary>Draw calls and triangles of each view drawn this frame, in order: for benchmark output.</summary>
    public IReadOnlyList<(int Draws, int Triangles)> ViewsThisFrame => viewCounts;
    readonly List<(int Draws, int Triangles)> viewCounts = new(8);
    int drawsThisView;

    /// <summary>Draws a view into the bound target (window or render texture) of the given pixel size.</summary>
    public void DrawView(in ViewSetup view, IReadOnlyList<DrawItem> items, SceneLighting lighting, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float aspect = (float)width / height;
        float tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * aspect;

        // only what shows is cleared and drawn: the rasteriser skips every pixel outside the scissor
        bool scissor = view.Shown is { } shown && BeginScissor(shown, width, height);
        // under a sky, cleared to the colour the sky fades to below the horizon: the sky is only drawn above that
        Gl.ClearAll(WorldToRaylib.Color(view.Sky ? lighting.FogColor * view.Exposure : view.ClearColor));

        SetLighting(lighting, view, width, height, tanX, tanY);
        (viewPosition, fogStart, fogEnd) = (view.Position, lighting.FogStart, lighting.FogEnd);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(WorldToRaylib.Camera(view.Position, view.Rotation, view.FieldOfView));

        opaque.Clear();
        ground.Clear();
        transparent.Clear();
        drawsThisView = 0;
        long trianglesBefore = TrianglesSubmitted;
        var toCamera = Quaternion.Conjugate(view.Rotation);
        var batches = BatchesOfThisView();
        int culled = 0, batched = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!InView(item.WorldBounds, view, toCamera, tanX, tanY, out float depth)) { culled++; continue; }
            if (item.FarMesh is not null && item.WorldBounds.Size.Y / (2f * depth * tanY) * height < DrawItem.FarBelowPixels)
                item = item with { Mesh = item.FarMesh };
            float distance = Vector3.DistanceSquared(item.WorldBounds.Center, view.Position);
            // back faces are culled: from an eye that stays put, the triangles that face away need not be handed over
            if (view.StaysPut && !item.Batch && !item.Material.DoubleSided) item = item with { Mesh = facing.For(item.Mesh, item.World, view.Position) };
            if (item.Batch)
            {
                AddToBatch(batches, item, distance);
                batched++;
            }
            else if (item.Material.IsTransparent) transparent.Add((distance, item));
            else if (IsGround(item.WorldBounds)) ground.Add((distance, item));
            else
            {
                if (opaque.Count == opaqueKeys.Length)
                {
                    Array.Resize(ref opaqueKeys, opaqueKeys.Length * 2);
                    Array.Resize(ref opaqueOrder, opaqueOrder.Length * 2);
                }
                opaqueKeys[opaque.Count] = distance;
                opaqueOrder[opaque.Count] = opaque.Count;
                opaque.Add(item);
            }
        }
        // near first: what is hidden behind it then fails the depth test before it is shaded
        Array.Sort(opaqueKeys, opaqueOrder, 0, opaque.Count);
        for (int i = 0; i < opaque.Count; i++)
        {
            Draw(opaque[opaqueOrder[i]]);
            if (++sinceFlush >= FlushEvery) Flush();
        }
        DrawBatches(batches, transparent: false);
        // the ground last: most of it lies behind the buildings, props and people on it and is never shaded there
        ground.Sort(NearFirst);
        foreach (var (_, item) in ground)
        {
            Draw(item);
            if (++sinceFlush >= FlushEvery) Flush();
        }
        if (view.Sky) DrawSky(view, lighting, width, height, tanX, tanY);
        // merged transparent things lie flat on the ground (contact shadows): under everything else see-through
        bool mergedGlass = HasBatches(batches, transparent: true);
        bool rain = view.Sky && lighting.Rain > 0f;
        if (transparent.Count > 0 || mergedGlass || rain) KeepOpaqueAlpha(true);
        if (transparent.Count > 0 || mergedGlass)
        {
            transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            if (mergedGlass) DrawBatches(batches, transparent: true);
            foreach (var (_, item) in transparent) Draw(item);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        if (rain) DrawRain(lighting.Rain, width, height, view.FieldOfView);
        if (transparent.Count > 0 || mergedGlass || rain) KeepOpaqueAlpha(false);
        if (scissor) Raylib.EndScissorMode();
        Flush();
        DrawnLastView = opaque.Count + ground.Count + transparent.Count + batched;
        CulledLastView = culled;
        viewCounts.Add((drawsThisView, (int)(TrianglesSubmitted - trianglesBefore)));
    }

    static bool BeginScissor(RectF shown, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Floor(shown.X * width), 0, width), y0 = Math.Clamp((int)MathF.Floor(shown.Y * height), 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling((shown.X + shown.Width) * width), x0, width);
        int y1 = Math.Clamp((int)MathF.Ceiling((shown.Y + shown.Height) * height), y0, height);
        if (x0 == 0 && y0 == 0 && x1 == width && y1 == height) return false;
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    static readonly Comparison<(float Distance, DrawItem Item)> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<(float Distance, DrawItem Item)> NearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Flat and wide: ground that others stand on (roads, pavements, the land), drawn after them.</summary>
    public static bool IsGround(in MeshBounds b) => b.Size.Y < 0.5f && b.Size.X * b.Size.Z > 100f;

    /// <summary>Hands what has been submitted to the raster threads (raylib's own batch first).</summary>
    void Flush()
    {
        sinceFlush = 0;
        if (!canFlush) return;
        Rlgl.DrawRenderBatchActive();
        try { Gl.Flush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            canFlush = false; // a GL without the usual library name: frames still complete at the swap
        }
    }

    Vector3 viewPosition;
    float fogStart, fogEnd;

    void Draw(in DrawItem item)
    {
        var mesh = gpu.Get(item.Mesh, out float edge);
        // the world matrix may stretch the mesh: its longest edge grows with the longest axis
        float stretch = MathF.Sqrt(MathF.Max(new Vector3(item.World.M11, item.World.M12, item.World.M13).LengthSquared(),
            MathF.Max(new Vector3(item.World.M21, item.World.M22, item.World.M23).LengthSquared(), new Vector3(item.World.M31, item.World.M32, item.World.M33).LengthSquared())));
        float centre = Vector3.Distance(item.WorldBounds.Center, viewPosition), radius = item.WorldBounds.Size.Length() * 0.5f;
        bool perVertex = SceneLighting.FogPerVertexHolds(edge * stretch, MathF.Max(0f, centre - radius), centre + radius, fogStart, fogEnd);
        DrawWith(item.Material, mesh, WorldToRaylib.ModelMatrix(item.World), item.Mesh.TriangleCount, perVertex);
    }

    void DrawWith(Material m, RlMesh mesh, Matrix4x4 model, int triangles, bool fogPerVertex)
    {
        var texture = gpu.Get(m.Texture);
        var program = lit[(fogPerVertex ? 4 : 0) + (texture is null ? 0 : 2) + (m.DoubleSided ? 1 : 0)];
        material.Shader = program.Shader;
        material.Maps[0].Color = WorldToRaylib.Color(m.Color);
        material.Maps[0].Texture = texture ?? white;
        float unlit = m.Unlit ? 1f : 0f;
        if (unlit != program.UnlitValue)
        {
            Raylib.SetShaderValue(program.Shader, program.Unlit, unlit, ShaderUniformDataType.Float);
            program.UnlitValue = unlit;
        }
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        TrianglesSubmitted += triangles;
        drawsThisView++;
        Raylib.DrawMesh(mesh, material, model);
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <param name="depth">How far in front of the camera the bounds' centre lies (at least their radius).</param>
    static bool InView(in MeshBounds bounds, in ViewSetup view, Quaternion toCamera, float tanX, float tanY, out float depth)
    {
        depth = 0f;
        if (bounds.IsEmpty) return false;
        float r = bounds.Size.Length() * 0.5f;
        var p = Vector3.Transform(bounds.Center - view.Position, toCamera);
        depth = MathF.Max(p.Z, r);
        if (p.Z + r < view.Near || p.Z - r > view.Far) return false;
        // distance outside each side plane of the view pyramid
        if ((MathF.Abs(p.X) - p.Z * tanX) / MathF.Sqrt(1 + tanX * tanX) > r) return false;
        if ((MathF.Abs(p.Y) - p.Z * tanY) / MathF.Sqrt(1 + tanY * tanY) > r) return false;
        return true;
    }

    // exposure scales the light and the fog, not unlit colours: lit windows and lamps glow the same in the scope
    void SetLighting(SceneLighting l, in ViewSetup view, int width, int height, float tanX, float tanY)
    {
        float exposure = view.Exposure;
        foreach (var p in lit)
        {
            SetVec3(p.Shader, p.ViewPos, WorldToRaylib.Position(view.Position));
            SetVec3(p.Shader, p.SunDir, WorldToRaylib.Direction(l.SunDirection));
            SetVec3(p.Shader, p.SunColor, Rgb(l.SunColor) * exposure);
            SetVec3(p.Shader, p.Ambient, Rgb(l.Ambient) * exposure);
            SetVec3(p.Shader, p.FogColor, Rgb(l.FogColor) * exposure);
            Raylib.SetShaderValue(p.Shader, p.FogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.Shader, p.Wet, WetDarkening * Math.Clamp(l.Rain, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.Viewport, new Vector4(0, 0, width, height), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.Shader, p.Lens, new Vector2(tanX, tanY), ShaderUniformDataType.Vec2);
        }
    }

    void DrawSky(in ViewSetup view, SceneLighting l, int width, int height, float tanX, float tanY)
    {
        // only heights matter to the gradient, so world axes serve as they are
        Raylib.SetShaderValue(sky, locViewport, new Vector4(0, 0, width, height), ShaderUniformDataType.Vec4);
        SetVec3(sky, locForward, Vector3.Transform(Vector3.UnitZ, view.Rotation));
        SetVec3(sky, locRight, Vector3.Transform(Vector3.UnitX, view.Rotation));
        SetVec3(sky, locUp, Vector3.Transform(Vector3.UnitY, view.Rotation));
        Raylib.SetShaderValue(sky, locLens, new Vector2(tanX, tanY), ShaderUniformDataType.Vec2);
        SetVec3(sky, locSkyTop, Rgb(l.SkyTop) * view.Exposure);
        SetVec3(sky, locSkyHorizon, Rgb(l.SkyHorizon) * view.Exposure);
        SetVec3(sky, locGround, Rgb(l.FogColor) * view.Exposure);
        int corners = SkyOutline(Vector3.Transform(Vector3.UnitZ, view.Rotation).Y, Vector3.Transform(Vector3.UnitX, view.Rotation).Y,
            Vector3.Transform(Vector3.UnitY, view.Rotation).Y, tanX, tanY, skyOutline);
        if (corners < 3) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(sky);
        // the sky's part of the view in clip space, just in front of the far plane: the depth test keeps what is drawn
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 1; i + 1 < corners; i++)
        {
            Rlgl.Vertex3f(skyOutline[0].X, skyOutline[0].Y, 0);
            Rlgl.Vertex3f(skyOutline[i].X, skyOutline[i].Y, 0);
            Rlgl.Vertex3f(skyOutline[i + 1].X, skyOutline[i + 1].Y, 0);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    readonly Vector2[] skyOutline = new Vector2[8];

    /// <summary>
    /// The part of the view (in normalised device coordinates) where the sky can differ from the ground colour it
    /// fades to below the horizon: the view square cut by a line a little under the horizon. Past the line every
    /// ray points so far down that the sky there is the ground colour the view was cleared to, so the rasteriser
    /// need not test those pixels at all (a camera looking down at a street sees sky only along the top, if at
    /// all). Returns the outline's corner count (under 3: no sky to draw).
    /// </summary>
    /// <param name="forwardY">The height component of the camera's forward, right and up axes.</param>
    public static int SkyOutline(float forwardY, float rightY, float upY, float tanX, float tanY, Span<Vector2> outline)
    {
        // the sky shader's ray is forward + x tanX right + y tanY up; it is all ground once its height over its
        // length falls under -GroundBelow, and the length is at most the corner ray's
        float longest = MathF.Sqrt(1 + tanX * tanX + tanY * tanY);
        float a = forwardY + longest * SkyGroundBelow, b = tanX * rightY, c = tanY * upY;
        Span<Vector2> square = stackalloc Vector2[] { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = square[i];
            var q = square[(i + 1) % 4];
            float fp = a + b * p.X + c * p.Y, fq = a + b * q.X + c * q.Y;
            if (fp >= 0) outline[n++] = p;
            if ((fp >= 0) != (fq >= 0)) outline[n++] = Vector2.Lerp(p, q, fp / (fp - fq));
        }
        return n;
    }

    /// <summary>How far below the horizon (the sine of the ray's angle) the sky shader has faded wholly to the ground colour.</summary>
    public const float SkyGroundBelow = 1f / 6f;

    // A view drawn into a picture (the scope, an inset) is later laid over the window with blending: see-through
    // things drawn into it must blend their colour only and leave the picture opaque, or the window's own view
    // would show through where a shadow or a streak lies.
    static void KeepOpaqueAlpha(bool on)
    {
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        if (on)
        {
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, One, Add, Add);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>How much darker a surface facing the sky is in full rain.</summary>
    public const float WetDarkening = 0.3f;

    /// <summary>Rain streaks over a view at full rain.</summary>
    public const int RainStreaks = 150;

    // Streaks in the picture's own pixels, falling a little slanted; each keeps its column and loops down the
    // view at its own speed, so no state is kept from frame to frame. One batch of lines: cheap on any GL.
    void DrawRain(float rain, int width, int height, float fieldOfView)
    {
        int count = (int)(RainStreaks * Math.Clamp(rain, 0f, 1f));
        float t = (float)Raylib.GetTime();
        // through a scope the drops in view are fewer and nearer the lens: longer, paler streaks
        float zoom = Math.Clamp(60f / MathF.Max(fieldOfView, 1f), 1f, 4f);
        float length = height * 0.045f * MathF.Sqrt(zoom), slant = length * 0.18f;
        byte alpha = (byte)(zoom > 1.5f ? 70 : 95);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(205, 215, 230, alpha);
        for (int i = 0; i < count; i++)
        {
            float a = Hash(i * 3 + 1), b = Hash(i * 3 + 2), c = Hash(i * 3 + 3);
            float speed = 1.1f + 0.6f * a;
            float y = (b + t * speed) % 1f * (height + length) - length;
            float x = c * (width + slant);
            // y counts down from the top of the picture
            Rlgl.Vertex2f(x, y);
            Rlgl.Vertex2f(x - slant, y + length);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    static Vector3 Rgb(Color4 c) => new(c.R, c.G, c.B);

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        ReleaseBatches();
        material.Maps[0].Texture = white;
        material.Shader = lit[0].Shader;
        Raylib.UnloadShader(sky);
        for (int i = 1; i < lit.Length; i++) Raylib.UnloadShader(lit[i].Shader);
        Raylib.UnloadMaterial(material); // also releases the first lit program
    }
}
