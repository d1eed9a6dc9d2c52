using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// A short message near the bottom of the window that says what just happened (or why nothing did): "Not
/// enough diamonds", what an exchange paid. One at a time; it fades out after a few seconds of real time and
/// survives a scene change, like the popups that cause it.
/// </summary>
public sealed class Notice : Behaviour
{
    public const float ShownFor = 2.6f;
    const float FadeFor = 0.4f;
    public const int SortOrder = 15000;

    public Label? Text;
    /// <summary>Seconds of real time the message stays up.</summary>
    public float Duration = ShownFor;
    UiGroup? group;
    float age;

    /// <summary>The message on screen now, or null.</summary>
    public static Notice? Current => Runtime.Current?.FindByName(ObjectName)?.GetComponent<Notice>();

    const string ObjectName = "Notice";

    /// <summary>Shows a word of the active language, with {0}, {1} filled from the arguments.</summary>
    public static Notice Show(string wordId, params object[] args)
    {
        string word = LanguageManager.Instance?.GetWord(wordId) ?? wordId;
        return ShowText(args.Length == 0 ? word : string.Format(System.Globalization.CultureInfo.InvariantCulture, word, args));
    }

    public static Notice ShowText(string text)
    {
        if (Current is { } old) SceneObject.Destroy(old.Owner);
        var theme = UiTheme.Default;
        var canvas = Canvas.Create(ObjectName, SortOrder);
        var panel = UiBuilder.Image(canvas.Owner, "NoticePanel", theme.PanelRaised.WithAlpha(0.96f), UiSprite.RoundedRectangle(theme.Corner));
        panel.BorderColor = theme.Accent;
        panel.BlocksPointer = false;
        var label = UiBuilder.Text(panel.Owner, "NoticeText", text, theme.FontSize, theme.Text, HorizontalAlignment.Center);
        label.Rect.Stretch(28, 10, 28, 10);
        label.WordWrap = true;
        label.ShrinkToFit = true;
        label.BlocksPointer = false;
        // as wide as the text needs, within the reference width
        float width = Math.Clamp(UiSystem.For(canvas.Owner.Runtime).TextMeasurer.Width(text, theme.FontSize) + 80f, 420f, 1400f);
        panel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(width, 84), new Vector2(0.5f, 1));
        var notice = canvas.Owner.AddComponent<Notice>();
        notice.Text = label;
        notice.group = panel.Owner.AddComponent<UiGroup>();
        notice.group.BlocksPointer = false;
        canvas.Owner.SurviveSceneLoads();
        return notice;
    }

    protected override void OnUpdate()
    {
        age += Owner.Runtime.Time.UnscaledDelta;
        if (group != null) group.Alpha = Math.Clamp((Duration - age) / FadeFor, 0f, 1f);
        if (age >= Duration) SceneObject.Destroy(Owner);
    }
}
