using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The start button of the simple mission screen: spends one energy and opens the mission, or offers the
/// refill popup when there is no energy left.
/// </summary>
public sealed class MissionStartLink : Behaviour
{
    public Template? EnergyPopup;

    public void StartMission()
    {
        var energy = RootTag.Get<EnergyManager>();
        if (energy == null) return;
        if (energy.Energy <= 0)
        {
            if (EnergyPopup != null) SceneObject.Instantiate(EnergyPopup);
            return;
        }
        energy.PlayGame();
        Scenes.Load(SceneNames.PlayScene);
    }
}

/// <summary>Tells the screen state which screen is showing when a screen starts.</summary>
public sealed class ScreenMarker : Behaviour
{
    public Enums.Screen Screen;

    protected override void OnStart()
    {
        if (RootTag.Get<ScreenManager>() is { } screens) screens.ActiveScreen = Screen;
    }
}
