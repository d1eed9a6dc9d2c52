using Vantage.Engine;

namespace Vantage.Game;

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
