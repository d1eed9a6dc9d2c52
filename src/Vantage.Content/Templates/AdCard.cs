using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>
/// The simulated advertisement: a full-screen card over everything, with the countdown, a progress bar for
/// videos and the close (or skip) button. Nothing behind it can be pressed while it is up.
/// </summary>
public static class AdCardTemplate
{
    public static SceneObject Build()
    {
        var t = MenuKit.Theme;
        var canvas = Canvas.Create("AdCard", MenuKit.AdSortOrder);
        var root = canvas.Owner;
        var shade = UiBuilder.Image(root, "AdShade", Color4.FromHex("#020305F2"));
        shade.Rect.Stretch();

        var card = UiBuilder.Panel(root, "AdPanel");
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 820), new Vector2(0.5f, 0.5f));

        var title = MenuKit.Text(card.Owner, "AdTitle", "", t.TitleFontSize, t.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(48, 34), new Vector2(900, 70), new Vector2(0, 0));

        // The "advertised" picture: a poster drawn in code.
        var art = UiBuilder.Image(card.Owner, "AdArt", Color4.White, UiSprite.Gradient(Color4.FromHex("#1D3B5C"), Color4.FromHex("#C0623A")));
        art.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(1184, 470), new Vector2(0.5f, 0));
        art.BlocksPointer = false;
        var sun = UiBuilder.Image(art.Owner, "AdSun", Color4.FromHex("#FFD27A"), UiSprite.Circle());
        sun.Rect.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var hills = UiBuilder.Image(art.Owner, "AdSkyline", Color4.White, ShellArt.Skyline(480, 160));
        hills.Rect.AnchorMin = new Vector2(0, 0.45f);
        hills.Rect.AnchorMax = new Vector2(1, 1);
        hills.Rect.SizeDelta = Vector2.Zero;
        var scope = MenuKit.Icon(art.Owner, "AdReticle", ShellArt.Reticle, Color4.White.WithAlpha(0.5f), 380);
        scope.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 380), new Vector2(0.5f, 0.5f));
        MenuKit.Title(art.Owner, new Vector2(0.5f, 0), new Vector2(0, 96), 84);

        var countdownRing = UiBuilder.Image(card.Owner, "AdCountdownRing", t.Track.WithAlpha(0.85f), UiSprite.Circle());
        countdownRing.Rect.Place(new Vector2(1, 0), new Vector2(-72, 148), new Vector2(96, 96), new Vector2(1, 0));
        countdownRing.BorderColor = t.Accent;
        countdownRing.BorderWidth = 5f;
        countdownRing.BlocksPointer = false;
        var countdown = MenuKit.Text(countdownRing.Owner, "AdCountdown", "", 44, t.Text, HorizontalAlignment.Center);
        countdown.Rect.Stretch();

        var progress = UiBuilder.Bar(card.Owner, "AdProgress", 0f);
        UiRect.Of(progress.Owner.Parent!).Place(new Vector2(0.5f, 0), new Vector2(0, 614), new Vector2(1184, 14), new Vector2(0.5f, 0));

        var hint = MenuKit.Text(card.Owner, "AdHint", "", t.FontSize, t.TextMuted);
        hint.Rect.Place(new Vector2(0, 1), new Vector2(48, -60), new Vector2(760, 80), new Vector2(0, 0.5f));
        hint.WordWrap = true;
        hint.ShrinkToFit = true;

        var controller = root.AddComponent<AdCardController>();
        // The caption follows the card's state (skip, then close), so it is not bound to one word.
        var close = UiBuilder.Button(card.Owner, "AdCloseButton", "");
        close.Clicked.Subscribe(controller.CloseClicked);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-48, -24), new Vector2(300, 76), new Vector2(1, 1));

        controller.Title = title;
        controller.Hint = hint;
        controller.Countdown = countdown;
        controller.CountdownBadge = countdownRing.Owner;
        controller.ProgressFill = progress;
        controller.CloseButton = close;
        // Escape is the close button: a video closed early counts as skipped; a card still counting down stays
        EscapeAction.Add(root, () => { if (AdService.Current.CanClose) controller.CloseClicked(); return true; });
        controller.CloseCaption = close.Label;
        controller.Art = scope.Rect;
        return root;
    }
}
