using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The main menu: the night city and the title, the top bar, the button bar that slides in from below,
/// the language choice and the social pages.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    public static void Build(Runtime runtime)
    {
        var t = MenuKit.Theme;
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        var still = MenuKit.Backdrop(c, reticle: false);
        var scope = MenuKit.Icon(still, "MenuReticle", ShellArt.Reticle, t.Accent.WithAlpha(0.22f), 700);
        scope.Rect.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(700, 700), new Vector2(0.5f, 0.5f));
        MenuKit.Title(still, new Vector2(0.5f, 0.4f), Vector2.Zero, 132);

        var controller = c.AddComponent<MainMenuController>();
        controller.SettingsPopup = Resources.LoadTemplate(ShellTemplates.SettingsPopup);

        TopBar.Add(c);

        var back = MenuKit.IconButton(c, "BackBtn", ShellArt.BackArrow, () => { }, 76f);
        back.Rect.Place(new Vector2(0, 0), new Vector2(28, 24), new Vector2(76, 76), new Vector2(0, 0));
        controller.BackBtn = back.Owner;

        // The button bar, sliding in from below the window.
        var bar = UiBuilder.Panel(c, "BottomMenu");
        bar.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 300), new Vector2(1560, 140), new Vector2(0.5f, 1));
        bar.Owner.AddComponent<UiGroup>();
        var row = MenuKit.ButtonRow(bar.Owner, 24);
        var play = BarButton(row, "PlayButton", "MainPlay", controller.WeaponScreenBtnClicked, ButtonStyle.Primary, 380, ShellArt.PlayTriangle);
        play.Label!.FontSize = 40;
        BarButton(row, "ArsenalButton", "MainArsenal", controller.WeaponScreenBtnClicked, ButtonStyle.Secondary, 270, null);
        BarButton(row, "SettingsButton", "MainSettings", controller.OpenSettingsPopup, ButtonStyle.Secondary, 280, ShellArt.Gear);
        BarButton(row, "MoreGamesButton", "MainMoreGames", controller.MoreGame, ButtonStyle.Secondary, 270, null);
        // Only a desktop host can close its window, and it asks first.
        if (runtime.GetService<ApplicationQuit>() != null)
        {
            var confirm = c.AddComponent<QuitConfirm>();
            BarButton(row, "QuitButton", "MainQuit", confirm.Toggle, ButtonStyle.Secondary, 200, null);
            confirm.Question = QuitQuestion(c, controller);
            KeyShortcut.Add(c, Key.Escape, confirm.Toggle);
        }
        var slide = bar.Owner.AddComponent<BoolAnimator>();
        slide.Parameter = MainMenuController.OpenParameter;
        slide.Duration = 0.45f;
        slide.ClosedPosition = new Vector2(0, 300);
        slide.OpenPosition = new Vector2(0, -36);
        controller.BottomMenuAC = slide;

        // The language, bottom left above the bar, on a plate that keeps it readable over the lit skyline.
        Plate(c, "LanguagePlate", new Vector2(0, 1), new Vector2(30, -198), new Vector2(416, 140));
        var language = MenuKit.Word(c, "LanguageCaption", "MainLanguage", t.SmallFontSize, t.TextMuted);
        language.Rect.Place(new Vector2(0, 1), new Vector2(48, -286), new Vector2(380, 36), new Vector2(0, 1));
        language.ShadowColor = MenuKit.Night.WithAlpha(0.9f);
        var dropdown = UiBuilder.Dropdown(c, "LanguageDropdown", []);
        dropdown.Rect.Place(new Vector2(0, 1), new Vector2(48, -212), new Vector2(380, 68), new Vector2(0, 1));
        dropdown.Owner.AddComponent<LanguageDropdown>();

        // The social pages, bottom right above the bar.
        Plate(c, "FollowPlate", new Vector2(1, 1), new Vector2(-30, -198), new Vector2(290, 140));
        var follow = MenuKit.Word(c, "FollowCaption", "MainFollowUs", t.SmallFontSize, t.TextMuted, HorizontalAlignment.Right);
        follow.Rect.Place(new Vector2(1, 1), new Vector2(-48, -286), new Vector2(380, 36), new Vector2(1, 1));
        follow.ShadowColor = MenuKit.Night.WithAlpha(0.9f);
        var facebook = MenuKit.IconButton(c, "FacebookButton", ShellArt.SocialF, controller.Facebook, 68f, round: true);
        facebook.Rect.Place(new Vector2(1, 1), new Vector2(-132, -212), new Vector2(68, 68), new Vector2(1, 1));
        var twitter = MenuKit.IconButton(c, "TwitterButton", ShellArt.SocialBird, controller.Twitter, 68f, round: true);
        twitter.Rect.Place(new Vector2(1, 1), new Vector2(-48, -212), new Vector2(68, 68), new Vector2(1, 1));

        // The build's version, small in the corner under the bar, for players quoting it in a report.
        var version = UiBuilder.Text(c, "VersionText", GameVersion.Text, 18, t.TextMuted.WithAlpha(0.7f), HorizontalAlignment.Right);
        version.Rect.Place(new Vector2(1, 1), new Vector2(-18, -6), new Vector2(420, 24), new Vector2(1, 1));
        version.ShadowColor = MenuKit.Night.WithAlpha(0.9f);

        // A test control kept off the screen: F8 takes one energy.
        KeyShortcut.Add(c, Key.F8, controller.RemoveCoinTest);
    }

    /// <summary>
    /// The corner serves as both anchor and pivot, so the offset runs from a canvas corner to the
    /// same corner of the plate. Offsets must therefore point inwards: negative x on the right,
    /// negative y at the bottom.
    /// </summary>
    static void Plate(SceneObject canvas, string name, Vector2 corner, Vector2 at, Vector2 size)
    {
        var plate = UiBuilder.Image(canvas, name, MenuKit.Night.WithAlpha(0.72f), UiSprite.RoundedRectangle(MenuKit.Theme.Corner));
        plate.Rect.Place(corner, at, size, corner);
        // The plate is only a background, so it must not take pointer input.
        plate.BlocksPointer = false;
    }

    /// <summary>The question above the bar's right end, with the button that really quits.</summary>
    static SceneObject QuitQuestion(SceneObject canvas, MainMenuController controller)
    {
        var t = MenuKit.Theme;
        var panel = UiBuilder.Panel(canvas, "QuitQuestion");
        // its right edge stops short of the social plate, which stays in sight
        panel.Rect.Place(new Vector2(0.5f, 1), new Vector2(396, -196), new Vector2(460, 176), new Vector2(0.5f, 1));
        var ask = MenuKit.Word(panel.Owner, "QuitQuestionText", "MainQuitQuestion", t.FontSize, t.Text, HorizontalAlignment.Center);
        ask.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(420, 56), new Vector2(0.5f, 0));
        ask.ShrinkToFit = true;
        var yes = MenuKit.Button(panel.Owner, "QuitYesButton", "MainQuitYes", controller.Quit, ButtonStyle.Primary);
        yes.IsDefault = true;
        yes.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(320, 80), new Vector2(0.5f, 1));
        return panel.Owner;
    }

    /// <summary>
    /// Fixes the height, icon size and inset so that buttons in the row differ only in width, style
    /// and content; a null icon gives a button with words alone.
    /// </summary>
    static Button BarButton(SceneObject row, string name, string wordId, Action onClick, ButtonStyle style, float width, UiSprite? icon) =>
        MenuKit.BarButton(row, name, wordId, onClick, style, new Vector2(width, 88), icon, iconSize: 40, inset: 28);
}
