/*
 * Builds the canvas of the play scene in code and hands its pieces to the PlayScreenController,
 * which shows, hides and fills them afterwards. BuildHud is the entry point: it calls one builder
 * per piece, stores the returned object on the controller and switches off what must not be seen
 * at the start. It has to run before WireControls, which reads the zoom slider, fire container,
 * scope overlay and briefing panel from the controller and looks up some of their children by
 * name. The pictures drawn in code sit in static lazies, so each is computed on first use and then
 * shared. Positions count from the anchor with y growing downwards, so a negative y moves a piece
 * up.
 */
using System.Numerics;
using Vantage.Content.Kit;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

// The play screen's canvas: crosshair and scope overlay, the zoom slider at the left edge, the fire control,
// the pause button, and the briefing, failure and success panels over a dimming fade.
public static partial class PlayScene
{
    /// <summary>
    /// Asks MenuKit on each use and keeps no copy, so the builders of this class read whatever
    /// theme is current when they run.
    /// </summary>
    static UiTheme T => MenuKit.Theme;

    /// <summary>
    /// Creation order is also sibling order here, so a piece added later lies over the earlier
    /// ones. Handlers are bound to the controller's methods straight away, but its fields fill up
    /// step by step, so nothing may fire them before the method ends.
    /// </summary>
    static void BuildHud(PlayScreenController play)
    {
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        c.AddComponent<ScreenMarker>().Screen = Enums.Screen.Game;

        // The crosshair must be on the controller before AimMarkers is filled in below, because
        // that assignment reads it back from there.
        play.Crosshair = Crosshair(c);
        var hit = Img(c, "HitMarker", Color4.White, hitMarker.Value);
        hit.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        hit.Owner.SetActive(false);
        var markers = c.AddComponent<AimMarkers>();
        (markers.Crosshair, markers.HitMarker, markers.Canvas) = (play.Crosshair, hit.Owner, canvas);
        play.Markers = markers;
        play.ZoomImage = ScopeOverlay(c);
        play.ZoomImage.SetActive(false);

        // The column is hidden through its Owner, since the controller keeps the Slider component
        // and not the object.
        play.ZoomSlider = ZoomSlider(c, play);
        play.ZoomSlider.Owner.SetActive(false);

        // An empty container carries the fire control so that one switch hides the button together
        // with the clip row, which ClipRow later adds under it.
        var fire = new SceneObject("BulletBaseContainer", c);
        UiRect.Of(fire).Place(new Vector2(1, 1), new Vector2(-70, -70), new Vector2(230, 230), new Vector2(1, 1));
        // No click handler is given here. WireControls finds this child by the name "FireButton"
        // and subscribes AttemptShoot to its PointerDown, so the shot answers the press and not
        // the release; renaming the button breaks that lookup.
        var fireButton = UiBuilder.Button(fire, "FireButton", "", ButtonStyle.Danger);
        fireButton.Rect.Stretch();
        fireButton.GetComponent<Image>()!.Sprite = UiSprite.Circle();
        fireButton.GetComponent<Image>()!.BorderColor = Color4.White.WithAlpha(0.5f);
        fireButton.GetComponent<Image>()!.BorderWidth = 4;
        // The button was made with an empty text; the LanguageItem id supplies the word, so it
        // follows the active language.
        var fireLabel = fireButton.Label!;
        fireLabel.Owner.AddComponent<LanguageItem>().Id = "PlayFire";
        fireLabel.FontSize = 40;
        fireLabel.Color = Color4.White;
        play.BulletBaseContainer = fire;
        fire.SetActive(false);

        // Starts hidden, unlike the back button below, because the scene opens on the briefing,
        // where there is nothing to pause yet.
        var info = MenuKit.IconButton(c, "InfoButton", PauseIcon, play.PauseMenu, 96f);
        info.Rect.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(96, 96), new Vector2(1, 0));
        play.InfoButton = info.Owner;
        info.Owner.SetActive(false);

        var back = MenuKit.IconButton(c, "BackBtn", ShellArt.BackArrow, play.LeaveFromPause, 96f);
        back.Rect.Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(96, 96), new Vector2(0, 0));
        play.BackBtn = back.Owner;

        // Added after the play controls and before the three panels, so it dims the former and
        // stays behind the latter.
        var fade = UiBuilder.Image(c, "Fade", MenuKit.Night.WithAlpha(0.62f));
        fade.Rect.Stretch();
        play.Fade = fade.Owner;

        play.InfoPanel = Briefing(c, play);
        play.FailedPanel = Failure(c, play);
        play.SucceedPanel = Success(c, play);

        // Escape is a fixed key while ControlAction.Pause goes through the player's bindings; both
        // end in the same toggle. Enter is the only one registered with onlyOnTop.
        KeyShortcut.Add(c, Key.Escape, play.TogglePause);
        KeyShortcut.Add(c, Key.Enter, play.PlayFromBriefing, onlyOnTop: true);
        KeyShortcut.AddBound(c, ControlAction.Pause, play.TogglePause);
    }

    /// <summary>
    /// Four bars around a dot. Each bar is 36 long and centred 38 from the middle, so it runs from
    /// 20 to 56 and leaves the target visible in the gap, inside the 120 box.
    /// </summary>
    static SceneObject Crosshair(SceneObject c)
    {
        var o = new SceneObject("Crosshair", c);
        UiRect.Of(o).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var ink = Color4.White.WithAlpha(0.9f);
        foreach (var (name, pos, size) in new[]
        {
            ("Top", new Vector2(0, -38), new Vector2(4, 36)), ("Bottom", new Vector2(0, 38), new Vector2(4, 36)),
            ("Left", new Vector2(-38, 0), new Vector2(36, 4)), ("Right", new Vector2(38, 0), new Vector2(36, 4)),
        })
        {
            // The shadow is created before its bar so that it lies underneath, shifted by 2 right
            // and down, which keeps the white bar readable on a bright background.
            var shadow = UiBuilder.Image(o, name + "Shadow", Color4.Black.WithAlpha(0.5f));
            shadow.Rect.Place(new Vector2(0.5f, 0.5f), pos + new Vector2(2, 2), size);
            shadow.BlocksPointer = false;
            var bar = UiBuilder.Image(o, name, ink);
            bar.Rect.Place(new Vector2(0.5f, 0.5f), pos, size);
            bar.BlocksPointer = false;
        }
        var dot = UiBuilder.Image(o, "Dot", MenuKit.Theme.Danger, UiSprite.Circle());
        dot.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 8));
        dot.BlocksPointer = false;
        return o;
    }

    // The lens in one picture: black outside the circle, a thin rim on its edge, the glass darkening towards it.
    // One blended square instead of three over the lens: on a software rasteriser each costs a full pass.
    static readonly Lazy<UiSprite> lens = new(() =>
    {
        // The picture is 512 pixels square and is stretched over the 1080 unit lens box, so one
        // pixel covers about 2.1 units.
        const int n = 512;
        var px = new byte[n * n * 4];
        Vector3 black = Colour(Color4.FromHex("#020304")), rim = Colour(Color4.FromHex("#1c232b"));
        // Rows can be computed in parallel without a lock because each one writes only its own n *
        // 4 bytes of px and the other captured values are only read.
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                // Counts how many of 16 sample points in the pixel fall outside the glass and on
                // the rim. The counts become coverage in sixteenths, which smooths both edges.
                int outside = 0, onRim = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Sample position relative to the centre, from -0.5 to 0.5 across the
                        // picture, so the radii below are fractions of the lens box's width.
                        float dx = (x + (sx + 0.5f) / 4f) / n - 0.5f, dy = (y + (sy + 0.5f) / 4f) / n - 0.5f;
                        float d2 = dx * dx + dy * dy;
                        // Compared with the squared distance to spare a root: 0.245 is a radius of
                        // about 0.495, or 535 units in the 1080 box.
                        if (d2 > 0.245f) outside++;
                        // The rim reaches from 0.478 to 0.497 and so overlaps the start of the
                        // black at 0.495, which leaves no clear gap between them.
                        if (d2 > 0.478f * 0.478f && d2 < 0.497f * 0.497f) onRim++;
                    }
                // The darkening changes slowly, so one sample at the pixel's centre is enough for
                // it.
                float cx = (x + 0.5f) / n - 0.5f, cy = (y + 0.5f) / n - 0.5f;
                // Zero up to 62% of the half width, then rising to 1 at the edge. At a distance of
                // 0.405 this gives (0.81 - 0.62) / 0.38 = 0.5, and the shade is 0.5 * 0.5 * 0.9 =
                // 0.225, an alpha of 57.
                float v = Math.Clamp((MathF.Sqrt(cx * cx + cy * cy) / 0.5f - 0.62f) / 0.38f, 0f, 1f);
                float shade = v * v * 0.9f, mask = outside / 16f, ring = onRim / 16f;
                // Two layers are merged as if drawn in turn: the mask over the shade, then the rim
                // over both. Outside the circle mask is 1, so the result is opaque whatever the
                // shade.
                float under = mask + shade * (1f - mask);
                float a = ring + under * (1f - ring);
                // The weighted colours are divided by the total alpha because the pixel stores
                // colour and alpha separately. In the clear middle a is 0, and the test avoids a
                // division by zero that would give NaN.
                var c = a > 0f ? (rim * ring + black * under * (1f - ring)) / a : black;
                int i = (y * n + x) * 4;
                px[i] = (byte)MathF.Round(c.X * 255f);
                px[i + 1] = (byte)MathF.Round(c.Y * 255f);
                px[i + 2] = (byte)MathF.Round(c.Z * 255f);
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        });
        return UiSprite.FromPixels(n, n, px);
    });

    /// <summary>
    /// Drops the alpha, since the lens works out its own coverage and needs only the colour for its
    /// sums.
    /// </summary>
    static Vector3 Colour(Color4 c) => new(c.R, c.G, c.B);

    /// <summary>The scope's reticle inside its lens: hidden during a kill, while the lens stays black around.</summary>
    public const string ReticleName = "Reticle";

    /// <summary>
    /// The lens is a square of fixed size in the middle, with bars filling the rest of the window.
    /// WireControls later searches this tree for "Lens" and "Lens/Reticle", so those names and
    /// their nesting must stay.
    /// </summary>
    static SceneObject ScopeOverlay(SceneObject c)
    {
        var o = new SceneObject("ZoomImage", c);
        UiRect.Of(o).Stretch();
        var lensBox = new SceneObject("Lens", o);
        UiRect.Of(lensBox).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1080));
        var black = Color4.FromHex("#020304");
        Img(lensBox, "Mask", Color4.White, lens.Value).Rect.Stretch();
        // black from each edge of the lens outwards, far past any window shape (4:3 leaves room above and
        // below the lens, 21:9 beside it); the bars overlap at the corners
        const float Far = 40000f;
        // Each bar is anchored on the middle of one lens edge, with its pivot on the bar's own
        // opposite edge, so it can only grow away from the glass. MaskLeft, for example, has its
        // right side on the lens's left side, 540 from the centre.
        foreach (var (name, anchor, pivot, size) in new[]
        {
            ("MaskLeft", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(Far, Far)),
            ("MaskRight", new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(Far, Far)),
            ("MaskTop", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(Far, Far)),
            ("MaskBottom", new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(Far, Far)),
        })
            Img(lensBox, name, black).Rect.Place(anchor, Vector2.Zero, size, pivot);
        var reticle = new SceneObject(ReticleName, lensBox);
        UiRect.Of(reticle).Stretch();
        var line = Color4.FromHex("#0b0d10").WithAlpha(0.92f);
        Img(reticle, "Horizontal", line).Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040, 3));
        Img(reticle, "Vertical", line).Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, 1040));
        // The thick posts are 260 long and centred 390 out, so they cover 260 to 520 and end level
        // with the thin lines, whose half length is 520. The upper arm has none.
        Img(reticle, "PostLeft", line).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-390, 0), new Vector2(260, 12));
        Img(reticle, "PostRight", line).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(390, 0), new Vector2(260, 12));
        Img(reticle, "PostBottom", line).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 390), new Vector2(12, 260));
        // Marks at 38, 76, 114 and 152 below the centre, the even ones wider. ScopeMarks uses the
        // same step of 38 for the other three arms and leaves this one out, so change both
        // together.
        for (int i = 1; i <= 4; i++)
            Img(reticle, "Mark" + i, line).Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, i * 38), new Vector2(i % 2 == 0 ? 34 : 20, 3));
        Img(reticle, "Centre", MenuKit.Theme.Danger, UiSprite.Circle()).Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(7, 7));
        return o;
    }

    /// <summary>
    /// For pictures that are only looked at. They let the pointer through, otherwise a full-screen
    /// one such as the scope would swallow input meant for what lies beneath.
    /// </summary>
    static Image Img(SceneObject parent, string name, Color4 color, UiSprite? sprite = null)
    {
        var i = UiBuilder.Image(parent, name, color, sprite);
        i.BlocksPointer = false;
        return i;
    }

    // four short strokes around the middle, an X with its centre left open
    static readonly Lazy<UiSprite> hitMarker = new(() => ShellArt.Shape(64, (x, y) =>
    {
        // dx - dy and dx + dy are near zero along the two diagonals, which draws the X; the limits
        // on r cut it off at both ends and open the centre. A point at (0.7, 0.7) has r of about
        // 0.28 and is filled, while (0.5, 0.5) is not.
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        return r > 0.16f && r < 0.46f && (MathF.Abs(dx - dy) < 0.07f || MathF.Abs(dx + dy) < 0.07f);
    }));

    /// <summary>
    /// Two upright bars, each 0.2 wide with 0.16 between them, in coordinates from 0 to 1.
    /// </summary>
    static readonly Lazy<UiSprite> pauseIcon = new(() => ShellArt.Shape(64, (x, y) =>
        y > 0.18f && y < 0.82f && ((x > 0.22f && x < 0.42f) || (x > 0.58f && x < 0.78f))));
    static UiSprite PauseIcon => pauseIcon.Value;

    /// <summary>
    /// Assembles the parts first and adds the Slider last, when the fill and the knob it drives
    /// exist. The returned component sits on the column's root object, where WireControls also
    /// hangs the zoom value.
    /// </summary>
    static Slider ZoomSlider(SceneObject c, PlayScreenController play)
    {
        var o = new SceneObject("ZoomSlider", c);
        UiRect.Of(o).Place(new Vector2(0, 0.5f), new Vector2(60, 40), new Vector2(110, 640), new Vector2(0, 0.5f));
        var backing = UiBuilder.Image(o, "Backing", T.Panel, UiSprite.RoundedRectangle(55));
        backing.Rect.Stretch();
        backing.BorderColor = T.Line;
        var caption = MenuKit.Word(o, "ZoomCaption", "PlayZoom", T.SmallFontSize, T.TextMuted, HorizontalAlignment.Center);
        caption.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(200, 40));
        caption.ShadowColor = Color4.Black.WithAlpha(0.6f);

        var track = UiBuilder.Image(o, "Background", T.Track, UiSprite.RoundedRectangle(7));
        track.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 540));
        track.BorderColor = T.Line;
        track.BlocksPointer = false;
        // The fill and handle areas have the same centre and the same 540 height as the track, so
        // that the coloured part and the knob keep in step with it.
        var fillArea = new SceneObject("Fill Area", o);
        UiRect.Of(fillArea).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 540));
        var fill = UiBuilder.Image(fillArea, "Fill", T.Accent, UiSprite.RoundedRectangle(7));
        fill.BlocksPointer = false;
        var handleArea = new SceneObject("Handle Slide Area", o);
        UiRect.Of(handleArea).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 540));
        var knob = UiBuilder.Image(handleArea, "Handle", T.Text, UiSprite.Circle());
        // The anchors span the area's width, so a width delta of 0 means the full 84, while the
        // height is a plain 72.
        knob.Rect.SizeDelta = new Vector2(0, 72);
        knob.Rect.AnchorMin = new Vector2(0, 0);
        knob.Rect.AnchorMax = new Vector2(1, 0);
        knob.BorderColor = T.Accent;
        knob.BorderWidth = 5;

        // The whole column takes the pointer, so the finger need not find the thin track.
        var hit = o.AddComponent<Image>();
        // Fully transparent, it is there only to be hit by the pointer, so BlocksPointer is left
        // alone here.
        hit.Color = Color4.Clear;
        var slider = o.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.Rect;
        slider.HandleRect = knob.Rect;
        slider.TargetGraphic = knob;
        // The range is set before the value, so that 1 is already its lower end, matching the "1x"
        // WireControls writes first.
        slider.MinValue = 1;
        slider.MaxValue = 4;
        slider.SetValueWithoutNotify(1);
        // Subscribed last, and the start value is set without notice, because UpdateZoom must not
        // run while the controller has no ZoomSlider yet: BuildHud assigns it only after this
        // method returns.
        slider.ValueChanged.Subscribe(_ => play.UpdateZoom());
        return slider;
    }

    /// <summary>
    /// A centred panel with a coloured strip along its top that tells briefing, failure and success
    /// apart.
    /// </summary>
    static Image Panel(SceneObject c, string name, Vector2 size, Color4 rule)
    {
        var panel = UiBuilder.Panel(c, name);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), size);
        panel.BorderColor = T.Line;
        var top = UiBuilder.Image(panel.Owner, "Rule", rule);
        top.Rect.AnchorMin = new Vector2(0, 0);
        top.Rect.AnchorMax = new Vector2(1, 0);
        top.Rect.Pivot = new Vector2(0.5f, 0);
        // With the anchors spanning the panel, the width is the panel's minus 4: 1196 in a panel
        // of 1200, leaving 2 free at each side for the border.
        top.Rect.SizeDelta = new Vector2(-4, 6);
        top.Rect.AnchoredPosition = new Vector2(0, 2);
        top.BlocksPointer = false;
        return panel;
    }

    /// <summary>
    /// Measured from the panel's top left corner, so y is the distance down from its top edge.
    /// </summary>
    static Label Caption(SceneObject parent, string name, string wordId, float y, Color4 color, float size = 26)
    {
        var l = MenuKit.Word(parent, name, wordId, size, color);
        l.Rect.Place(new Vector2(0, 0), new Vector2(60, y), new Vector2(600, 40), new Vector2(0, 0));
        return l;
    }

    /// <summary>
    /// Starts empty for a HUD component to fill. Its width of 1080 leaves 60 on both sides of a
    /// 1200 panel, so a panel of another width needs another value. Long texts wrap and then
    /// shrink, down to size 20.
    /// </summary>
    static Label Body(SceneObject parent, string name, float y, float height, float size, Color4 color)
    {
        var l = MenuKit.Text(parent, name, "", size, color);
        l.Rect.Place(new Vector2(0, 0), new Vector2(60, y), new Vector2(1080, height), new Vector2(0, 0));
        l.WordWrap = true;
        l.ShrinkToFit = true;
        l.MinFontSize = 20;
        l.VerticalAlignment = VerticalAlignment.Top;
        return l;
    }

    /// <summary>
    /// The bar's lower edge is 40 above the panel's bottom, so the row takes the strip from 136 to
    /// 40 above it. Three buttons of 300 with gaps of 24 need 948 of the 1100 passed in.
    /// </summary>
    static void Row(SceneObject panel, float width, params (string Name, string WordId, ButtonStyle Style, Action OnClick)[] buttons)
    {
        var bar = new SceneObject("Buttons", panel);
        UiRect.Of(bar).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(width, 96), new Vector2(0.5f, 1));
        var row = MenuKit.ButtonRow(bar, 24);
        foreach (var (name, word, style, onClick) in buttons)
            MenuKit.Button(row, name, word, onClick, style).Rect.SizeDelta = new Vector2(300, 84);
    }

    /// <summary>
    /// Serves as the pause panel too, which is why the controller also gets the title and the start
    /// button's label, to reword them. From the top, the description takes 170 to 360, the goal box
    /// 380 to 550 and the buttons 584 to 680, so a taller block means moving those below it.
    /// </summary>
    static SceneObject Briefing(SceneObject c, PlayScreenController play)
    {
        var panel = Panel(c, "InfoPanel", new Vector2(1200, 720), T.Accent).Owner;
        play.InfoPanelTitle = Caption(panel, "InfoTitle", "PlayBriefing", 34, T.TextMuted, 28);
        var hud = panel.AddComponent<BeforeGameInfoHud>();
        hud.MainHeader = MenuKit.Text(panel, "MainHeader", "", 56, T.Accent);
        hud.MainHeader.Rect.Place(new Vector2(0, 0), new Vector2(60, 76), new Vector2(1080, 76), new Vector2(0, 0));
        hud.MainHeader.ShrinkToFit = true;
        hud.DescriptionText = Body(panel, "DescriptionText", 170, 190, 30, T.Text);
        var goalBox = MenuKit.Box(panel, "GoalBox", new Vector2(40, 380), new Vector2(1120, 170), T.Accent.WithAlpha(0.45f));
        var goalCaption = MenuKit.Word(goalBox.Owner, "GoalCaption", "PlayGoal", 26, T.Accent);
        goalCaption.Rect.Place(new Vector2(0, 0), new Vector2(24, 14), new Vector2(400, 36), new Vector2(0, 0));
        hud.SumText = MenuKit.Text(goalBox.Owner, "SumText", "", 30, T.Text);
        hud.SumText.Rect.Place(new Vector2(0, 0), new Vector2(24, 56), new Vector2(1070, 104), new Vector2(0, 0));
        hud.SumText.WordWrap = true;
        hud.SumText.ShrinkToFit = true;
        hud.SumText.MinFontSize = 20;
        hud.SumText.VerticalAlignment = VerticalAlignment.Top;
        Row(panel, 1100,
            ("MissionsButton", "PlayMissions", ButtonStyle.Secondary, play.LeaveFromPause),
            ("ControlsButton", "ControlsTitle", ButtonStyle.Secondary, play.OpenControls),
            ("PlayButton", "PlayStart", ButtonStyle.Primary, play.StartGame));
        // Row names its bar "Buttons" and the row made inside it has the same name, hence the
        // doubled path. This must follow the Row call, and a renamed button would stop the scene
        // from building.
        play.InfoPanelPlayButtonText = panel.Find("Buttons/Buttons/PlayButton")!.GetComponentInChildren<Label>(true);
        return panel;
    }

    /// <summary>The title across the top of an outcome panel, in the panel's colour.</summary>
    static void OutcomeHeader(SceneObject panel, string name, string wordId, Color4 color)
    {
        var title = MenuKit.Word(panel, name, wordId, 60, color);
        title.Rect.Place(new Vector2(0, 0), new Vector2(60, 40), new Vector2(1080, 80), new Vector2(0, 0));
        title.ShrinkToFit = true;
    }

    /// <summary>
    /// FailHud receives the two empty labels, a short reason in the box and a longer message below
    /// it. The message ends at 470 and the buttons start at 504.
    /// </summary>
    static SceneObject Failure(SceneObject c, PlayScreenController play)
    {
        var panel = Panel(c, "FailedPanel", new Vector2(1200, 640), T.Danger).Owner;
        OutcomeHeader(panel, "FailTitle", "PlayFailed", T.Danger);
        var hud = panel.AddComponent<FailHud>();
        var reasonBox = MenuKit.Box(panel, "ReasonBox", new Vector2(40, 150), new Vector2(1120, 120), T.Danger.WithAlpha(0.5f));
        var reasonCaption = MenuKit.Word(reasonBox.Owner, "ReasonCaption", "PlayFailReason", 26, T.TextMuted);
        reasonCaption.Rect.Place(new Vector2(0, 0), new Vector2(24, 12), new Vector2(400, 36), new Vector2(0, 0));
        hud.FailReasonText = MenuKit.Text(reasonBox.Owner, "FailReasonText", "", 36, T.Text);
        hud.FailReasonText.Rect.Place(new Vector2(0, 0), new Vector2(24, 52), new Vector2(1070, 56), new Vector2(0, 0));
        hud.FailReasonText.ShrinkToFit = true;
        hud.FailMessage = Body(panel, "FailMessage", 300, 170, 30, T.Text);
        Row(panel, 1100,
            ("FailArsenal", "PlayArsenal", ButtonStyle.Secondary, play.GoToWeaponsScreen),
            ("FailMissions", "PlayMissions", ButtonStyle.Secondary, play.GoToMissionsScreen),
            ("FailRetry", "PlayRetry", ButtonStyle.Primary, play.RestartMissions));
        return panel;
    }

    /// <summary>
    /// SuccessHud gets the message and three amounts laid out like a bill, with a rule above the
    /// total. The box ends at 530 and the buttons start at 564 in the 700 high panel.
    /// </summary>
    static SceneObject Success(SceneObject c, PlayScreenController play)
    {
        var panel = Panel(c, "SucceedPanel", new Vector2(1200, 700), T.Good).Owner;
        OutcomeHeader(panel, "SuccessTitle", "PlaySuccess", T.Good);
        // Built active, so the reward is fixed while the scene loads; the play screen hides it when it starts.
        var hud = panel.AddComponent<SuccessHud>();
        hud.SuccessMessage = Body(panel, "SuccessMessage", 140, 130, 30, T.Text);
        var box = MenuKit.Box(panel, "RewardBox", new Vector2(40, 290), new Vector2(1120, 240), MenuKit.Gold.WithAlpha(0.5f));
        Label Line(string name, string word, float y, float size, Color4 color)
        {
            // One line of the bill: the caption hangs on the box's left side and the amount on its
            // right. Inside the margins of 32 there are 1056 units, so 700 and 340 leave 16
            // between them. Only the amount is returned, showing "0" until it is set.
            var caption = MenuKit.Word(box.Owner, name + "Caption", word, size, T.TextMuted);
            caption.Rect.Place(new Vector2(0, 0), new Vector2(32, y), new Vector2(700, 56), new Vector2(0, 0));
            var value = MenuKit.Text(box.Owner, name, "0", size, color, HorizontalAlignment.Right);
            value.Rect.Place(new Vector2(1, 0), new Vector2(-32, y), new Vector2(340, 56), new Vector2(1, 0));
            return value;
        }
        hud.RewardText = Line("RewardText", "PlayRewardMission", 16, 32, T.Text);
        hud.HeadShotRewardText = Line("HeadShotRewardText", "PlayRewardHeadshot", 82, 32, T.Text);
        var rule = UiBuilder.Image(box.Owner, "TotalRule", T.Line);
        rule.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 152), new Vector2(1056, 2), new Vector2(0.5f, 0));
        hud.TotalRewardText = Line("TotalRewardText", "PlayRewardTotal", 164, 40, MenuKit.Gold);
        Row(panel, 1100,
            ("SuccessArsenal", "PlayArsenal", ButtonStyle.Secondary, play.GoToWeaponsScreen),
            ("SuccessRestart", "PlayRestart", ButtonStyle.Secondary, play.RestartMissions),
            ("SuccessContinue", "PlayContinue", ButtonStyle.Primary, play.GoToMissionsScreen));
        return panel;
    }
}
