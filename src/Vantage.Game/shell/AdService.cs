using Vantage.Engine;

namespace Vantage.Game;

public enum AdKind { Interstitial, RewardedVideo }

public enum AdOutcome { WatchedToEnd, Skipped, Closed }

/// <summary>
/// The advertising service, simulated inside the game window: an interstitial is a full-screen card that can
/// be closed after a short countdown; a rewarded video is a card with a countdown that reports "watched to the
/// end" when it runs out and "skipped" when closed early. Counts unscaled time, so it runs while the game
/// stands still. A card view (the shell's ad overlay) draws <see cref="Showing"/> and calls <see cref="Close"/>.
/// </summary>
public sealed class AdService
{
    public const float InterstitialCloseDelay = 3f;
    public const float RewardedLength = 5f;

    Action<AdOutcome>? onDone;
    bool reported;

    /// <summary>False when ads are switched off on the command line: requests are logged and nothing shows.</summary>
    public bool Enabled { get; set; } = true;
    public bool InterstitialLoaded { get; private set; }
    public AdKind? Showing { get; private set; }
    /// <summary>Seconds left on the card's countdown.</summary>
    public float Remaining { get; private set; }
    public bool CanClose => Showing == AdKind.Interstitial ? Remaining <= 0f : Showing != null;
    public bool Watched => Showing == AdKind.RewardedVideo && reported;

    /// <summary>Raised when a card opens, so the shell can put its overlay up.</summary>
    public ChangeEvent<AdKind> Opened { get; } = new();
    public ChangeEvent<AdOutcome> Finished { get; } = new();

    /// <summary>The service of the current runtime.</summary>
    public static AdService Current =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.")).GetOrAddService(() => new AdService());

    public void LoadInterstitial()
    {
        Log.Info("Ads: interstitial load requested");
        InterstitialLoaded = true;
    }

    public void ShowInterstitial()
    {
        Log.Info("Ads: interstitial show requested");
        if (!Enabled || Showing != null) return;
        if (!InterstitialLoaded) { Log.Info("Ads: no interstitial loaded, nothing shown"); return; }
        InterstitialLoaded = false;
        Open(AdKind.Interstitial, InterstitialCloseDelay, null);
    }

    /// <summary>Shows a rewarded video; <paramref name="done"/> hears how it ended.</summary>
    public void ShowRewardedVideo(Action<AdOutcome>? done)
    {
        Log.Info("Ads: rewarded video show requested");
        if (!Enabled || Showing != null) return;
        Open(AdKind.RewardedVideo, RewardedLength, done);
    }

    void Open(AdKind kind, float length, Action<AdOutcome>? done)
    {
        Showing = kind;
        Remaining = length;
        onDone = done;
        reported = false;
        Opened.Raise(kind);
    }

    /// <summary>Advances the countdown by unscaled seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (Showing == null || Remaining <= 0f) return;
        Remaining = MathF.Max(0f, Remaining - unscaledDelta);
        if (Remaining <= 0f && Showing == AdKind.RewardedVideo && !reported)
        {
            reported = true;
            Log.Info("Ads: rewarded video watched to the end");
            var cb = onDone;
            onDone = null;
            cb?.Invoke(AdOutcome.WatchedToEnd);
            Finished.Raise(AdOutcome.WatchedToEnd);
        }
    }

    /// <summary>The player closed the card. A video closed before its end counts as skipped.</summary>
    public void Close()
    {
        if (Showing == null || !CanClose) return;
        var kind = Showing;
        Showing = null;
        if (kind == AdKind.RewardedVideo && !reported)
        {
            Log.Info("Ads: rewarded video skipped");
            var cb = onDone;
            onDone = null;
            cb?.Invoke(AdOutcome.Skipped);
            Finished.Raise(AdOutcome.Skipped);
        }
        else if (kind == AdKind.Interstitial) Finished.Raise(AdOutcome.Closed);
    }
}
