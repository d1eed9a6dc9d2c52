using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>
/// The shade a street's buildings put on its ground, baked once per street and hour: the shadow each
/// building casts away from the sun, and a darker band at the foot of every wall. It is one light texture
/// over the ground (half a metre a texel), drawn only where there is shade, on flat tiles just above the
/// ground: no work per frame beyond those tiles. Shadows that overlap do not darken twice.
/// </summary>
public static class StreetBakedLight
{
    public const float Cell = 0.5f;
    /// <summary>Tiles of the drawn mesh, in texels.</summary>
    const int Tile = 4;
    /// <summary>How dark a full shadow is, and the band at a wall's foot.</summary>
    public const float ShadowAlpha = 0.42f, FootAlpha = 0.3f, FootWidth = 1.4f;

    public sealed record Baked(MaterialTexture Light, IReadOnlyList<Mesh> Tiles, float MinX, float MinZ);

    /// <summary>
    /// How strong the baked shade is drawn in a weather: a grey sky leaves faint shadows; by night the moon's would
    /// hardly show, and the street is not worth the extra see-through pass then (0: not drawn).
    /// </summary>
    public static float Strength(StreetAtmosphere a) =>
        a.Hour == TimeOfDay.Night ? 0f : a.Weather switch { Weather.Clear => 1f, Weather.Overcast => 0.45f, Weather.Rain => 0.35f, _ => 0.5f };

    /// <summary>Shade amount 0..1 at a ground point (x, z) of a baked street (for checks; drawing reads the texture).</summary>
    public static float ShadeAt(Baked b, float x, float z)
    {
        int i = (int)MathF.Floor((x - b.MinX) / Cell), j = (int)MathF.Floor((z - b.MinZ) / Cell);
        if (i < 0 || j < 0 || i >= b.Light.Width || j >= b.Light.Height) return 0f;
        return b.Light.Pixels[(j * b.Light.Width + i) * 4 + 3] / 255f;
    }

    public static Baked Bake(StreetDocument doc, Vector3 sunDirection)
    {
        var bounds = doc.Bounds;
        int w = (int)MathF.Ceiling(bounds.Width / Cell) + 2, h = (int)MathF.Ceiling(bounds.Depth / Cell) + 2;
        float minX = bounds.MinX - Cell, minZ = bounds.MinZ - Cell;
        var alpha = new float[w * h];

        // a shadow on the ground is the footprint swept away from the sun by the wall's height
        float down = MathF.Max(-sunDirection.Y, 0.15f);
        var away = new Vector2(sunDirection.X, sunDirection.Z) / down;
        foreach (var b in doc.Buildings)
        {
            var r = b.Rect;
            var offset = away * StreetBuilder.WallHeight(b);
            Vector2[] corners = [new(r.MinX, r.MinZ), new(r.MaxX, r.MinZ), new(r.MaxX, r.MaxZ), new(r.MinX, r.MaxZ)];
            var hull = ConvexHull([.. corners, .. corners.Select(c => c + offset)]);
            Fill(alpha, w, h, minX, minZ, hull, ShadowAlpha);
            // the foot of the walls, fading out from them
            int i0 = Index(r.MinX - FootWidth, minX), i1 = Index(r.MaxX + FootWidth, minX);
            int j0 = Index(r.MinZ - FootWidth, minZ), j1 = Index(r.MaxZ + FootWidth, minZ);
            for (int j = Math.Max(0, j0); j <= Math.Min(h - 1, j1); j++)
                for (int i = Math.Max(0, i0); i <= Math.Min(w - 1, i1); i++)
                {
                    float x = minX + (i + 0.5f) * Cell, z = minZ + (j + 0.5f) * Cell;
                    float dx = MathF.Max(0, MathF.Max(r.MinX - x, x - r.MaxX)), dz = MathF.Max(0, MathF.Max(r.MinZ - z, z - r.MaxZ));
                    float d = MathF.Sqrt(dx * dx + dz * dz);
                    if (d < FootWidth) alpha[j * w + i] = MathF.Max(alpha[j * w + i], FootAlpha * (1 - d / FootWidth) * (1 - d / FootWidth));
                }
        }
        // nothing under the buildings themselves (hidden there, and not worth a tile), nor on the water
        foreach (var b in doc.Buildings) Clear(alpha, w, h, minX, minZ, b.Rect);
        foreach (var s in doc.Surfaces)
            if (s.Kind == SurfaceKind.Water) Clear(alpha, w, h, minX, minZ, s.Rect);
        alpha = Blur(alpha, w, h);

        var tint = new Color4(0.08f, 0.09f, 0.16f);
        var tex = new MaterialTexture(w, h, new byte[w * h * 4], "BakedShade");
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                tex.SetPixel(i, j, tint.WithAlpha(i == 0 || j == 0 || i == w - 1 || j == h - 1 ? 0 : alpha[j * w + i]));
        return new Baked(tex, Tiles(doc, alpha, w, h, minX, minZ), minX, minZ);
    }

    static int Index(float v, float min) => (int)MathF.Floor((v - min) / Cell);

    static void Clear(float[] alpha, int w, int h, float minX, float minZ, GroundRect r)
    {
        // texels wholly inside
        for (int j = Math.Max(0, (int)MathF.Ceiling((r.MinZ - minZ) / Cell)); j < Math.Min(h, Index(r.MaxZ, minZ)); j++)
            for (int i = Math.Max(0, (int)MathF.Ceiling((r.MinX - minX) / Cell)); i < Math.Min(w, Index(r.MaxX, minX)); i++)
                alpha[j * w + i] = 0;
    }

    static void Fill(float[] alpha, int w, int h, float minX, float minZ, List<Vector2> hull, float value)
    {
        float x0 = hull.Min(p => p.X), x1 = hull.Max(p => p.X), z0 = hull.Min(p => p.Y), z1 = hull.Max(p => p.Y);
        for (int j = Math.Max(0, Index(z0, minZ)); j <= Math.Min(h - 1, Index(z1, minZ)); j++)
            for (int i = Math.Max(0, Index(x0, minX)); i <= Math.Min(w - 1, Index(x1, minX)); i++)
            {
                var p = new Vector2(minX + (i + 0.5f) * Cell, minZ + (j + 0.5f) * Cell);
                if (Inside(hull, p)) alpha[j * w + i] = MathF.Max(alpha[j * w + i], value);
            }
    }

    // counter-clockwise hull (x right, z up on paper): a point is inside when left of every edge
    static bool Inside(List<Vector2> hull, Vector2 p)
    {
        for (int k = 0; k < hull.Count; k++)
        {
            var a = hull[k];
            var b = hull[(k + 1) % hull.Count];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    static List<Vector2> ConvexHull(Vector2[] points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return sorted;
        var hull = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            int start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    static float[] Blur(float[] a, int w, int h)
    {
        var o = new float[a.Length];
        for (int j = 1; j < h - 1; j++)
            for (int i = 1; i < w - 1; i++)
            {
                float s = 0;
                for (int dj = -1; dj <= 1; dj++)
                    for (int di = -1; di <= 1; di++) s += a[(j + dj) * w + i + di];
                o[j * w + i] = s / 9f;
            }
        return o;
    }

    // flat tiles over the texels with shade (and their neighbours, which the smooth sampling reaches)
    static List<Mesh> Tiles(StreetDocument doc, float[] alpha, int w, int h, float minX, float minZ)
    {
        var meshes = new List<Mesh>();
        var m = new MeshBuilder();
        for (int tj = 0; tj < h; tj += Tile)
            for (int ti = 0; ti < w; ti += Tile)
            {
                bool any = false;
                for (int j = Math.Max(0, tj - 1); j < Math.Min(h, tj + Tile + 1) && !any; j++)
                    for (int i = Math.Max(0, ti - 1); i < Math.Min(w, ti + Tile + 1); i++)
                        if (alpha[j * w + i] > 0.01f) { any = true; break; }
                if (!any) continue;
                if (m.VertexCount + 4 > Mesh.MaxVertices)
                {
                    meshes.Add(m.Build("BakedShade"));
                    m = new MeshBuilder();
                }
                float x0 = minX + ti * Cell, z0 = minZ + tj * Cell;
                float x1 = minX + Math.Min(w, ti + Tile) * Cell, z1 = minZ + Math.Min(h, tj + Tile) * Cell;
                // over the highest ground the tile touches, so a kerb never covers it
                float y = 0f;
                foreach (var (x, z) in new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1), ((x0 + x1) / 2, (z0 + z1) / 2) })
                    y = MathF.Max(y, StreetBuilder.GroundHeight(doc, new Vector2(Math.Clamp(x, doc.Bounds.MinX, doc.Bounds.MaxX), Math.Clamp(z, doc.Bounds.MinZ, doc.Bounds.MaxZ))));
                y += 0.02f;
                var uv0 = new Vector2(ti / (float)w, tj / (float)h);
                var uv1 = new Vector2(Math.Min(w, ti + Tile) / (float)w, Math.Min(h, tj + Tile) / (float)h);
                int a = m.AddVertex(new Vector3(x0, y, z0), Vector3.UnitY, Color4.White, uv0);
                int b = m.AddVertex(new Vector3(x0, y, z1), Vector3.UnitY, Color4.White, new Vector2(uv0.X, uv1.Y));
                int c = m.AddVertex(new Vector3(x1, y, z1), Vector3.UnitY, Color4.White, uv1);
                int d = m.AddVertex(new Vector3(x1, y, z0), Vector3.UnitY, Color4.White, new Vector2(uv1.X, uv0.Y));
                // facing up: origin, then +z, then +x (as MeshBuilder.AddPlane winds)
                m.AddIndices(a, b, c);
                m.AddIndices(a, c, d);
            }
        if (m.VertexCount > 0) meshes.Add(m.Build("BakedShade"));
        return meshes;
    }
}
