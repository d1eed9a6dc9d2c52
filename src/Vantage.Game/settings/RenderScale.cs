using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// How finely the 3D view is drawn, as a share of the window's width and height (the HUD is always drawn at the
/// window's own size). The player either leaves it to the game, which lowers it while frames take too long and
/// raises it again when there is room, or fixes it at one of <see cref="Choices"/>.
/// </summary>
public static class RenderScale
{
    public const string Key = "RenderScale";

    /// <summary>The lowest the game goes by itself: below it the street turns to mush.</summary>
    public const float Floor = 0.6f;

    /// <summary>What the player can choose, in the settings' order; 0 is "automatic".</summary>
    public static readonly float[] Choices = [0f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];

    static readonly RuntimeLocal<ChangeEvent<float>?> changed = new();
    static readonly RuntimeLocal<float> current = new(1f);

    /// <summary>Raised with the new choice after it is stored.</summary>
    public static ChangeEvent<float> Changed => changed.Value ??= new ChangeEvent<float>();

    /// <summary>The stored choice: 0 for automatic, otherwise the fixed scale.</summary>
    public static float Choice => Runtime.Current is { } r ? Normalise(r.Store.GetFloat(Key, 0f)) : 0f;

    public static void SetChoice(float choice)
    {
        choice = Normalise(choice);
        if (Runtime.Current is not { } r || Choice == choice) return;
        r.Store.SetFloat(Key, choice);
        Changed.Raise(choice);
    }

    /// <summary>The scale the 3D view is drawn at right now (the host keeps it current), for the settings to show.</summary>
    public static float Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>The nearest of <see cref="Choices"/>; a stored value out of range reads as automatic.</summary>
    public static float Normalise(float choice)
    {
        if (!(choice >= Floor - 0.05f && choice <= 1.05f)) return 0f;
        float best = 1f;
        foreach (var c in Choices)
            if (c > 0f && MathF.Abs(c - choice) < MathF.Abs(best - choice)) best = c;
        return best;
    }
}

/// <summary>
/// The automatic render scale: fed the time each drawn frame took to make (without the wait for the next frame), it
/// lowers the scale when the typical frame over a window of frames is over <see cref="HighMs"/> and raises it a
/// step when it is under <see cref="LowMs"/>. The drawing cost goes with the number of pixels, so a step down is
/// sized from the square root of how far over the budget the frames are.
/// </summary>
public sealed class RenderScaleGovernor
{
    /// <summary>Frames a decision looks at; the first window after a change is not judged (new targets, warm caches).</summary>
    public const int Window = 30;
    /// <summary>At 60 frames a second a frame has 16.7 ms; past this the rate is at risk.</summary>
    public const double HighMs = 14;
    /// <summary>What a lowered scale aims for.</summary>
    public const double BudgetMs = 11;
    /// <summary>Under this a step up (which costs up to a third more pixels) still keeps within the budget.</summary>
    public const double LowMs = 7.5;
    public const float Step = 0.1f;

    readonly double[] times = new double[Window];
    int count;
    bool settling;

    public float Scale { get; private set; } = 1f;

    /// <summary>Adds a frame's time; true when the scale changed.</summary>
    public bool AddFrame(double milliseconds)
    {
        times[count++] = milliseconds;
        if (count < Window) return false;
        count = 0;
        if (settling)
        {
            settling = false;
            return false;
        }
        Array.Sort(times);
        double typical = times[Window / 2];
        float next = Scale;
        if (typical > HighMs) next = MathF.Max(RenderScale.Floor, Scale * (float)Math.Sqrt(BudgetMs / typical));
        else if (typical < LowMs) next = MathF.Min(1f, Scale + Step);
        next = MathF.Round(next * 20f) / 20f;
        next = Math.Clamp(next, RenderScale.Floor, 1f);
        if (next == Scale) return false;
        Scale = next;
        settling = true;
        return true;
    }
}

/// <summary>
/// The render-scale row of the settings: a slider over <see cref="RenderScale.Choices"/> (automatic first) and the
/// scale beside it, which under the automatic choice follows what the game draws at right now.
/// </summary>
public class RenderScaleRow : Behaviour
{
    public const string AutoWord = "SettingsAuto";

    /// <summary>Whole steps, one a choice (set in the template).</summary>
    public Slider? Slider;
    public Label? ValueLabel;

    readonly Action<float> onSlider;
    float shownChoice = -1, shownScale = -1;

    public RenderScaleRow() => onSlider = v => RenderScale.SetChoice(RenderScale.Choices[Math.Clamp((int)MathF.Round(v), 0, RenderScale.Choices.Length - 1)]);

    protected override void OnStart()
    {
        if (Slider == null) return;
        Slider.Value = Array.IndexOf(RenderScale.Choices, RenderScale.Choice);
        Slider.ValueChanged.Subscribe(onSlider);
        Show();
    }

    protected override void OnUpdate() => Show();

    void Show()
    {
        float choice = RenderScale.Choice, scale = choice > 0f ? choice : RenderScale.Current;
        if (ValueLabel == null || (choice == shownChoice && scale == shownScale)) return;
        (shownChoice, shownScale) = (choice, scale);
        ValueLabel.Text = Describe(choice, scale, LanguageManager.Instance?.GetWord(AutoWord) ?? "Auto");
    }

    /// <summary>"80%" for a fixed choice, "Auto 80%" while the game chooses.</summary>
    public static string Describe(float choice, float scale, string autoWord)
    {
        string percent = ((int)MathF.Round(scale * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return choice > 0f ? percent : autoWord + " " + percent;
    }

    protected override void OnDestroyed() => Slider?.ValueChanged.Unsubscribe(onSlider);
}
