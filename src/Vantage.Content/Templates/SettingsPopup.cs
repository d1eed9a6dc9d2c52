/*
 * Builds the settings popup as one column of rows in a fixed panel and connects each row to what
 * it changes. Build reads the current settings for the starting positions, and small helpers make
 * the captions, switches and volume rows. Full screen is applied straight from its slider's event,
 * while the volume and blood sliders are handed to SettingsPopupController. The language list and
 * the render scale are left to components of their own. Rows stand 120 apart, from y 150 to the
 * controls button at 870, so a new row means moving those below it and checking the panel's height
 * of 1000.
 */
using System.Globalization;
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>The settings popup: music and effects volumes, the blood and full-screen switches, the language and the render scale.</summary>
public static class SettingsPopupTemplate
{
    public static SceneObject Build()
    {
        var t = MenuKit.Theme;
        SettingsPopupController? controller = null;
        var (root, panel) = MenuKit.Popup("SettingsPopup", "SettingsTitle", new Vector2(1000, 1000), _ => controller!.DisposePopup());
        // May be null; the popup then still opens, with both volume sliders at 1 and "100%" beside
        // them.
        var sound = SoundManager.Instance;

        var music = VolumeRow(panel, "Music", "SettingsMusic", 150, sound?.MusicVolume ?? 1f);
        var effects = VolumeRow(panel, "Effects", "SettingsEffects", 270, sound?.OtherVolume ?? 1f);

        var blood = Switch(panel, "Blood", "SettingsBlood", 390, SettingsManager.IS_BLOOD_ACTIVE);
        var fullScreen = Switch(panel, "FullScreen", "SettingsFullScreen", 510, DisplaySettings.FullScreen);
        // The comparison with exactly 1 holds because the slider takes whole numbers from 0 to 1.
        // The start value is set before this subscription is made.
        fullScreen.ValueChanged.Subscribe(v => DisplaySettings.SetFullScreen(v == 1f));

        Caption(panel, "LanguageCaption", "SettingsLanguage", 630);
        // Starts with no options; the LanguageDropdown component added to the same object is given
        // charge of it.
        var dropdown = UiBuilder.Dropdown(panel, "SettingsLanguageDropdown", []);
        dropdown.Rect.Place(new Vector2(0, 0), new Vector2(380, 634), new Vector2(560, 76), new Vector2(0, 0));
        dropdown.Owner.AddComponent<LanguageDropdown>();

        RenderScaleRow(panel, 750);

        // the controls have their own page, over this one
        var controls = MenuKit.Button(panel, "ControlsButton", "ControlsTitle",
            () => { if (Resources.LoadTemplate(ShellTemplates.ControlsPopup) is { } page) SceneObject.Instantiate(page); }, ButtonStyle.Secondary);
        controls.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 870), new Vector2(560, 80), new Vector2(0.5f, 0));
        controls.Label!.ShrinkToFit = true;

        // Can come last because no button here binds to the controller: the close lambda reads the
        // variable later, and the controls button does not use it. The volume fields take the
        // sliders' objects, the blood field the slider itself.
        controller = root.AddComponent<SettingsPopupController>();
        controller.MusicVolumeObject = music.Owner;
        controller.SoundVolumeObject = effects.Owner;
        controller.BloodSlider = blood;
        return root;
    }

    /// <summary>
    /// The caption ends at 56 + 320 = 376, just short of the controls that start at 380, so longer
    /// translations have to shrink to fit.
    /// </summary>
    static Label Caption(SceneObject panel, string name, string wordId, float y)
    {
        var t = MenuKit.Theme;
        var label = MenuKit.Word(panel, name, wordId, t.FontSize, t.Text);
        label.Rect.Place(new Vector2(0, 0), new Vector2(56, y), new Vector2(320, 84), new Vector2(0, 0));
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A caption and a two-position switch between its Off and On words; exactly 1 is on.</summary>
    static Slider Switch(SceneObject panel, string name, string wordId, float y, bool on)
    {
        var t = MenuKit.Theme;
        Caption(panel, name + "Caption", wordId, y);
        var off = MenuKit.Word(panel, name + "Off", "SettingsOff", t.SmallFontSize, t.TextMuted, HorizontalAlignment.Right);
        off.Rect.Place(new Vector2(0, 0), new Vector2(380, y), new Vector2(150, 84), new Vector2(0, 0));
        // The slider fills 550 to 700, with 20 between it and the word on either side.
        var slider = UiBuilder.Slider(panel, name + "Slider", 0, 1, on ? 1 : 0, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0, 0), new Vector2(550, y), new Vector2(150, 84), new Vector2(0, 0));
        var onWord = MenuKit.Word(panel, name + "On", "SettingsOn", t.SmallFontSize, t.TextMuted);
        onWord.Rect.Place(new Vector2(0, 0), new Vector2(720, y), new Vector2(150, 84), new Vector2(0, 0));
        return slider;
    }

    /// <summary>A caption, a 0..1 slider and the value in percent beside it.</summary>
    static Slider VolumeRow(SceneObject panel, string name, string wordId, float y, float value)
    {
        var t = MenuKit.Theme;
        Caption(panel, name + "Caption", wordId, y);
        var slider = UiBuilder.Slider(panel, name + "Slider", 0, 1, value);
        // Ten lower and 64 high centres the slider on the 84-high caption: 10 + 64 + 10.
        slider.Rect.Place(new Vector2(0, 0), new Vector2(380, y + 10), new Vector2(440, 64), new Vector2(0, 0));
        // The first text is set here because the subscription below covers only later changes.
        var percent = MenuKit.Text(panel, name + "Percent", Percent(value), t.FontSize, t.TextMuted, HorizontalAlignment.Right);
        percent.Rect.Place(new Vector2(0, 0), new Vector2(830, y), new Vector2(110, 84), new Vector2(0, 0));
        slider.ValueChanged.Subscribe(v => percent.Text = Percent(v));
        return slider;
    }

    /// <summary>The render scale: automatic or one of the fixed shares of the window, and the scale drawn at now.</summary>
    static void RenderScaleRow(SceneObject panel, float y)
    {
        var t = MenuKit.Theme;
        Caption(panel, "RenderScaleCaption", "SettingsRenderScale", y);
        // The slider's value is an index into RenderScale.Choices, so five choices would give 0 to
        // 4. The 0 and the empty label are only starting values; the component below receives both
        // widgets.
        var slider = UiBuilder.Slider(panel, "RenderScaleSlider", 0, RenderScale.Choices.Length - 1, 0, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0, 0), new Vector2(380, y + 10), new Vector2(320, 64), new Vector2(0, 0));
        var value = MenuKit.Text(panel, "RenderScaleValue", "", t.FontSize, t.TextMuted, HorizontalAlignment.Right);
        value.Rect.Place(new Vector2(0, 0), new Vector2(710, y), new Vector2(230, 84), new Vector2(0, 0));
        // As a type argument the name means the component class, not this method. It sits on the
        // panel itself, since the row has no object of its own.
        var row = panel.AddComponent<RenderScaleRow>();
        row.Slider = slider;
        row.ValueLabel = value;
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut 0.996 down to 99%; this gives 100%. Exact
    /// halves go to the even number, so 0.125 shows as 12%.
    /// </summary>
    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
