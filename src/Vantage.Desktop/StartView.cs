using System.Numerics;
using Raylib_cs;
using Vantage.Content.Meshes;
using Vantage.Content.Scenes;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>The start view until the game's own screens exist: the test street and a line in every script.</summary>
public static class StartView
{
    public static StaticFrameSource Build()
    {
        var list = new List<DrawItem>();
        foreach (var p in TestStreet.StaticPieces()) list.Add(DrawItem.At(p.Mesh, p.Material, p.World));
        var body = HumanoidRig.BuildMesh();
        int i = 0;
        foreach (var (pos, yaw) in TestStreet.PeopleSpots(24))
            list.Add(DrawItem.At(body, HumanoidRig.RandomBodyMaterial(i++), Matrix4x4.CreateRotationY(yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(pos)));
        var eye = TestStreet.ViewPosition;
        var main = new ViewSetup(eye, StaticFrameSource.Look(eye, new Vector3(0, 0, 10)), 60, 0.1f, 500, true, Color4.Black);
        var closeEye = new Vector3(-6, 1.7f, 14);
        var close = new ViewSetup(closeEye, StaticFrameSource.Look(closeEye, new Vector3(-7.4f, 1.2f, 20)), 40, 0.1f, 300, true, Color4.Black);
        return new StaticFrameSource("TestStreet", list,
        [
            new ViewRequest(main, 0),
            new ViewRequest(close, 1, new RectF(0.72f, 0.04f, 0.25f, 0.3f)),
        ]);
    }

    /// <summary>The sample lines in a panel at the bottom left.</summary>
    public sealed class TextPanel(IReadOnlyList<string> lines) : IOverlayDrawer
    {
        public void DrawOverlay(OverlayContext c)
        {
            const float size = 22f, pad = 12f;
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, c.Font.Measure(l, size).X);
            float h = lines.Count * (size + 6) + pad * 2;
            float y = c.Height - h - 16;
            Raylib.DrawRectangleRounded(new Rectangle(16, y, w + pad * 2, h), 0.12f, 6, new Color(12, 16, 24, 190));
            for (int i = 0; i < lines.Count; i++)
                c.Font.Draw(lines[i], new Vector2(16 + pad, y + pad + i * (size + 6)), size, new Color(240, 240, 235, 255));
            c.Font.Draw("VANTAGE — test street", new Vector2(20, 14), 30, Color.White);
        }
    }
}
