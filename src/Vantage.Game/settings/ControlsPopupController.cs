using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The controls page: both sensitivities, the inverted look, and a row for each bound key. Pressing a row's key
/// button waits for the next key (Escape cancels) and binds it; a key another row had swaps over. Every change is
/// stored at once, so a mission paused under the page plays with it on resume.
/// </summary>
public class ControlsPopupController : Behaviour
{
    /// <summary>Sliders step in quarters of a doubling from 0.25× to 4×: 0 … <see cref="SensitivitySteps"/>, 1× in the middle.</summary>
    public const int SensitivitySteps = 16;
    public const string PressKeyWord = "ControlsPressKey";

    public Slider? LookSlider, ScopeSlider, InvertSlider;
    public Label? LookValue, ScopeValue;
    /// <summary>One key button a <see cref="ControlAction"/>, in its order (set in the template).</summary>
    public Button[] KeyButtons = [];
    /// <summary>Puts every control back (it calls <see cref="ControlSettings.RestoreDefaults"/>; the page follows the change).</summary>
    public Button? RestoreButton;

    /// <summary>The action waiting for its key, if any.</summary>
    public ControlAction? Capturing { get; private set; }

    readonly Action<float> onLook, onScope, onInvert;
    readonly Action refresh;
    LanguageManager? language;

    public ControlsPopupController()
    {
        onLook = v => ControlSettings.LookSensitivity = SensitivityAt(v);
        onScope = v => ControlSettings.ScopeSensitivity = SensitivityAt(v);
        onInvert = v => ControlSettings.InvertLook = v == 1f;
        refresh = Refresh;
    }

    public static float SensitivityAt(float step) => MathF.Pow(2f, (MathF.Round(step) - SensitivitySteps / 2) / 4f);

    public static float StepOf(float sensitivity) =>
        Math.Clamp(MathF.Round(MathF.Log2(sensitivity) * 4f) + SensitivitySteps / 2, 0, SensitivitySteps);

    protected override void OnStart()
    {
        LookSlider?.ValueChanged.Subscribe(onLook);
        ScopeSlider?.ValueChanged.Subscribe(onScope);
        InvertSlider?.ValueChanged.Subscribe(onInvert);
        for (int i = 0; i < KeyButtons.Length; i++)
        {
            var action = (ControlAction)i;
            KeyButtons[i].Clicked.Subscribe(() => StartCapture(action));
        }
        ControlSettings.Changed.Subscribe(refresh);
        language = LanguageManager.Instance;
        language?.LanguageChanged.Subscribe(refresh);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        LookSlider?.ValueChanged.Unsubscribe(onLook);
        ScopeSlider?.ValueChanged.Unsubscribe(onScope);
        InvertSlider?.ValueChanged.Unsubscribe(onInvert);
        ControlSettings.Changed.Unsubscribe(refresh);
        language?.LanguageChanged.Unsubscribe(refresh);
        if (Capturing != null) UiSystem.For(Owner.Runtime).CancelCapture();
    }

    /// <summary>Waits for the key of an action; the row shows that it waits.</summary>
    public void StartCapture(ControlAction action)
    {
        var ui = UiSystem.For(Owner.Runtime);
        ui.CaptureKey(key =>
        {
            Capturing = null;
            if (key is { } k) ControlSettings.Bind(action, k);
            Refresh();
        });
        Capturing = action;
        Refresh();
    }

    void Refresh()
    {
        if (IsDestroyed) return;
        LookSlider?.SetValueWithoutNotify(StepOf(ControlSettings.LookSensitivity));
        ScopeSlider?.SetValueWithoutNotify(StepOf(ControlSettings.ScopeSensitivity));
        InvertSlider?.SetValueWithoutNotify(ControlSettings.InvertLook ? 1 : 0);
        if (LookValue != null) LookValue.Text = Times(ControlSettings.LookSensitivity);
        if (ScopeValue != null) ScopeValue.Text = Times(ControlSettings.ScopeSensitivity);
        for (int i = 0; i < KeyButtons.Length; i++)
        {
            if (KeyButtons[i].Label is not { } label) continue;
            var action = (ControlAction)i;
            label.Text = Capturing == action ? Word(PressKeyWord) : KeyName(ControlSettings.KeyFor(action));
        }
    }

    /// <summary>"1.19×" with the language's decimal point.</summary>
    static string Times(float v)
    {
        string point = LanguageManager.Instance?.ActiveLanguage is { } l && l.Words.TryGetValue("NumberDecimalPoint", out var p) ? p : ".";
        return v.ToString("0.00", CultureInfo.InvariantCulture).Replace(".", point) + "×";
    }

    static string Word(string id) => LanguageManager.Instance?.GetWord(id) ?? id;

    /// <summary>How a key reads on its button: the language's word for a named key, the character for the rest.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Grave => "`",
        _ => Word("Key" + key),
    };

    public void DisposePopup() => SceneObject.Destroy(Owner);
}
