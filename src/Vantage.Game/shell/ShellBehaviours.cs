using Vantage.Engine;

namespace Vantage.Game;

/// <summary>On the persistent root: keeps it across scene loads and caps the frame rate.</summary>
public sealed class MainScriptsController : Behaviour
{
    protected override void OnStart()
    {
        Owner.SurviveSceneLoads();
        GameTime.TargetFrameRate = 60;
    }
}

/// <summary>Which panel of the arsenal is showing; the arsenal's back button routes by it.</summary>
public sealed class ScreenManager : Behaviour
{
    public Enums.Screen ActiveScreen = Enums.Screen.Splash;

    protected override void OnStart() => ActiveScreen = Enums.Screen.Splash;
}

/// <summary>Shows the title for three seconds of game time, then the main menu.</summary>
public sealed class SplashController : Behaviour
{
    public const float Duration = 3f;

    protected override void OnStart() => StartSequence(ToMainMenu());

    System.Collections.IEnumerator ToMainMenu()
    {
        yield return Wait.Seconds(Duration);
        Scenes.Load(SceneNames.MainMenu);
    }
}

/// <summary>On popups: the close button destroys the popup.</summary>
public sealed class DestroyPopup : Behaviour
{
    public void DisposePopup() => SceneObject.Destroy(Owner);
}

/// <summary>Placeholder for player-data plumbing kept on the root; it has nothing to do yet.</summary>
public sealed class UserDataManager : Behaviour { }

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

/// <summary>Loads a scene after a delay in game time; bound to the buttons of simple screens.</summary>
public sealed class SceneLink : Behaviour
{
    bool loading;

    public void LoadAfter(string scene, float delay)
    {
        if (loading) return;
        loading = true;
        StartSequence(Load(scene, delay));
    }

    static System.Collections.IEnumerator Load(string scene, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        Scenes.Load(scene);
    }
}
