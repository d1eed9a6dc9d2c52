using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The simulated ad's card: shows the service's countdown and lets the player close it when the service
/// allows (an interstitial after its countdown, a rewarded video at any time, early meaning skipped).
/// Goes away as soon as the service shows nothing.
/// </summary>
public sealed class AdCardController : Behaviour
{
    public Label? Title;
    public Label? Hint;
    public Label? Countdown;
    /// <summary>The countdown's badge, shown while there are seconds to count.</summary>
    public SceneObject? CountdownBadge;
    public Image? ProgressFill;
    public Button? CloseButton;
    public Label? CloseCaption;
    /// <summary>The picture of the "advertised" thing, gently pulsing while the card is up.</summary>
    public UiRect? Art;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate() => Refresh();

    /// <summary>Bound to the card's close/skip button.</summary>
    public void CloseClicked() => AdService.Current.Close();

    void Refresh()
    {
        var ads = AdService.Current;
        if (ads.Showing is not { } kind)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        bool video = kind == AdKind.RewardedVideo;
        float length = video ? AdService.RewardedLength : AdService.InterstitialCloseDelay;
        int seconds = (int)MathF.Ceiling(ads.Remaining - 1e-4f);

        if (Title != null) Title.Text = Word(video ? "AdVideoTitle" : "AdTitle");
        if (Hint != null) Hint.Text = video ? Word(ads.Watched ? "AdWatched" : "AdWatchToEnd") : "";
        if (Countdown != null) Countdown.Text = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        CountdownBadge?.SetActive(seconds > 0);
        if (ProgressFill != null) ProgressFill.FillAmount = length <= 0 ? 1f : 1f - ads.Remaining / length;
        if (CloseButton != null) CloseButton.Interactable = ads.CanClose;
        if (CloseCaption != null) CloseCaption.Text = Word(video && !ads.Watched ? "AdSkip" : "CommonClose");
        if (Art != null)
        {
            float pulse = 1f + 0.03f * MathF.Sin(GameTime.RealTimeSinceStartup * 3f);
            Art.Transform.LocalScale = new System.Numerics.Vector3(pulse, pulse, 1f);
        }
    }

    static string Word(string id) => LanguageManager.Instance?.GetWord(id) ?? id;
}
