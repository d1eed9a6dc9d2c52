using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Layout;

/// <summary>
/// What a player would see wrong in a laid-out screen: text wider (or taller) than its box, cut short, or drawn
/// below 12 px; two texts or icons that overlap or touch; and a panel or button drawn over a text or an icon.
/// Icons are the small pictures, marks and plates that take no pointer. A box that holds another (a plate and its
/// caption, a halo and its picture) is its backing, not an overlap; a child always lies on its parents.
/// </summary>
static class LayoutCheck
{
    const float MinPixels = Label.MinReadablePixels;
    /// <summary>Boxes closer than this many pixels touch.</summary>
    const float Touch = 3f;

    sealed record Box(SceneObject Owner, PixelRect Rect, bool IsText, bool IsIcon, string What, Canvas Canvas, UiSprite? Sprite = null, bool Backdrop = false);

    /// <summary>The faults of what is drawn now; only what lies under <paramref name="root"/> when one is given.</summary>
    public static List<string> Faults(Runtime runtime, ITextMeasurer m, SceneObject? root = null)
    {
        var ui = UiSystem.For(runtime);
        var window = new PixelRect(0, 0, runtime.Input.ScreenSize.X, runtime.Input.ScreenSize.Y);
        var faults = new List<string>();
        var boxes = new List<Box>();
        foreach (var item in ui.DrawList())
        {
            var o = item.Graphic.Owner;
            if (root != null && !IsUnder(o, root)) continue;
            if (item.Alpha < 0.05f || item.Graphic.DrawColor.A < 0.05f) continue;
            if (item.Graphic is Label label)
            {
                if (string.IsNullOrWhiteSpace(label.Text)) continue;
                var block = label.Arrange(m, item.Rect, item.PixelsPerUnit.Y);
                string what = $"{Path(o)} \"{label.Text}\"";
                if (block.PixelSize < MinPixels - 0.01f) faults.Add($"{what} is drawn at {block.PixelSize:0.#} px");
                var text = Extent(block);
                if (block.Abbreviated) faults.Add($"{what} is cut short to \"{string.Join(" / ", block.Lines.Select(l => l.Text))}\"");
                else if (text.Width > item.Rect.Width + 0.5f || text.Height > item.Rect.Height + 0.5f)
                    faults.Add($"{what} is {text.Width:0} x {text.Height:0} px in a {item.Rect.Width:0} x {item.Rect.Height:0} px box");
                if (!Inside(text, window)) faults.Add($"{what} lies outside the window at {text}");
                boxes.Add(new Box(o, text, true, false, what, item.Canvas));
            }
            else if (item.Graphic is Image image)
            {
                var r = item.Rect;
                // empty bars, and tints and highlights that let what is under them show, hide nothing
                if (r.Width < 0.5f || r.Height < 0.5f || image.DrawColor.A * item.Alpha < 0.5f) continue;
                bool icon = !image.BlocksPointer && r.Width <= window.Width * 0.4f && r.Height <= window.Height * 0.4f;
                // the still art behind a screen (sky, skyline) and the shades across it are its background, whatever lies on them
                bool backdrop = item.Still != null || (!image.BlocksPointer && r.Width >= window.Width * 0.9f);
                boxes.Add(new Box(o, r, false, icon && item.Still == null, Path(o), item.Canvas, image.Sprite, backdrop));
            }
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i];
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var b = boxes[j];
                if (!(a.IsText || a.IsIcon || b.IsText || b.IsIcon)) continue;
                if (b.Canvas != a.Canvas || IsUnder(a.Owner, b.Owner) || IsUnder(b.Owner, a.Owner)) continue;
                // a picture's own shadow, and the parts of one slider (its handle rides its track)
                if (a.Sprite != null && a.Sprite == b.Sprite) continue;
                if (a.Owner.GetComponentInParent<Slider>() is { } slider && slider == b.Owner.GetComponentInParent<Slider>()) continue;
                if (!Near(a.Rect, b.Rect)) continue;
                // what is drawn first and holds the later box is its backing: a plate, a halo, the backdrop
                if (!a.IsText && Holds(a.Rect, b.Rect)) continue;
                if (a.Backdrop || b.Backdrop) continue;
                faults.Add(a.IsText || a.IsIcon
                    ? $"{a.What} {a.Rect} and {b.What} {b.Rect} overlap"
                    : $"{b.What} {b.Rect} is drawn over part of {a.What} {a.Rect}");
            }
        }
        return faults;
    }

    static PixelRect Extent(TextBlock block)
    {
        var lines = block.Lines.Where(l => l.Text.Length > 0).ToList();
        if (lines.Count == 0) return default;
        // glyphs sit in the middle of their line box
        float inset = (block.LineHeight - block.PixelSize) * 0.5f;
        float x = lines.Min(l => l.Position.X), right = lines.Max(l => l.Position.X + l.Width);
        float y = lines[0].Position.Y + inset, bottom = lines[^1].Position.Y + block.LineHeight - inset;
        return new PixelRect(x, y, right - x, bottom - y);
    }

    static bool Near(PixelRect a, PixelRect b) =>
        a.X < b.Right + Touch && b.X < a.Right + Touch && a.Y < b.Bottom + Touch && b.Y < a.Bottom + Touch;

    static bool Holds(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    static bool Inside(PixelRect r, PixelRect window) =>
        r.X >= -0.5f && r.Y >= -0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null && names.Count < 3; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
