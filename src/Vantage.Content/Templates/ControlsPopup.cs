/*
 * Builds the controls popup as a tree of UI objects and hands its sliders, value labels and
 * buttons to a ControlsPopupController on the popup's root. Build works down the panel at fixed
 * offsets: two sensitivity rows, the invert switch, a two-column grid with one key button per
 * entry of ControlSettings.Actions, then the restore button. The invert switch and the key names
 * start from ControlSettings, while the sensitivity rows start from neutral values.
 */
using System.Numerics;
using Vantage.Content.Kit;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>The controls page: look and scope sensitivity, the inverted look, a key for each action, and the way back to the defaults.</summary>
public static class ControlsPopupTemplate
{
    public const string KeyButtonPrefix = "Key";

    /// <summary>The word that names each action's row.</summary>
    public static string ActionWord(ControlAction a) => "Controls" + a;

    public static SceneObject Build()
    {
        var t = MenuKit.Theme;
        ControlsPopupController? controller = null;
        // The close callback is made before the controller exists, so it captures the variable and
        // reads it only when pressed. Passing the method itself here would need the controller too
        // early.
        var (root, panel) = MenuKit.Popup("ControlsPopup", "ControlsTitle", new Vector2(1400, 1000), _ => controller!.DisposePopup());
        controller = root.AddComponent<ControlsPopupController>();
        // it opens over the settings popup: a see-through panel let the settings' rows show through its own
        panel.GetComponent<Image>()!.Color = t.Panel.WithAlpha(1f);

        (controller.LookSlider, controller.LookValue) = SensitivityRow(panel, "Look", "ControlsLook", 124);
        (controller.ScopeSlider, controller.ScopeValue) = SensitivityRow(panel, "Scope", "ControlsScope", 214);

        Caption(panel, "InvertCaption", "ControlsInvert", 304, 440);
        var off = MenuKit.Word(panel, "InvertOff", "SettingsOff", t.SmallFontSize, t.TextMuted, HorizontalAlignment.Right);
        off.Rect.Place(new Vector2(0, 0), new Vector2(520, 304), new Vector2(150, 76), new Vector2(0, 0));
        // A whole-number slider from 0 to 1 has just two positions, which makes it an off/on
        // switch between the two words.
        controller.InvertSlider = UiBuilder.Slider(panel, "InvertSlider", 0, 1, ControlSettings.InvertLook ? 1 : 0, wholeNumbers: true);
        controller.InvertSlider.Rect.Place(new Vector2(0, 0), new Vector2(690, 304), new Vector2(150, 76), new Vector2(0, 0));
        var on = MenuKit.Word(panel, "InvertOn", "SettingsOn", t.SmallFontSize, t.TextMuted);
        on.Rect.Place(new Vector2(0, 0), new Vector2(860, 304), new Vector2(150, 76), new Vector2(0, 0));

        var rule = UiBuilder.Image(panel, "KeysRule", t.Line);
        rule.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 402), new Vector2(1300, 2), new Vector2(0.5f, 0));
        rule.BlocksPointer = false;

        var actions = ControlSettings.Actions;
        // Rounds up, so an odd count gives the left column the extra row: 7 actions make 4 and 3.
        // With no actions this is 0, but the loop that divides by it does not run.
        int perColumn = (actions.Length + 1) / 2;
        controller.KeyButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            // The left column fills first. With 4 per column, i = 5 gives column 1, row 1, so x =
            // 716 and y = 424 + 76 = 500. Six rows end at 868, above the restore button at 894; a
            // seventh would run into it.
            int col = i / perColumn, row = i % perColumn;
            float x = col == 0 ? 56 : 716, y = 424 + row * 76;
            var caption = MenuKit.Word(panel, actions[i] + "Caption", ActionWord(actions[i]), t.SmallFontSize, t.Text);
            caption.Rect.Place(new Vector2(0, 0), new Vector2(x, y), new Vector2(380, 64), new Vector2(0, 0));
            caption.ShrinkToFit = true;
            caption.MinFontSize = 16;
            var key = UiBuilder.Button(panel, KeyButtonPrefix + actions[i], ControlsPopupController.KeyName(ControlSettings.KeyFor(actions[i])), ButtonStyle.Secondary);
            key.Rect.Place(new Vector2(0, 0), new Vector2(x + 396, y), new Vector2(228, 64), new Vector2(0, 0));
            key.Label!.FontSize = t.SmallFontSize;
            key.Label.ShrinkToFit = true;
            key.Label.MinFontSize = 14;
            // Shares its index with ControlSettings.Actions, so button i stands for action i; keep
            // the two in step.
            controller.KeyButtons[i] = key;
        }

        var restore = MenuKit.Button(panel, "RestoreDefaults", "ControlsRestore", ControlSettings.RestoreDefaults, ButtonStyle.Secondary);
        restore.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 894), new Vector2(560, 76), new Vector2(0.5f, 0));
        restore.Label!.ShrinkToFit = true;
        controller.RestoreButton = restore;
        return root;
    }

    static Label Caption(SceneObject panel, string name, string wordId, float y, float width)
    {
        var t = MenuKit.Theme;
        var label = MenuKit.Word(panel, name, wordId, t.FontSize, t.Text);
        label.Rect.Place(new Vector2(0, 0), new Vector2(56, y), new Vector2(width, 76), new Vector2(0, 0));
        label.ShrinkToFit = true;
        label.MinFontSize = 16;
        return label;
    }

    /// <summary>
    /// The midpoint and the empty value text are only starting values; Build stores both parts in
    /// the controller. The slider is 60 high in a 76 high row, so y + 8 centres it beside its
    /// caption.
    /// </summary>
    static (Slider, Label) SensitivityRow(SceneObject panel, string name, string wordId, float y)
    {
        var t = MenuKit.Theme;
        Caption(panel, name + "Caption", wordId, y, 440);
        var slider = UiBuilder.Slider(panel, name + "Slider", 0, ControlsPopupController.SensitivitySteps, ControlsPopupController.SensitivitySteps / 2, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0, 0), new Vector2(520, y + 8), new Vector2(640, 60), new Vector2(0, 0));
        var value = MenuKit.Text(panel, name + "Value", "", t.FontSize, t.TextMuted, HorizontalAlignment.Right);
        value.Rect.Place(new Vector2(0, 0), new Vector2(1180, y), new Vector2(160, 76), new Vector2(0, 0));
        return (slider, value);
    }
}
