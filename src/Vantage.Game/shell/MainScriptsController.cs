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
