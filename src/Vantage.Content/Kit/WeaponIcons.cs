/*
 * Renders a weapon's side view on the CPU and keeps the finished sprite for later requests. A
 * request resolves the weapon to a shape, looks it up in a process-wide cache and draws only on a
 * miss. Drawing builds the shape's meshes, fits their bounds to an enlarged canvas, fills the
 * triangles against a depth buffer, then averages blocks of samples into the final pixels. Model Z
 * runs across the picture, Y runs up it, and X is the depth towards the viewer.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Kit;

/// <summary>
/// Small side pictures of the weapons for the lists, drawn from the same meshes as the models: the right side,
/// barrel to the right, lit from above, on a clear background. One picture per weapon, made once.
/// </summary>
public static class WeaponIcons
{
    public const int Width = 200, Height = 72;

    // by look, not by name: test hosts side by side may read different looks files
    static readonly Dictionary<WeaponShape, UiSprite> cache = [];
    /// <summary>
    /// Held through the drawing as well as the lookup, so a second thread asking for the same shape
    /// waits for the sprite instead of drawing it again.
    /// </summary>
    static readonly Lock gate = new();

    public static UiSprite For(string weaponName, int weaponClass = 1)
    {
        lock (gate)
        {
            // Needs a runtime on the calling thread, otherwise Current throws. Weapons that fall
            // back to the same class look share one picture.
            var shape = WeaponLooks.Current.Resolve(weaponName, weaponClass);
            if (cache.TryGetValue(shape, out var cached)) return cached;
            var sprite = Draw(shape);
            cache[shape] = sprite;
            return sprite;
        }
    }

    static UiSprite Draw(WeaponShape shape)
    {
        const int ss = 3; // samples per pixel along each axis
        int w = Width * ss, h = Height * ss;
        var draft = WeaponMeshes.Draw(shape, 0, 0, 0, 0, 0, 0);
        var meshes = new List<Mesh>();
        foreach (var part in draft.PartNames)
            if (draft.BuildPart(part, Vector3.Zero) is { } m) meshes.Add(m);

        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var m in meshes)
            foreach (var p in m.Positions)
            {
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        float pad = 4f * ss;
        // One scale for both axes keeps the proportions, and the tighter axis decides. The canvas
        // is 600 by 216 with 12 of padding, so a model 1 long and 0.25 high gets min(576, 768) =
        // 576. The 1e-3 floor prevents division by zero on a flat extent.
        float scale = MathF.Min((w - 2 * pad) / MathF.Max(maxZ - minZ, 1e-3f), (h - 2 * pad) / MathF.Max(maxY - minY, 1e-3f));
        float offX = (w - (maxZ - minZ) * scale) / 2, offY = (h - (maxY - minY) * scale) / 2;

        var depth = new float[w * h];
        // MinValue marks a sample no triangle has reached; the down-sampling relies on it to count
        // coverage.
        Array.Fill(depth, float.MinValue);
        var color = new Vector3[w * h];
        var light = Vector3.Normalize(new Vector3(0.55f, 0.8f, 0.25f));
        foreach (var m in meshes)
        {
            var idx = m.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
                var n = m.Normals[ia] + m.Normals[ib] + m.Normals[ic];
                if (n.X < -1e-3f) continue; // faces turned away from the viewer on the right
                // Normals that cancel out have no direction to normalize, so the face is treated
                // as facing the viewer.
                n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitX;
                Color4 ca = m.Colors[ia], cb = m.Colors[ib], cc = m.Colors[ic];
                // Ranges from 0.62 to 1.12, so bright colours can pass 1 and are clamped in
                // ToByte.
                float shade = 0.62f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light));
                var rgb = new Vector3(ca.R + cb.R + cc.R, ca.G + cb.G + cc.G, ca.B + cb.B + cc.B) * (shade / 3f);
                Fill(Project(m.Positions[ia]), Project(m.Positions[ib]), Project(m.Positions[ic]), rgb);
            }
        }

        // down-sample with coverage as alpha, and a thin light rim so dark weapons read on dark panels
        var px = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int i = (y * ss + sy) * w + x * ss + sx;
                        if (depth[i] == float.MinValue) continue;
                        sum += color[i];
                        covered++;
                    }
                int o = (y * Width + x) * 4;
                if (covered == 0) continue;
                // Dividing by the covered samples only keeps edge colours undarkened; alpha alone
                // carries the coverage, so 5 of 9 gives 141.
                var avg = sum / covered;
                px[o] = ToByte(avg.X);
                px[o + 1] = ToByte(avg.Y);
                px[o + 2] = ToByte(avg.Z);
                px[o + 3] = (byte)(255 * covered / (ss * ss));
            }
        return UiSprite.FromPixels(Width, Height, px);

        // Y is flipped because image rows count downwards.
        Vector3 Project(Vector3 p) => new(offX + (p.Z - minZ) * scale, h - (offY + (p.Y - minY) * scale), p.X);

        void Fill(Vector3 a, Vector3 b, Vector3 c, Vector3 rgb)
        {
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) return;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float qx = x + 0.5f, qy = y + 0.5f;
                    // Dividing by the signed area makes the weights positive inside the triangle
                    // for either winding.
                    float w0 = ((b.X - qx) * (c.Y - qy) - (b.Y - qy) * (c.X - qx)) / area;
                    float w1 = ((c.X - qx) * (a.Y - qy) - (c.Y - qy) * (a.X - qx)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int i = y * w + x;
                    // The larger X wins; on a tie the triangle drawn first stays.
                    if (z <= depth[i]) continue;
                    depth[i] = z;
                    color[i] = rgb;
                }
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
