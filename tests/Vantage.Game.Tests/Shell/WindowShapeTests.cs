/*
 * Resizes the running menu to several window shapes and checks the rectangles of its active
 * controls against the window and against each other. The theory measures the main menu first,
 * then opens three popups in turn and measures each alone. AssertLaidOut gets its list from
 * Controls, which uses the canvas order to tell the screen from popups, and Inside and Overlap
 * share one tolerance.
 */
using System.Numerics;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

/// <summary>The menus laid out in windows of every common shape: nothing the player operates falls outside or hides another.</summary>
public class WindowShapeTests
{
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "4:3", 1024, 768 },
        { "16:10", 1680, 1050 },
        { "16:9", 1280, 720 },
        { "21:9", 2560, 1080 },
        { "9:16", 720, 1280 },
        { "1:1", 1000, 1000 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Main_menu_top_bar_and_popups_keep_every_control_inside_and_apart(string shape, int width, int height)
    {
        using var w = new ShellWorld();
        // The size changes after the menu is up, so a live layout has to adapt. Frames are stepped
        // before anything is measured.
        w.Host.ScreenSize = new Vector2(width, height);
        w.Host.Step(2);
        AssertLaidOut(w, shape + " main menu", root: null, width, height);

        foreach (var template in new[] { ShellTemplates.SettingsPopup, ShellTemplates.EnergyPopup, ShellTemplates.ExchangePopup })
        {
            var popup = w.Open(template);
            w.Host.StepSeconds(0.5f); // past the entrance
            AssertLaidOut(w, $"{shape} {popup.Name}", popup, width, height);
            // Each popup is destroyed and a frame stepped before the next opens, so they never
            // pile up.
            w.Do(() => SceneObject.Destroy(popup));
            w.Host.Step();
        }
    }

    /// <summary>
    /// A null root means the screen itself, without popups. The list must not be empty, or the
    /// loops below would pass without checking anything.
    /// </summary>
    static void AssertLaidOut(ShellWorld w, string what, SceneObject? root, int width, int height)
    {
        var window = new PixelRect(0, 0, width, height);
        var controls = Controls(w, root);
        Assert.NotEmpty(controls);
        foreach (var (name, r) in controls)
            Assert.True(Inside(r, window), $"{what}: {name} at {r} lies outside the {width} x {height} window");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect),
                    $"{what}: {controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
    }

    /// <summary>Every active control of the screen (or of one popup), by name and window rectangle.</summary>
    static List<(string Name, PixelRect Rect)> Controls(ShellWorld w, SceneObject? root)
    {
        var found = new List<(string, PixelRect)>();
        foreach (var o in w.Runtime.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Selectable>() is not { } s || !s.Enabled) continue;
            if (o.Parent?.GetComponentInParent<Selectable>() != null) continue; // part of the control around it
            bool inPopup = root != null && IsUnder(o, root);
            bool inAnyPopup = o.GetComponentInParent<Canvas>() is { } c && TopCanvas(c).SortOrder > 0;
            // With a root, only controls under it are kept; without one, only those whose
            // outermost canvas has a sort order of 0 or less.
            if (root != null ? !inPopup : inAnyPopup) continue;
            found.Add((o.Name, UiRect.Of(o).ScreenRect));
        }
        return found;
    }

    /// <summary>
    /// Climbs to the top of the hierarchy and keeps the last canvas met, so a canvas nested in a
    /// popup is judged by the popup's own sort order.
    /// </summary>
    static Canvas TopCanvas(Canvas c)
    {
        for (var p = c.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } up) c = up;
        return c;
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Tolerance in pixels, lenient in both tests. A control ending at 100.4 beside one starting at
    /// 100 does not overlap, since 100 &lt; 99.9 is false.
    /// </summary>
    const float Slack = 0.5f;

    static bool Inside(PixelRect r, PixelRect window) =>
        r.X >= window.X - Slack && r.Y >= window.Y - Slack && r.Right <= window.Right + Slack && r.Bottom <= window.Bottom + Slack;

    static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.Right - Slack && b.X < a.Right - Slack && a.Y < b.Bottom - Slack && b.Y < a.Bottom - Slack;
}
