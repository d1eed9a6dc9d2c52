using System.Text;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The briefing's controls line in the active language: the keyboard's, with the player's own keys filled in for
/// "{Fire}", "{Pause}" and the like ("{Turn}" for the four turning keys), or the gamepad's once the last input came
/// from a gamepad.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string KeysWord = "PlayControls", PadWord = "PlayControlsPad";

    public Label? Label;
    bool shownPad;
    LanguageManager? language;
    readonly Action refresh;

    public ControlsHint() => refresh = Refresh;

    protected override void OnStart()
    {
        language = LanguageManager.Instance;
        language?.LanguageChanged.Subscribe(refresh);
        ControlSettings.Changed.Subscribe(refresh);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        language?.LanguageChanged.Unsubscribe(refresh);
        ControlSettings.Changed.Unsubscribe(refresh);
    }

    protected override void OnUpdate()
    {
        if (Owner.Runtime.Input.LastInputFromPad != shownPad) Refresh();
    }

    void Refresh()
    {
        if (Label == null) return;
        shownPad = Owner.Runtime.Input.LastInputFromPad;
        string word = LanguageManager.Instance?.GetWord(shownPad ? PadWord : KeysWord) ?? "";
        Label.Text = shownPad ? word : Fill(word);
    }

    /// <summary>The word with each "{Action}" replaced by the action's key.</summary>
    public static string Fill(string word)
    {
        var sb = new StringBuilder(word);
        sb.Replace("{Turn}", TurnKeys());
        foreach (var a in ControlSettings.Actions) sb.Replace("{" + a + "}", ControlsPopupController.KeyName(ControlSettings.KeyFor(a)));
        return sb.ToString();
    }

    // arrows as arrows (the language's short names, so the font has them), so the four keys stay short; WASD too
    // while no binding took those letters
    static string TurnKeys()
    {
        ControlAction[] turns = [ControlAction.TurnLeft, ControlAction.TurnRight, ControlAction.TurnUp, ControlAction.TurnDown];
        var names = new string[turns.Length];
        for (int i = 0; i < turns.Length; i++)
        {
            var k = ControlSettings.KeyFor(turns[i]);
            names[i] = k is Key.Left or Key.Right or Key.Up or Key.Down
                ? LanguageManager.Instance?.GetWord("KeyShort" + k) ?? k.ToString()
                : ControlsPopupController.KeyName(k);
        }
        // single signs side by side, longer names with a slash between every one of them
        var sb = new StringBuilder(string.Join(names.All(n => n.Length <= 1) ? "" : "/", names));
        if (ControlSettings.ActionOf(Key.W) == null && ControlSettings.ActionOf(Key.A) == null &&
            ControlSettings.ActionOf(Key.S) == null && ControlSettings.ActionOf(Key.D) == null) sb.Append("/WASD");
        return sb.ToString();
    }
}
