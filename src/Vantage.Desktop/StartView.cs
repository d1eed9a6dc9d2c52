using System.Numerics;
using Raylib_cs;
using Vantage.Content.Meshes;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine.Rendering;

namespace Vantage.Desktop;

/// <summary>What the start view shows over the test street until the game's own screens exist.</summary>
public static class StartView
{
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
