using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Kit;

/// <summary>The menus' building blocks in one palette and one type scale: canvases, localized texts and buttons, the backdrop.</summary>
public static class MenuKit
{
    public static UiTheme Theme => MenuPalette.Theme;

    // Short names for the palette's colours (the palette itself lives in MenuPalette).
    public static Color4 Night => MenuPalette.Night;
    public static Color4 Dusk => MenuPalette.Dusk;
    public static Color4 Haze => MenuPalette.Haze;
    public static Color4 Gold => MenuPalette.Gold;
    public static Color4 Cyan => MenuPalette.Cyan;
    public static Color4 EnergyGreen => MenuPalette.EnergyGreen;

    public const int ScreenSortOrder = 0;
    public const int PopupSortOrder = 100;
    public const int AdSortOrder = 20000;

    /// <summary>A screen's root canvas, tagged as the scene's main canvas.</summary>
    public static Canvas ScreenCanvas(string name = "MainCanvas", int sortOrder = ScreenSortOrder)
    {
        var canvas = Canvas.Create(name, sortOrder);
        canvas.Owner.Tag = Tags.MainCanvas;
        return canvas;
    }

    /// <summary>Hangs a widget centred under its parent's bottom edge, <paramref name="gap"/> below it (a caption or a strip).</summary>
    public static void HangBelow(UiRect rect, float gap, Vector2 size) =>
        rect.Place(new Vector2(0.5f, 1), new Vector2(0, gap), size, new Vector2(0.5f, 0));

    /// <summary>A label showing a UI word; the scene's text is the id until the word is looked up.</summary>
    public static Label Word(SceneObject parent, string name, string wordId, float? size = null, Color4? color = null,
        HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        var label = UiBuilder.Text(parent, name, wordId, size, color, alignment);
        label.Owner.AddComponent<LanguageItem>().Id = wordId;
        return label;
    }

    public static Label Text(SceneObject parent, string name, string text, float? size = null, Color4? color = null,
        HorizontalAlignment alignment = HorizontalAlignment.Left) => UiBuilder.Text(parent, name, text, size, color, alignment);

    /// <summary>A button whose caption is a UI word.</summary>
    public static Button Button(SceneObject parent, string name, string wordId, Action onClick, ButtonStyle style = ButtonStyle.Primary)
    {
        var button = UiBuilder.Button(parent, name, wordId, style);
        button.Label!.Owner.AddComponent<LanguageItem>().Id = wordId;
        button.Clicked.Subscribe(onClick);
        return button;
    }

    /// <summary>
    /// A button of a menu bar, optionally with an icon <paramref name="iconSize"/> across, <paramref name="inset"/>
    /// in from its left edge, before the caption.
    /// </summary>
    public static Button BarButton(SceneObject row, string name, string wordId, Action onClick, ButtonStyle style, Vector2 size,
        UiSprite? icon, float iconSize, float inset)
    {
        var b = Button(row, name, wordId, onClick, style);
        b.Rect.SizeDelta = size;
        if (icon != null)
        {
            var mark = Icon(b.Owner, "Icon", icon, style == ButtonStyle.Primary ? Theme.OnAccent : Theme.Text, iconSize);
            mark.Rect.Place(new Vector2(0, 0.5f), new Vector2(inset, 0), new Vector2(iconSize, iconSize), new Vector2(0, 0.5f));
            b.Label!.Rect.Stretch(inset + iconSize + 8, 0, inset - 8, 0);
        }
        return b;
    }

    /// <summary>A square button showing an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, UiSprite icon, Action onClick, float size = 72f,
        ButtonStyle style = ButtonStyle.Secondary, Color4? iconColor = null, bool round = false)
    {
        var o = new SceneObject(name, parent);
        UiRect.Of(o).SizeDelta = new Vector2(size, size);
        var img = o.AddComponent<Image>();
        img.Sprite = round ? UiSprite.Circle() : UiSprite.RoundedRectangle(Theme.Corner);
        img.Color = style switch { ButtonStyle.Primary => Theme.Accent, ButtonStyle.Danger => Theme.Danger, _ => Theme.PanelRaised };
        if (style == ButtonStyle.Secondary) img.BorderColor = Theme.Line;
        var mark = UiBuilder.Image(o, "Icon", iconColor ?? (style == ButtonStyle.Secondary ? Theme.Text : Theme.OnAccent), icon);
        mark.Rect.Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        mark.BlocksPointer = false;
        var button = o.AddComponent<Button>();
        button.Clicked.Subscribe(onClick);
        return button;
    }

    public static Image Icon(SceneObject parent, string name, UiSprite sprite, Color4 color, float size)
    {
        var img = UiBuilder.Image(parent, name, color, sprite);
        img.Rect.SizeDelta = new Vector2(size, size);
        img.BlocksPointer = false;
        return img;
    }

    /// <summary>A raised box inside a panel, placed from its top-left corner; its edge is the theme's line unless given.</summary>
    public static Image Box(SceneObject parent, string name, Vector2 at, Vector2 size, Color4? border = null)
    {
        var box = UiBuilder.Image(parent, name, Theme.PanelRaised, UiSprite.RoundedRectangle(Theme.Corner));
        box.Rect.Place(new Vector2(0, 0), at, size, new Vector2(0, 0));
        box.BorderColor = border ?? Theme.Line;
        box.BlocksPointer = false;
        return box;
    }

    /// <summary>
    /// The night city behind the menus: a dusk sky, a low haze and the skyline, with the scope mark. It is one
    /// still layer (drawn once into a picture and then reused); put other still art of the screen under it.
    /// </summary>
    public static SceneObject Backdrop(SceneObject parent, bool reticle = true)
    {
        var canvas = new SceneObject("Backdrop", parent);
        UiRect.Of(canvas).Stretch();
        canvas.AddComponent<StaticLayer>();
        var sky = UiBuilder.Image(canvas, "Sky", Color4.White, UiSprite.Gradient(Night, Dusk));
        sky.Rect.Stretch();
        sky.BlocksPointer = false;
        Band(canvas, "Haze", UiSprite.Gradient(Dusk.WithAlpha(0f), Haze.WithAlpha(0.55f)), 0.45f, 0.8f);
        Band(canvas, "Skyline", Skyline, 0.47f, 1f);
        // The street below the skyline falls into shadow, so the controls over it read clearly.
        Band(canvas, "Ground", UiSprite.Gradient(Night.WithAlpha(0f), Night.WithAlpha(0.92f)), 0.6f, 1f);
        if (!reticle) return canvas;
        var scope = UiBuilder.Image(canvas, "Reticle", Theme.Accent.WithAlpha(0.16f), ShellArt.Reticle);
        scope.Rect.Place(new Vector2(0.76f, 0.4f), Vector2.Zero, new Vector2(760, 760), new Vector2(0.5f, 0.5f));
        scope.BlocksPointer = false;
        return canvas;
    }

    /// <summary>A full-width band of the backdrop between two heights (fractions of the canvas, from the top).</summary>
    static void Band(SceneObject canvas, string name, UiSprite sprite, float top, float bottom)
    {
        var band = UiBuilder.Image(canvas, name, Color4.White, sprite);
        band.Rect.AnchorMin = new Vector2(0, top);
        band.Rect.AnchorMax = new Vector2(1, bottom);
        band.Rect.SizeDelta = Vector2.Zero;
        band.BlocksPointer = false;
    }

    /// <summary>The centred row of buttons inside a menu bar.</summary>
    public static SceneObject ButtonRow(SceneObject bar, float spacing)
    {
        var row = new SceneObject("Buttons", bar);
        UiRect.Of(row).Stretch(24, 0, 24, 0);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ChildAlignment = HorizontalAlignment.Center;
        layout.ChildVerticalAlignment = VerticalAlignment.Middle;
        return row;
    }

    // Drawn once for every runtime in the process (test hosts run side by side).
    static readonly Lazy<UiSprite> skyline = new(() => ShellArt.Skyline());
    static UiSprite Skyline => skyline.Value;

    static readonly Lazy<UiSprite> title = new(() => ShellArt.Title());
    static UiSprite TitleArt => title.Value;

    /// <summary>The game's name in its own drawn letters, <paramref name="size"/> units tall, with a shadow and an accent rule under it.</summary>
    public static void Title(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var art = new Vector2(ShellArt.TitleWidth("VANTAGE", size), size);
        var shadow = UiBuilder.Image(parent, "TitleShadow", Color4.Black.WithAlpha(0.55f), TitleArt);
        shadow.Rect.Place(anchor, position + new Vector2(0, size * 0.06f), art, new Vector2(0.5f, 0.5f));
        shadow.BlocksPointer = false;
        var letters = UiBuilder.Image(parent, "Title", Color4.White, TitleArt);
        letters.Rect.Place(anchor, position, art, new Vector2(0.5f, 0.5f));
        letters.BlocksPointer = false;
        var rule = UiBuilder.Image(parent, "TitleRule", Theme.Accent);
        rule.Rect.Place(anchor, position + new Vector2(0, size * 0.9f), new Vector2(art.X * 0.46f, 7), new Vector2(0.5f, 0.5f));
        rule.BlocksPointer = false;
    }

    /// <summary>
    /// A popup: its own canvas above the screen, a dim layer over everything behind it that also takes the
    /// pointer, and a centred panel with a title and a close button. Returns the root and the panel.
    /// </summary>
    public static (SceneObject Root, SceneObject Panel) Popup(string name, string titleWordId, Vector2 size, Action<SceneObject> close)
    {
        var canvas = Canvas.Create(name, PopupSortOrder);
        var root = canvas.Owner;
        var dim = UiBuilder.Image(root, "Dim", Theme.Backdrop);
        dim.Rect.Stretch();
        var panel = UiBuilder.Panel(root, "Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        panel.Owner.AddComponent<UiGroup>();
        panel.Owner.AddComponent<PopIn>();
        var header = UiBuilder.Image(panel.Owner, "Header", Theme.PanelRaised, UiSprite.RoundedRectangle(Theme.Corner * 1.5f));
        header.Rect.AnchorMin = new Vector2(0, 0);
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.Pivot = new Vector2(0.5f, 0);
        header.Rect.SizeDelta = new Vector2(-4, 96);
        header.Rect.AnchoredPosition = new Vector2(0, 2);
        var accent = UiBuilder.Image(panel.Owner, "HeaderRule", Theme.Accent);
        accent.Rect.AnchorMin = new Vector2(0, 0);
        accent.Rect.AnchorMax = new Vector2(1, 0);
        accent.Rect.Pivot = new Vector2(0.5f, 0);
        accent.Rect.SizeDelta = new Vector2(-4, 4);
        accent.Rect.AnchoredPosition = new Vector2(0, 98);
        var title = Word(panel.Owner, "Title", titleWordId, Theme.TitleFontSize, Theme.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(40, 50), new Vector2(size.X - 160, 80), new Vector2(0, 0.5f));
        var closeButton = IconButton(panel.Owner, name + "Close", ShellArt.Cross, () => close(root), 64f);
        closeButton.Rect.Place(new Vector2(1, 0), new Vector2(-26, 16), new Vector2(64, 64), new Vector2(1, 0));
        EscapeAction.Add(root, () => close(root));
        return (root, panel.Owner);
    }

    /// <summary>A vertical run of rows inside a panel, starting under its header.</summary>
    public static SceneObject Rows(SceneObject panel, float top = 130f, float spacing = 22f, float side = 48f)
    {
        var o = new SceneObject("Rows", panel);
        UiRect.Of(o).Stretch(side, top, side, 40);
        var layout = o.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.StretchAcross = true;
        return o;
    }

    /// <summary>An empty row of a given height for <see cref="Rows"/>.</summary>
    public static SceneObject Row(SceneObject rows, string name, float height)
    {
        var o = new SceneObject(name, rows);
        UiRect.Of(o).SizeDelta = new Vector2(100, height);
        return o;
    }
}
