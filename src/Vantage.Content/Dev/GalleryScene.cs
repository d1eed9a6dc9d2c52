/*
 * Builds a demonstration screen: a lit street with 24 people, and over it a canvas of panels that
 * exercise the UI widgets. The street comes first because it creates the zoom camera, which is
 * then redirected into a render target shown by the scope panel. Each panel method creates its
 * widgets under the canvas root and subscribes its own handlers, keeping changing values in
 * captured locals rather than static fields. Handlers report through one callback that writes the
 * status bar's label, so that bar is built before the panels. The frame counter stands apart from
 * the canvas and draws itself in immediate mode.
 */
using System.Globalization;
using System.Numerics;
using Vantage.Engine;
using Vantage.Game;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Dev;

/// <summary>
/// Every widget of the UI toolkit in one finished-looking screen over the lit test street, with the zoom camera
/// shown in a framed widget. Widgets have names, so tests and the state file find them.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";
    /// <summary>
    /// Sets the number of bullet icons built, the total in the count text and the amount an empty
    /// clip refills to.
    /// </summary>
    public const int ClipSize = 14;
    /// <summary>
    /// Order matters: the dropdown reports an index, which is looked up in this same array to name
    /// the choice.
    /// </summary>
    public static readonly string[] Languages = ["English", "Español", "Deutsch", "Русский"];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    static UiTheme T => UiTheme.Default;
    /// <summary>
    /// Anchor (0, 0) is the parent's top left corner and y grows downwards, so positions placed
    /// from it count right and down.
    /// </summary>
    static readonly Vector2 TopLeft = Vector2.Zero;

    public static void Build(Runtime runtime)
    {
        // Must run before the tag lookup below, since it creates the camera tagged ZoomCam.
        TestStreet.Build(runtime, people: 24);
        // At 640 by 360 the picture has nearly the same shape as the 560 by 316 widget that shows
        // it, so it is hardly stretched.
        var scopeTarget = new RenderTarget(640, 360, "GalleryScope");
        if (runtime.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>() is { } zoom)
        {
            // The street gives this camera an inset rectangle in a corner of the screen; clearing
            // it leaves the render target as the place for its picture.
            zoom.TargetRect = null;
            zoom.Target = scopeTarget;
        }

        var canvas = Canvas.Create("GalleryCanvas");
        canvas.Owner.Tag = Tags.MainCanvas;
        var root = canvas.Owner;
        var status = StatusBar(root);
        // Handed to the panels as a delegate, so they can report without knowing the label. Each
        // message replaces the one before.
        void Say(string text) => status.Text = text;

        Crosshair(root);
        TopBar(root);
        SettingsPanel(root, Say);
        ScopePanel(root, scopeTarget);
        MissionPanel(root, Say);
        // Needs no canvas parent, because it draws from OnGui and has no widget of its own.
        new SceneObject("FrameCounter").AddComponent<FrameCounter>();
    }

    static Image Place(Image img, Vector2 pos, Vector2 size)
    {
        img.Rect.Place(TopLeft, pos, size);
        return img;
    }

    /// <summary>
    /// Creates a label and places it from the parent's top left corner. A null size or colour is
    /// passed on to UiBuilder as it is. Labels anchored elsewhere call UiBuilder directly.
    /// </summary>
    static Label Text(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float? fontSize = null,
        Color4? color = null, HorizontalAlignment align = HorizontalAlignment.Left)
    {
        var l = UiBuilder.Text(parent, name, text, fontSize, color, align);
        l.Rect.Place(TopLeft, pos, size);
        return l;
    }

    /// <summary>
    /// Returns the label rather than the bar, because the label's text is what the reporting
    /// callback changes.
    /// </summary>
    static Label StatusBar(SceneObject root)
    {
        var bar = UiBuilder.Panel(root, "StatusBar");
        bar.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(600, 64));
        var dot = UiBuilder.Image(bar.Owner, "StatusDot", T.Good, UiSprite.Circle());
        dot.Rect.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(14, 14));
        var label = UiBuilder.Text(bar.Owner, "StatusLabel", "Ready", T.SmallFontSize + 2, T.Text);
        // The left inset of 56 keeps the text clear of the dot; with 20 on the right, 524 of the
        // bar's 600 units remain for text.
        label.Rect.Stretch(56, 0, 20, 0);
        // Messages come from many handlers and differ in length, so a long one gets smaller type
        // instead of overrunning the bar.
        label.ShrinkToFit = true;
        return label;
    }

    static void Crosshair(SceneObject root)
    {
        var c = new SceneObject("Crosshair", root);
        UiRect.Of(c).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var ring = UiBuilder.Image(c, "Ring", Color4.Clear, UiSprite.Circle());
        // An inset of 14 on each side of the 72-unit box leaves a ring 44 across. Its fill is
        // clear, so only the border shows.
        ring.Rect.Stretch(14, 14, 14, 14);
        ring.BorderColor = Color4.White.WithAlpha(0.85f);
        ring.BorderWidth = 2.5f;
        // Each arm is 18 long and starts at the edge of the 72-unit box: left covers 0 to 18 and
        // right 54 to 72, leaving a gap of 36 around the aim point.
        foreach (var (name, pos, size) in new[]
                 {
                     ("Left", new Vector2(0, 35), new Vector2(18, 3)), ("Right", new Vector2(54, 35), new Vector2(18, 3)),
                     ("Top", new Vector2(35, 0), new Vector2(3, 18)), ("Bottom", new Vector2(35, 54), new Vector2(3, 18)),
                 })
            Place(UiBuilder.Image(c, name, Color4.White.WithAlpha(0.85f)), pos, size);
        // Text straight over the 3D view needs an outline to read on sky and road alike.
        var tag = UiBuilder.Text(c, "TargetTag", "Courier · 84 m", T.SmallFontSize, T.Text, HorizontalAlignment.Center);
        MenuKit.HangBelow(tag.Rect, 44, new Vector2(320, 36));
        tag.OutlineColor = Color4.Black.WithAlpha(0.8f);
        tag.OutlineWidth = 2;
        // Keeps the crosshair from catching presses in the middle of the screen. It reaches only
        // graphics that exist by now, so add new ones above this loop.
        foreach (var g in c.GetComponentsInChildren<Graphic>()) g.BlocksPointer = false;
    }

    static void TopBar(SceneObject root)
    {
        var bar = UiBuilder.Panel(root, "TopBar");
        // The anchors span the parent's top edge, so the width in SizeDelta is relative: -48
        // leaves a margin of 24 on each side. The height is a plain 84, putting the bar between 24
        // and 108 from the top.
        bar.Rect.AnchorMin = new Vector2(0, 0);
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0.5f, 0);
        bar.Rect.SizeDelta = new Vector2(-48, 84);
        bar.Rect.AnchoredPosition = new Vector2(0, 24);
        var o = bar.Owner;

        var title = UiBuilder.Text(o, "Title", "VANTAGE", T.TitleFontSize, T.Accent);
        title.Rect.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(260, 60));
        title.ShadowColor = Color4.Black.WithAlpha(0.6f);
        var sub = UiBuilder.Text(o, "Subtitle", "Widget gallery · test street", T.SmallFontSize, T.TextMuted);
        sub.Rect.Place(new Vector2(0, 0.5f), new Vector2(280, 2), new Vector2(420, 40));

        var wallet = new SceneObject("Wallet", o);
        // The pills take 190 + 150 + 300 plus two gaps of 14, which is 668 of the 760 units; right
        // alignment leaves the spare room on the left.
        UiRect.Of(wallet).Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(760, 56));
        var row = wallet.AddComponent<HorizontalLayout>();
        row.Spacing = 14;
        row.ChildAlignment = HorizontalAlignment.Right;
        row.ChildVerticalAlignment = VerticalAlignment.Middle;

        Pill(wallet, "CoinPill", "CoinText", "1 250", Color4.FromHex("#F5C542"), 190);
        Pill(wallet, "DiamondPill", "DiamondText", "15", Color4.FromHex("#56C7F0"), 150);
        var energy = Pill(wallet, "EnergyPill", "EnergyText", "3/5", T.Good, 300);
        var slider = UiBuilder.Slider(energy, "EnergySlider", 0, 5, 3, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(160, 28));
        slider.Interactable = false; // shows the amount, is not a control
        // Switching Interactable off brings in the disabled colour; white keeps the bar from
        // looking greyed out. The changed copy has to be assigned back to take effect.
        slider.Colors = slider.Colors with { Disabled = Color4.White };
        slider.HandleRect!.Owner.SetActive(false);
        slider.FillRect!.Owner.GetComponent<Image>()!.Color = T.Good;
        // The name must match the one given to Pill above, as a failed lookup is not handled.
        var text = energy.Find("EnergyText")!.GetComponent<Label>()!;
        // Pill stretched this label across the whole pill. Here it shrinks to the span from 212 to
        // 282 of the 300 units, to the right of the slider.
        text.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(70, 40), new Vector2(1, 0.5f));
        text.Alignment = HorizontalAlignment.Right;
    }

    /// <summary>
    /// Returns the pill's object so that a caller can add to it, as the energy pill does with its
    /// slider. The label has its own name so it can be found separately.
    /// </summary>
    static SceneObject Pill(SceneObject parent, string name, string textName, string amount, Color4 icon, float width)
    {
        var pill = UiBuilder.Image(parent, name, T.Track, UiSprite.RoundedRectangle(26));
        // Only the size is set, because the parent's HorizontalLayout decides the position.
        pill.Rect.SizeDelta = new Vector2(width, 52);
        pill.BorderColor = T.Line;
        var dot = UiBuilder.Image(pill.Owner, "Icon", icon, UiSprite.Circle());
        dot.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(28, 28));
        dot.BorderColor = Color4.White.WithAlpha(0.5f);
        var label = UiBuilder.Text(pill.Owner, textName, amount, T.FontSize, T.Text, HorizontalAlignment.Right);
        label.Rect.Stretch(48, 0, 20, 0);
        return pill.Owner;
    }

    /// <summary>
    /// Makes an empty row with its caption at the left; the caller adds the controls. The width of
    /// 576 is the 640-unit panel less 32 on each side, and y counts down from the panel's top.
    /// </summary>
    static SceneObject Row(SceneObject panel, string name, float y, string caption)
    {
        var row = new SceneObject(name, panel);
        UiRect.Of(row).Place(TopLeft, new Vector2(32, y), new Vector2(576, 64));
        var label = UiBuilder.Text(row, name + "Label", caption, T.FontSize, T.TextMuted);
        label.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 50));
        return row;
    }

    /// <summary>
    /// Starts at 176, just past the 170-unit caption. At the default width it ends at 476, and the
    /// value text begins at 486, so a wider slider would run into it.
    /// </summary>
    static Slider RowSlider(SceneObject row, string name, float min, float max, float value, bool whole, float width = 300)
    {
        var s = UiBuilder.Slider(row, name, min, max, value, whole);
        s.Rect.Place(new Vector2(0, 0.5f), new Vector2(176, 0), new Vector2(width, 48));
        return s;
    }

    static Label RowValue(SceneObject row, string name, string text)
    {
        var v = UiBuilder.Text(row, name, text, T.FontSize, T.Text, HorizontalAlignment.Right);
        v.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 50), new Vector2(1, 0.5f));
        return v;
    }

    /// <summary>
    /// Turns a fraction into a whole percentage, rounding as it formats: 0.456 gives "46%". The
    /// invariant culture keeps the result the same on every machine.
    /// </summary>
    static string Percent(float v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    static void SettingsPanel(SceneObject root, Action<string> say)
    {
        var panel = UiBuilder.Panel(root, "SettingsPanel");
        // Anchored to the full height of the left edge, so the height in SizeDelta is relative:
        // -156 is the 132 left free above plus a margin of 24 below. On a canvas 1080 high the
        // panel is 924 high.
        panel.Rect.AnchorMin = new Vector2(0, 0);
        panel.Rect.AnchorMax = new Vector2(0, 1);
        panel.Rect.Pivot = new Vector2(0, 0);
        panel.Rect.SizeDelta = new Vector2(640, -156);
        panel.Rect.AnchoredPosition = new Vector2(24, 132);
        var p = panel.Owner;

        Text(p, "SettingsTitle", "Settings", new Vector2(32, 24), new Vector2(400, 56), T.TitleFontSize * 0.8f);
        Text(p, "SettingsHint", "Sound, view and language", new Vector2(32, 76), new Vector2(500, 36), T.SmallFontSize, T.TextMuted);

        var music = Row(p, "MusicRow", 136, "Music");
        // The starting text is written by hand, not read from the slider, so it has to agree with
        // the slider's starting value. The same holds for the rows below.
        var musicValue = RowValue(music, "MusicValue", "80%");
        RowSlider(music, "MusicSlider", 0, 1, 0.8f, false).ValueChanged.Subscribe(v =>
        {
            musicValue.Text = Percent(v);
            say("Music volume " + Percent(v));
        });

        var effects = Row(p, "EffectsRow", 212, "Effects");
        var effectsValue = RowValue(effects, "EffectsValue", "60%");
        RowSlider(effects, "EffectsSlider", 0, 1, 0.6f, false).ValueChanged.Subscribe(v =>
        {
            effectsValue.Text = Percent(v);
            say("Effects volume " + Percent(v));
        });

        var zoom = Row(p, "ZoomRow", 288, "Zoom");
        var zoomValue = RowValue(zoom, "ZoomValue", "1x");
        // Whole steps from 1 to 8. The handler changes only the texts; the scope camera's lens is
        // not touched.
        RowSlider(zoom, "ZoomSlider", 1, 8, 1, true).ValueChanged.Subscribe(v =>
        {
            zoomValue.Text = v.ToString(CultureInfo.InvariantCulture) + "x";
            say("Zoom " + zoomValue.Text);
        });

        var blood = Row(p, "BloodRow", 364, "Blood");
        var bloodValue = RowValue(blood, "BloodValue", "On");
        // A range of 0 to 1 in whole steps turns the slider into a switch. The value is therefore
        // exactly 0 or 1, which makes the equality test in the handler sound.
        RowSlider(blood, "BloodSlider", 0, 1, 1, true, width: 110).ValueChanged.Subscribe(v =>
        {
            bloodValue.Text = v == 1 ? "On" : "Off";
            say("Blood effects " + bloodValue.Text.ToLowerInvariant());
        });

        Place(UiBuilder.Image(p, "Divider", T.Line), new Vector2(32, 452), new Vector2(576, 2));

        var language = Row(p, "LanguageRow", 476, "Language");
        var dropdown = UiBuilder.Dropdown(language, "LanguageDropdown", Languages);
        dropdown.Rect.Place(new Vector2(0, 0.5f), new Vector2(176, 0), new Vector2(400, 60));
        dropdown.ValueChanged.Subscribe(i => say("Language: " + Languages[i]));

        var exchange = Row(p, "ExchangeRow", 556, "Exchange");
        var field = UiBuilder.InputField(exchange, "DiamondField", "Diamonds");
        field.Rect.Place(new Vector2(0, 0.5f), new Vector2(176, 0), new Vector2(200, 60));
        // The parse below relies on this filter and on the length limit: four digits give at most
        // 9999, so the result stays at or under 199980 and cannot overflow.
        field.CharacterFilter = InputField.DigitsOnly;
        field.MaxLength = 4;
        var coins = UiBuilder.Text(exchange, "ExchangeResult", "= 0 coins", T.FontSize, T.Accent, HorizontalAlignment.Right);
        coins.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(190, 50), new Vector2(1, 0.5f));
        field.ValueChanged.Subscribe(t =>
        {
            // An emptied field counts as zero, since int.Parse throws on an empty string. Typing
            // 25 shows "= 500 coins".
            int n = t.Length == 0 ? 0 : int.Parse(t, CultureInfo.InvariantCulture);
            coins.Text = $"= {n * 20} coins";
        });
        // The coin amount follows each change, while the status bar hears of the exchange only
        // when editing ends.
        field.EditEnded.Subscribe(t => say(t.Length == 0 ? "Exchange cleared" : $"Exchange {t} diamonds"));

        var hint = Text(p, "SettingsNote",
            "Drag a slider, pick a language or type an amount: the status bar reports every change. " +
            "Hold the fire button to spend a bullet.", new Vector2(32, 648), new Vector2(576, 100), T.SmallFontSize, T.TextMuted);
        hint.WordWrap = true;
        hint.VerticalAlignment = VerticalAlignment.Top;

        var buttons = new SceneObject("SettingsButtons", p);
        // Pinned to the panel's bottom left corner, so the buttons follow the panel's height.
        // Three buttons of 180 and two gaps of 16 fill 572 of the 576 units.
        UiRect.Of(buttons).Place(new Vector2(0, 1), new Vector2(32, -32), new Vector2(576, 64), new Vector2(0, 1));
        var row = buttons.AddComponent<HorizontalLayout>();
        row.Spacing = 16;
        var apply = UiBuilder.Button(buttons, "ApplyButton", "Apply");
        apply.Rect.SizeDelta = new Vector2(180, 64);
        apply.Clicked.Subscribe(() => say("Settings applied"));
        var reset = UiBuilder.Button(buttons, "ResetButton", "Reset", ButtonStyle.Secondary);
        reset.Rect.SizeDelta = new Vector2(180, 64);
        reset.Clicked.Subscribe(() =>
        {
            // These values repeat the starting values given above and must be changed with them.
            // Sliders are found by name, and First throws when none matches. The value texts are
            // not set here; they depend on each slider's ValueChanged handler. Language and
            // exchange amount stay as they are.
            foreach (var (name, v) in new[] { ("MusicSlider", 0.8f), ("EffectsSlider", 0.6f), ("ZoomSlider", 1f), ("BloodSlider", 1f) })
                p.GetComponentsInChildren<Slider>().First(s => s.Owner.Name == name).Value = v;
            // Comes after the loop so that it replaces any message the slider handlers have
            // written.
            say("Settings reset");
        });
        var locked = UiBuilder.Button(buttons, "LockedButton", "Locked", ButtonStyle.Secondary);
        locked.Rect.SizeDelta = new Vector2(180, 64);
        locked.Interactable = false;
    }

    /// <summary>
    /// The target has to be the one the zoom camera renders into; the panel only displays it.
    /// </summary>
    static void ScopePanel(SceneObject root, RenderTarget target)
    {
        var panel = UiBuilder.Panel(root, "ScopePanel");
        panel.Rect.Place(new Vector2(1, 0), new Vector2(-24, 132), new Vector2(600, 404));
        var p = panel.Owner;
        Text(p, "ScopeTitle", "Scope camera", new Vector2(28, 14), new Vector2(400, 44), T.FontSize);
        Text(p, "ScopeZoom", "x10", new Vector2(472, 14), new Vector2(100, 44), T.FontSize, T.Accent, HorizontalAlignment.Right);

        // White leaves the camera picture untinted.
        var view = UiBuilder.Image(p, "ScopeView", Color4.White);
        view.Rect.Place(TopLeft, new Vector2(20, 64), new Vector2(560, 316));
        view.TextureSource = target;
        view.BorderColor = T.Line;
        var v = view.Owner;
        // A thin reticle over the picture.
        var ring = UiBuilder.Image(v, "ScopeRing", Color4.Clear, UiSprite.Circle());
        ring.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        ring.BorderColor = Color4.Black.WithAlpha(0.75f);
        ring.BorderWidth = 3;
        // Both lines are 2 thick and centred on the picture: 157 + 1 is half of 316, and 279 + 1
        // is half of 560.
        Place(UiBuilder.Image(v, "ScopeLineH", Color4.Black.WithAlpha(0.7f)), new Vector2(0, 157), new Vector2(560, 2));
        Place(UiBuilder.Image(v, "ScopeLineV", Color4.Black.WithAlpha(0.7f)), new Vector2(279, 0), new Vector2(2, 316));
        foreach (var g in v.GetComponentsInChildren<Graphic>()) g.BlocksPointer = false;
    }

    static void MissionPanel(SceneObject root, Action<string> say)
    {
        var panel = UiBuilder.Panel(root, "MissionPanel");
        // Hangs from the right edge at full height. The relative height of -584 is the 560 left
        // free above, which clears the scope panel ending at 536, plus 24 below.
        panel.Rect.AnchorMin = new Vector2(1, 0);
        panel.Rect.AnchorMax = new Vector2(1, 1);
        panel.Rect.Pivot = new Vector2(1, 0);
        panel.Rect.SizeDelta = new Vector2(600, -584);
        panel.Rect.AnchoredPosition = new Vector2(-24, 560);
        var p = panel.Owner;

        // A warm wash behind the heading, fading out to the right.
        var wash = UiBuilder.Image(p, "MissionHeader", Color4.White,
            UiSprite.Gradient(T.Accent.WithAlpha(0.22f), T.Accent.WithAlpha(0f), vertical: false));
        wash.Rect.Place(TopLeft, new Vector2(2, 12), new Vector2(596, 88));
        wash.BlocksPointer = false;
        Text(p, "MissionNumber", "MISSION 3/5", new Vector2(28, 18), new Vector2(300, 34), T.SmallFontSize, T.Accent);
        Text(p, "MissionTitle", "Market Street", new Vector2(28, 48), new Vector2(540, 48), T.FontSize * 1.2f);
        var description = Text(p, "MissionDescription",
            "Find the courier in the grey coat before he reaches the crossing. Do not fire while he talks to the guard.",
            new Vector2(28, 100), new Vector2(544, 92), T.SmallFontSize, T.TextMuted);
        description.WordWrap = true;
        description.VerticalAlignment = VerticalAlignment.Top;

        Text(p, "ClipLabel", "Clip", new Vector2(28, 200), new Vector2(120, 36), T.SmallFontSize, T.TextMuted);
        var holder = new SceneObject("BulletHolder", p);
        UiRect.Of(holder).Place(TopLeft, new Vector2(140, 200), new Vector2(300, 36));
        var layout = holder.AddComponent<HorizontalLayout>();
        // Each 16-unit bullet advances by 12, so 14 of them take 14 * 16 - 13 * 4 = 172 of the
        // holder's 300 units.
        layout.Spacing = -4; // the icons overlap as the clip grows
        layout.ChildVerticalAlignment = VerticalAlignment.Middle;
        var bullets = new List<Image>();
        for (int i = 0; i < ClipSize; i++)
        {
            var b = UiBuilder.Image(holder, $"Bullet{i}", Color4.White, UiSprite.RoundedRectangle(7));
            b.Rect.SizeDelta = new Vector2(16, 34);
            // The dark edge keeps overlapping bullets apart to the eye.
            b.BorderColor = T.Track;
            b.BorderWidth = 3;
            bullets.Add(b);
        }
        var count = Text(p, "ClipCount", "", new Vector2(452, 200), new Vector2(120, 36), T.SmallFontSize, T.Text, HorizontalAlignment.Right);
        // Captured by both ShowClip and the fire handler, so it lives as long as the button does.
        // Call ShowClip after changing it, as nothing else updates the icons.
        int left = 9;
        void ShowClip()
        {
            // Bullets below the count are white and the rest dim: with 9 left, icons 0 to 8 are
            // white, 9 to 13 are dim, and the text reads "9/14".
            for (int i = 0; i < bullets.Count; i++)
                bullets[i].Color = i < left ? Color4.White : new Color4(0, 0, 0, 0.3f);
            count.Text = $"{left}/{ClipSize}";
        }
        // Gives the icons and the still empty count text their first state.
        ShowClip();

        Text(p, "ProgressLabel", "Targets", new Vector2(28, 246), new Vector2(160, 36), T.SmallFontSize, T.TextMuted);
        var progress = UiBuilder.Bar(p, "ProgressBar", 1f / 3f, T.Good);
        // The returned image sits inside the bar, so the whole bar is moved through its parent's
        // rectangle. At y 256 its 16 units are centred on the 36-unit label at 246.
        progress.Owner.Parent!.GetComponent<UiRect>()!.Place(TopLeft, new Vector2(140, 256), new Vector2(300, 16));
        Text(p, "ProgressValue", "1 of 3", new Vector2(452, 246), new Vector2(120, 36), T.SmallFontSize, T.Text, HorizontalAlignment.Right);

        var buttons = new SceneObject("MissionButtons", p);
        UiRect.Of(buttons).Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(544, 72), new Vector2(0, 1));
        var row = buttons.AddComponent<HorizontalLayout>();
        row.Spacing = 16;
        var fire = UiBuilder.Button(buttons, "FireButton", "Hold to fire", ButtonStyle.Danger);
        fire.Rect.SizeDelta = new Vector2(264, 72);
        // Acts on the press itself, once per press however long it is held. From 1 the count drops
        // to 0 and the empty clip is shown; the next press refills it to 14 instead of spending a
        // bullet.
        fire.PointerDown.Subscribe(() =>
        {
            left = left > 0 ? left - 1 : ClipSize;
            ShowClip();
            fire.Label!.Text = "Firing";
            say("Fire held");
        });
        // Only restores the caption and reports; the clip changes on the press alone.
        fire.PointerUp.Subscribe(() =>
        {
            fire.Label!.Text = "Hold to fire";
            say("Fire released");
        });
        var play = UiBuilder.Button(buttons, "PlayButton", "Play");
        play.Rect.SizeDelta = new Vector2(264, 72);
        play.Clicked.Subscribe(() => say("Play pressed"));
    }

    /// <summary>Counts frames per second of real time and shows the count with an immediate-mode label.</summary>
    public sealed class FrameCounter : Behaviour
    {
        double windowStart;
        /// <summary>
        /// The first counts the window in progress, the second keeps the last finished count; zero
        /// there means that no window has finished yet.
        /// </summary>
        int frames, shown;

        protected override void OnUpdate()
        {
            frames++;
            double now = GameTime.RealTimeSinceStartup;
            // A window closes on the first frame at least one second after it began. The count is
            // shown as it stands, not divided by the exact duration.
            if (now - windowStart < 1) return;
            shown = frames;
            frames = 0;
            // Starting from now rather than adding one second means a long stall is not followed
            // by a run of very short windows.
            windowStart = now;
        }

        protected override void OnGui()
        {
            var size = Owner.Runtime.Input.ScreenSize;
            // The measurements are written for a screen 1080 high and scaled by its real height:
            // at 2160 the factor is 2, so the label is 600 wide and starts 104 down.
            float s = size.Y / 1080f;
            // In the middle of the top bar, where it reads against the panel colour.
            ImmediateGui.Label(new PixelRect(size.X * 0.5f - 150 * s, 52 * s, 300 * s, 30 * s),
                shown > 0 ? $"{shown} fps · immediate label" : "immediate label", 22 * s, UiTheme.Default.TextMuted,
                HorizontalAlignment.Center);
        }
    }
}
