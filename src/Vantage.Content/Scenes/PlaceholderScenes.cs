/*
 * Holds what the simple screens share; each builder calls Screen for the canvas and its link,
 * InfoCard for the texts and Buttons for the bottom row, then adds its own extras and shortcuts.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// Simple versions of the arsenal, the mission selection and the mission itself, so the whole scene graph can
/// be walked; each keeps the menu look, the top bar where it belongs and a way back.
/// </summary>
public static partial class PlaceholderScenes
{
    public const string WeaponScreen = SceneNames.WeaponScreen;
    public const string MissionScreen = SceneNames.MissionScreen;
    /// <summary>
    /// Inside this class the plain name PlayScene means this constant, not the class of that name
    /// in the same namespace.
    /// </summary>
    public const string PlayScene = SceneNames.PlayScene;

    /// <summary>
    /// Returns the canvas object, to which callers add their parts, and the SceneLink their buttons
    /// use to change scene.
    /// </summary>
    static (SceneObject Canvas, SceneLink Link) Screen(Enums.Screen screen, string titleWordId, bool topBar)
    {
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        MenuKit.Backdrop(c);
        var title = MenuKit.Word(c, "ScreenTitle", titleWordId, 64, MenuKit.Theme.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(48, 24), new Vector2(520, 76), new Vector2(0, 0));
        title.ShrinkToFit = true;
        title.ShadowColor = Color4.Black.WithAlpha(0.5f);
        if (topBar) TopBar.Add(c);
        c.AddComponent<ScreenMarker>().Screen = screen;
        return (c, c.AddComponent<SceneLink>());
    }

    /// <summary>
    /// Centres a 1000 by 420 card, raised by 30. The heading covers 40 to 110 and the body 124 to
    /// 244, so callers have the space below 244 for rows of their own.
    /// </summary>
    static SceneObject InfoCard(SceneObject canvas, string heading, string body)
    {
        var t = MenuKit.Theme;
        var panel = UiBuilder.Panel(canvas, "InfoCard");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1000, 420), new Vector2(0.5f, 0.5f));
        var h = MenuKit.Text(panel.Owner, "Heading", heading, t.TitleFontSize, t.Accent, HorizontalAlignment.Center);
        h.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 70), new Vector2(0.5f, 0));
        h.ShrinkToFit = true;
        var b = MenuKit.Text(panel.Owner, "Body", body, t.FontSize, t.Text, HorizontalAlignment.Center);
        b.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(880, 120), new Vector2(0.5f, 0));
        b.VerticalAlignment = VerticalAlignment.Top;
        b.WordWrap = true;
        b.ShrinkToFit = true;
        b.MinFontSize = 24f;
        return panel.Owner;
    }

    static void Buttons(SceneObject canvas, params (string Name, string WordId, ButtonStyle Style, Action OnClick)[] buttons)
    {
        var bar = UiBuilder.Panel(canvas, "BottomMenu");
        // Each button needs 320 plus 20 spacing, hence 340 apiece. Three give a bar of 1068 around
        // 3 * 320 + 2 * 20 = 1000 units of buttons, so 68 is left over for any count.
        bar.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(buttons.Length * 340 + 48, 130), new Vector2(0.5f, 1));
        var row = MenuKit.ButtonRow(bar.Owner, 20);
        foreach (var (name, word, style, onClick) in buttons)
            MenuKit.Button(row, name, word, onClick, style).Rect.SizeDelta = new Vector2(320, 84);
    }
}
