using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// On the root: runs the simulated advertising service's countdowns in real time and puts its card up
/// whenever the service opens one, above every screen and popup.
/// </summary>
public sealed class AdmobManager : Behaviour
{
    /// <summary>Template path of the full-screen ad card.</summary>
    public const string CardTemplate = "Ads/Card";

    AdService? service;

    protected override void OnStart()
    {
        service = AdService.Current;
        service.Opened.Subscribe(ShowCard);
    }

    protected override void OnDestroyed() => service?.Opened.Unsubscribe(ShowCard);

    protected override void OnUpdate() => AdService.Current.Tick(GameTime.UnscaledDelta);

    void ShowCard(AdKind kind)
    {
        var template = Resources.LoadTemplate(CardTemplate);
        if (template == null)
        {
            Log.Warning($"Ads: no card template '{CardTemplate}', the {kind} is not shown");
            return;
        }
        // The card outlives a scene change that a timer starts behind it; it goes when it is closed.
        SceneObject.Instantiate(template).SurviveSceneLoads();
    }
}
