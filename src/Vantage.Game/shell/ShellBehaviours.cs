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
        Scenes.Load("MainMenu");
    }
}

/// <summary>On popups: the close button destroys the popup.</summary>
public sealed class DestroyPopup : Behaviour
{
    public void DisposePopup() => SceneObject.Destroy(Owner);
}

/// <summary>Placeholder for player-data plumbing kept on the root; it has nothing to do yet.</summary>
public sealed class UserDataManager : Behaviour { }

/// <summary>Marks the root as the owner of the advertising service; the service itself is <see cref="AdService"/>.</summary>
public sealed class AdmobManager : Behaviour
{
    protected override void OnUpdate() => AdService.Current.Tick(GameTime.UnscaledDelta);
}
