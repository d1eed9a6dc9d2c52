/*
 * Checks where UI rectangles, layout groups and labels end up, in window pixels, and which still
 * layer each draw item carries. Most tests build widgets in a UiFixture, whose canvas scales units
 * to the window, and compare ScreenRect with numbers worked out by hand. Label tests use a
 * measurer with a fixed advance of half the font size per character, so line breaks and sizes
 * follow from simple arithmetic. Y grows downwards throughout.
 */
using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Both windows are 16:9, so the canvas stays 1920 × 1080 units and only the scale changes. The
    /// corner box starts at 1920 − 20 − 200 = 1700. The bar ends 40 above the bottom, at 1040, so
    /// its top is 1040 − 140 = 900, which becomes 600 at scale 2/3.
    /// </summary>
    public static TheoryData<int, int, float, PixelRect, PixelRect> Windows => new()
    {
        // window, scale, top-right corner box (200 × 100 at 20 units in), stretched bar (margins 40, 900 from top)
        { 1920, 1080, 1f, new PixelRect(1700, 20, 200, 100), new PixelRect(40, 900, 1840, 140) },
        { 1280, 720, 2f / 3f, new PixelRect(1280 - 220 * 2f / 3f, 20 * 2f / 3f, 200 * 2f / 3f, 100 * 2f / 3f),
            new PixelRect(40 * 2f / 3f, 600, 1280 - 80 * 2f / 3f, 140 * 2f / 3f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_and_canvas_scale_place_widgets_in_window_pixels(int w, int h, float scale, PixelRect corner, PixelRect bar)
    {
        using var ui = new UiFixture(w, h);
        var box = UiBuilder.Image(ui.Root, "Corner", Color4.White);
        // The offset runs from the parent's top-right corner to the box's own top-right corner, so
        // a negative x moves it inwards.
        box.Rect.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        var strip = UiBuilder.Image(ui.Root, "Bar", Color4.White);
        // The x anchors span the parent, so SizeDelta.X is added to the parent's width: 1920 − 80
        // = 1840, and the centred pivot leaves 40 on each side. The y anchors coincide, so there
        // SizeDelta.Y is the plain height.
        strip.Rect.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SizeDelta = new Vector2(-80, 140);
        strip.Rect.AnchoredPosition = new Vector2(0, -40);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        AssertRect(corner, box.Rect.ScreenRect);
        AssertRect(bar, strip.Rect.ScreenRect);
        Assert.Equal(new Vector2(1920, 1080), ui.Canvas.Size);
    }

    [Fact]
    public void Nested_rectangles_follow_parent_pivot_local_scale_and_the_width_match()
    {
        // This window is not 16:9, so matching by width (1920 / 1920 = 1) and by height (1440 /
        // 1080 = 4/3) give different scales.
        using var ui = new UiFixture(1920, 1440);
        ui.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        ui.Canvas.MatchHeight = 0f; // by width: one unit per pixel
        var panel = ui.Box("Panel", 100, 100, 400, 300);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // shrinks about its top-left pivot
        var child = ui.Box("Child", 0, 0, 0, 0, panel.Owner);
        child.Rect.Stretch(left: 20, top: 10, right: 20, bottom: 10);

        // The panel's scale reaches the child's margins as well: the child is 400 − 40 by 300 − 20
        // units, halved to 180 × 140, and starts 20 / 2 and 10 / 2 pixels inside the panel.
        AssertRect(new PixelRect(100, 100, 200, 150), panel.Rect.ScreenRect);
        AssertRect(new PixelRect(110, 105, 180, 140), child.Rect.ScreenRect);

        ui.Canvas.MatchHeight = 1f;
        Assert.Equal(1440f / 1080f, ui.Canvas.ScaleFactor, 4);
        // 1920 pixels at 4/3 pixels per unit leave 1440 units across.
        Assert.Equal(1440f, ui.Canvas.Size.X, 2);

        // Moving the transform moves the widget; the size setter keeps anchors.
        panel.Transform.LocalScale = Vector3.One;
        ui.Canvas.MatchHeight = 0f;
        panel.Transform.LocalPosition = new Vector3(300, 100, 0);
        // The child is stretched, so its size depends on its 400 × 300 parent; the setter has to
        // allow for that to give exactly 100 × 50.
        child.Rect.Size = new Vector2(100, 50);
        Assert.Equal(new Vector2(100, 50), child.Rect.Size);
        Assert.Equal(300f, panel.Rect.ScreenRect.X, 3);
    }

    /// <summary>
    /// Each icon starts 40 + spacing after the one before, from the left padding of 10: spacing −4
    /// gives 10, 46, 82.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 10f, 51f, 92f })]
    [InlineData(-4f, new[] { 10f, 46f, 82f })]
    [InlineData(-30f, new[] { 10f, 20f, 30f })]
    public void Horizontal_layout_places_children_with_spacing_and_overlap(float spacing, float[] xs)
    {
        using var ui = new UiFixture();
        var row = ui.Box("Row", 0, 0, 600, 80);
        var layout = row.Owner.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.Padding = new Padding(10, 5, 10, 5);
        // The icons start far from the row, so a correct position can only come from the layout.
        var icons = Enumerable.Range(0, 3).Select(i => ui.Box($"Icon{i}", 999, 999, 40, 60, row.Owner)).ToList();
        var hidden = ui.Box("Hidden", 0, 0, 40, 60, row.Owner);
        hidden.Owner.SetActive(false);
        // Between the first two icons, a counted hidden child would push the later ones along by
        // 40 + spacing.
        hidden.Owner.Transform.SetSiblingIndex(1); // an inactive child takes no room

        Assert.Equal(xs, icons.Select(i => i.Rect.ScreenRect.X));
        Assert.All(icons, i => Assert.Equal(5f, i.Rect.ScreenRect.Y));

        // The later sibling draws on top, so it takes the press where icons overlap.
        if (spacing < 0)
            Assert.Equal(icons[1].Owner, ui.Ui.HitTest(new Vector2(xs[1] + 1, 20)));

        layout.ChildAlignment = HorizontalAlignment.Center;
        layout.ChildVerticalAlignment = VerticalAlignment.Middle;
        // The padding leaves 580 × 70 inside the row. At spacing 1 the content is 122 wide, so the
        // first icon starts at 10 + 458 / 2 = 239; vertically it starts at 5 + (70 − 60) / 2 = 10.
        float content = 3 * 40 + 2 * spacing;
        Assert.Equal(10 + (580 - content) / 2, icons[0].Rect.ScreenRect.X, 3);
        Assert.Equal(10f, icons[0].Rect.ScreenRect.Y, 3);
    }

    [Fact]
    public void Labels_wrap_at_spaces_break_long_words_and_shrink_to_fit()
    {
        var m = new EstimatedTextMeasurer(advance: 0.5f, lineHeight: 1f); // 10 px per character at size 20
        Assert.Equal(["one two", "three"], TextLayout.Lines("one two three", 20, 75, true, m));
        // Seven characters take exactly 70 pixels, so a line that just fills the width still fits,
        // and a word with no spaces is split there.
        Assert.Equal(["abcdefg", "hij"], TextLayout.Lines("abcdefghij", 20, 70, true, m));
        Assert.Equal(["a", "b c"], TextLayout.Lines("a\nb c", 20, 500, true, m));

        using var ui = new UiFixture();
        var label = UiBuilder.Text(ui.Root, "Title", "centred", 20);
        label.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        label.Alignment = HorizontalAlignment.Center;
        var block = label.Arrange(m, label.Rect.ScreenRect, 1f);
        // Seven characters are 70 wide, so centring leaves (100 − 70) / 2 = 15 on the left; one
        // 20-pixel line in a height of 40 leaves 10 above.
        Assert.Equal(new Vector2(15, 10), block.Lines[0].Position);

        label.Text = "far too long for the box";
        label.ShrinkToFit = true;
        label.MinFontSize = 4;
        block = label.Arrange(m, label.Rect.ScreenRect, 1f);
        Assert.True(block.Width <= 100.5f && block.PixelSize < 20, $"shrunk to {block.PixelSize}, {block.Width} wide");
    }

    /// <summary>
    /// The first text has 18 characters: 180 pixels at size 20 and 108 at size 12. In a width of
    /// 100 it therefore cannot shrink onto one line, and two lines need at least 24 pixels of
    /// height. Cutting short drops back to a whole word where there is one; the single long word
    /// keeps 7 letters plus the ellipsis, 48 of its 50 pixels.
    /// </summary>
    [Theory]
    // text, box (canvas units), canvas scale → the drawn lines and their pixel size; the floor is 12 px on screen
    [InlineData("one two three four", 400, 40, 1f, "one two three four", 20f)]      // fits as it is
    [InlineData("one two three four", 150, 40, 1f, "one two three four", 16.2f)]    // shrinks to fit
    [InlineData("one two three four", 100, 60, 1f, "one two\nthree four", 20f)]    // at 12 px still too wide: two lines, as large as they fit
    [InlineData("one two three four", 100, 20, 1f, "one two three\u2026", 12f)]    // no room for two lines: cut short at 12 px
    [InlineData("one two three four", 200, 40, 0.5f, "one two three\u2026", 12f)]  // a small window makes it 10 px: 12 px, cut short
    [InlineData("abcdefghijklmnopqrst", 100, 40, 0.5f, "abcdefg\u2026", 12f)]      // one long word: cut short
    public void A_shrinking_label_stops_at_12_pixels_then_wraps_where_it_has_room_then_cuts_the_rest_short(
        string text, float width, float height, float scale, string drawn, float pixels)
    {
        var m = new EstimatedTextMeasurer(advance: 0.5f, lineHeight: 1f);
        using var ui = new UiFixture();
        var label = UiBuilder.Text(ui.Root, "Body", text, 20);
        label.ShrinkToFit = true;
        // Set well below 12 so that the on-screen floor, not this minimum, decides where shrinking
        // stops.
        label.MinFontSize = 4;
        var rect = new PixelRect(0, 0, width * scale, height * scale);
        var block = label.Arrange(m, rect, scale);
        Assert.Equal(drawn, string.Join('\n', block.Lines.Select(l => l.Text)));
        Assert.Equal(pixels, block.PixelSize, 0.5f);
        Assert.Equal(drawn.Contains('\u2026'), block.Abbreviated);
        Assert.True(block.Width <= rect.Width + 0.5f, $"{block.Width} wide in {rect.Width}");
    }

    [Fact]
    public void Draw_items_carry_the_nearest_still_layer_above_them()
    {
        using var ui = new UiFixture();
        var backdrop = ui.Box("Backdrop", 0, 0, 1920, 1080);
        var outer = backdrop.Owner.AddComponent<StaticLayer>();
        var art = ui.Box("Art", 0, 0, 100, 100, backdrop.Owner);
        var inner = ui.Box("Inner", 0, 0, 50, 50, art.Owner).Owner.AddComponent<StaticLayer>();
        var deep = ui.Box("Deep", 0, 0, 10, 10, inner.Owner);
        var gone = ui.Box("Gone", 0, 0, 10, 10, backdrop.Owner);
        // Once its layer is destroyed and a step has run, the widget falls back to the layer above
        // it, like any child without one.
        SceneObject.Destroy(gone.Owner.AddComponent<StaticLayer>());
        var loose = ui.Box("Loose", 0, 0, 10, 10);
        ui.Host.Step();

        // The dictionary is keyed by name and throws on a repeat, so each drawn widget here needs
        // a name of its own.
        var still = ui.Ui.DrawList().ToDictionary(i => i.Graphic.Owner.Name, i => i.Still);
        Assert.Same(outer, still["Backdrop"]);
        Assert.Same(outer, still["Art"]);
        Assert.Same(inner, still["Inner"]);
        Assert.Same(inner, still["Deep"]);
        Assert.Same(outer, still["Gone"]);
        Assert.Null(still["Loose"]);
    }

    /// <summary>
    /// Compares with a tolerance of 0.01 pixel, because products with a scale of 2/3 are not exact
    /// in floating point.
    /// </summary>
    static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
