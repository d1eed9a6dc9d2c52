using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// On the damage alert and the tier alert: to the arsenal, start the mission anyway, or close. The mission
/// screen fills in the indicators this popup's layout has.
/// </summary>
public sealed class DamageAlertPopupScript : Behaviour
{
    public SceneObject? TierMax;
    public SceneObject? Class01;
    public SceneObject? Class02;
    public SceneObject? Class03;
    public SceneObject? Damage;
    public EnergyManager? EnergyMngr;
    public Template? EnergyBuyPopup;

    protected override void OnStart() => EnergyMngr = RootTag.Get<EnergyManager>();

    public void GoToArsenal() => Scenes.Load(SceneNames.WeaponScreen);

    /// <summary>The weapon checks are not repeated: the player chose to play with this weapon.</summary>
    public void StartGame()
    {
        if (EnergyMngr == null) return;
        if (EnergyMngr.Energy <= 0)
        {
            // Over the alert, which stays open.
            if (EnergyBuyPopup != null) SceneObject.Instantiate(EnergyBuyPopup);
            return;
        }
        EnergyMngr.PlayGame();
        Scenes.Load(SceneNames.PlayScene);
    }

    public void DisposePopup() => SceneObject.Destroy(Owner);
}
