/*
 * Keeps a cache from engine meshes and textures to raylib handles, filled lazily as the two Get
 * overloads are called during drawing. Each lookup compares the stored version with the source
 * object's, uploads or updates on a difference, and stamps the entry with the current frame
 * number. BeginFrame advances that number and periodically sweeps out entries whose stamp has
 * grown old, so it has to run once per drawn frame for ageing to work. Uploads convert engine
 * coordinates, colours and triangle order through WorldToRaylib. Everything here calls raylib, so
 * it needs the live graphics context, Dispose included.
 */
using System.Numerics;
using Raylib_cs;
using Vantage.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Vantage.Engine.Rendering.Mesh;

namespace Vantage.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures. A mesh is uploaded on first draw and refreshed only when its
/// Version moves; copies that have not been drawn for a while are released.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Compared with a strict greater-than at sweeps 120 frames apart, so release comes 601 to 720
    /// frames after the last use: an entry last drawn in frame 120 survives the sweep at 720 and
    /// goes at 840.
    /// </summary>
    const int IdleFramesBeforeRelease = 600;

    sealed class GpuMesh
    {
        public RlMesh Handle;
        public int Version;
        public int LastUsedFrame;
        public float LongestEdge;
    }

    sealed class GpuTexture
    {
        public Texture2D Handle;
        public int Version;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate copies. The key
    /// also keeps the engine mesh reachable until its entry is released.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<MaterialTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    int frame;

    public int MeshUploads { get; private set; }
    public int MeshUpdates { get; private set; }
    public int LiveMeshes => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 == 0) ReleaseIdle();
    }

    /// <param name="longestEdge">The mesh's longest triangle edge when its shape was last uploaded whole (a refresh of a
    /// posed body's vertices keeps it: a body barely stretches).</param>
    public RlMesh Get(Mesh mesh, out float longestEdge)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Handle = Upload(mesh), Version = mesh.Version, LongestEdge = LongestEdge(mesh) };
            meshes[mesh] = gpu;
            MeshUploads++;
        }
        else if (gpu.Version != mesh.Version)
        {
            // Equal counts let the existing buffers be reused, but only positions and normals are
            // sent again. Changed indices, colours or UVs reach the GPU only through the full
            // upload below.
            if (gpu.Handle.VertexCount == mesh.VertexCount && gpu.Handle.TriangleCount == mesh.TriangleCount)
            {
                Refresh(gpu.Handle, mesh);
                MeshUpdates++;
            }
            else
            {
                Raylib.UnloadMesh(gpu.Handle);
                gpu.Handle = Upload(mesh);
                gpu.LongestEdge = LongestEdge(mesh);
                MeshUploads++;
            }
            gpu.Version = mesh.Version;
        }
        // Stamped on every path, hits included, since this alone keeps the entry from the idle
        // sweep. The returned handle is a struct copy that goes stale once the entry is released
        // or uploaded anew, so fetch it again for each draw.
        gpu.LastUsedFrame = frame;
        longestEdge = gpu.LongestEdge;
        return gpu.Handle;
    }

    /// <summary>
    /// Compares squared lengths and takes one root at the end: a 3-4-5 triangle gives 9, 16 and 25,
    /// hence 5. Measured on engine positions, before conversion; a mesh without triangles gives 0.
    /// </summary>
    static float LongestEdge(Mesh mesh)
    {
        float longest = 0f;
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>
    /// Null in gives null out, so an untextured material needs no check by the caller.
    /// </summary>
    public Texture2D? Get(MaterialTexture? texture)
    {
        if (texture is null) return null;
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Handle = UploadTexture(texture), Version = texture.Version };
            textures[texture] = gpu;
        }
        else if (gpu.Version != texture.Version)
        {
            // Writes the base level only, so the smaller mip levels are rebuilt next. The handle
            // keeps its original dimensions, so a new version must have the same width and height.
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(gpu.Handle, p);
            Raylib.GenTextureMipmaps(ref gpu.Handle);
            gpu.Version = texture.Version;
        }
        gpu.LastUsedFrame = frame;
        return gpu.Handle;
    }

    static RlMesh Upload(Mesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        FillVertices(m, mesh);
        var uv = m.TexCoordsAs<Vector2>();
        mesh.Uvs.CopyTo(uv);
        var col = m.ColorsAs<Color>();
        for (int i = 0; i < mesh.VertexCount; i++) col[i] = WorldToRaylib.Color(mesh.Colors[i]);
        var idx = m.IndicesAs<ushort>();
        var src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            var (a, b, c) = WorldToRaylib.Winding(src[t], src[t + 1], src[t + 2]);
            idx[t] = (ushort)a;
            idx[t + 1] = (ushort)b;
            idx[t + 2] = (ushort)c;
        }
        // Fills the GPU buffer ids into m, so it must follow all the array writes and precede the
        // return. The CPU arrays stay allocated for Refresh to write into, until UnloadMesh frees
        // them.
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        return m;
    }

    /// <summary>
    /// The struct arrives by value, but its pointers lead to the same arrays, so the writes reach
    /// the caller's mesh.
    /// </summary>
    static void FillVertices(RlMesh m, Mesh mesh)
    {
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var sp = mesh.Positions;
        var sn = mesh.Normals;
        for (int i = 0; i < sp.Length; i++)
        {
            pos[i] = WorldToRaylib.Position(sp[i]);
            nrm[i] = WorldToRaylib.Direction(sn[i]);
        }
    }

    static void Refresh(RlMesh m, Mesh mesh)
    {
        FillVertices(m, mesh);
        int bytes = mesh.VertexCount * sizeof(Vector3);
        // Buffer 0 holds positions and 2 holds normals in raylib's mesh layout. Both are three
        // floats per vertex, so one byte count serves: 1000 vertices make 12000 bytes.
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, bytes, 0);
    }

    static Texture2D UploadTexture(MaterialTexture texture)
    {
        Texture2D handle;
        // The image only borrows the pinned managed pixels for the upload, so it must not be
        // passed to UnloadImage.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref handle);
            Raylib.SetTextureFilter(handle, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(handle, TextureFilter.Point);
        Raylib.SetTextureWrap(handle, TextureWrap.Repeat);
        return handle;
    }

    // kept lists: a sweep every two seconds of drawn frames allocates nothing
    readonly List<Mesh> idleMeshes = new(256);
    readonly List<MaterialTexture> idleTextures = new(64);

    void ReleaseIdle()
    {
        idleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > IdleFramesBeforeRelease) idleMeshes.Add(mesh);
        // Removal runs over the collected keys, so the dictionary is not modified while being
        // enumerated. The handle is unloaded first, as the entry holds the only stored copy of it.
        foreach (var mesh in idleMeshes)
        {
            Raylib.UnloadMesh(meshes[mesh].Handle);
            meshes.Remove(mesh);
        }
        idleTextures.Clear();
        foreach (var (texture, gpu) in textures)
            if (frame - gpu.LastUsedFrame > IdleFramesBeforeRelease) idleTextures.Add(texture);
        foreach (var texture in idleTextures)
        {
            Raylib.UnloadTexture(textures[texture].Handle);
            textures.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Raylib.UnloadMesh(gpu.Handle);
        foreach (var gpu in textures.Values) Raylib.UnloadTexture(gpu.Handle);
        meshes.Clear();
        textures.Clear();
    }
}
