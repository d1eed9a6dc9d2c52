using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.MissionScreen;

/// <summary>
/// The real game opened on the mission selection screen, with the weapon and the progress a scenario needs
/// set up before the screen starts. Indicators are read by their paths, as the player sees them: shown or
/// hidden, with their "True" or "False" child.
/// </summary>
sealed class MissionScreenWorld : IDisposable
{
    public MissionScreenWorld(string weapon = WeaponsManager.DefaultWeaponName, Action<MissionScreenWorld>? before = null, Vector2? screen = null)
    {
        Shell = new ShellWorld(toMenu: false);
        if (screen is { } size) Host.ScreenSize = size;
        Host.StepUntil(() => Scene == "MainMenu", 5f);
        Do(() => Weapons.SelectWeapon(weapon));
        before?.Invoke(this);
        Do(() => Scenes.Load("MissionScreen"));
        Host.Step(2);
    }

    public ShellWorld Shell { get; }
    public TestHost Host => Shell.Host;
    public string Scene => Shell.Scene;
    public LevelsManager Levels => Shell.Manager<LevelsManager>();
    public WeaponsManager Weapons => Shell.Manager<WeaponsManager>();
    public EnergyManager Energy => Shell.Energy;
    public MissionScreenController Screen => Shell.Get<MissionScreenController>("MainCanvas");
    public Weapon Weapon => Weapons.SelectedWeapon!;

    public Mission Mission(int city, int group, int mission) => Levels.Cities[city].MissionGroups[group].Missions[mission];

    /// <summary>"n/count" as the screen numbers mission n of the first city's first group, the count read from the campaign.</summary>
    public string Numbered(int n) => $"{n}/{Levels.Cities[0].MissionGroups[0].Missions.Count}";

    public void Do(Action action) => Shell.Do(action);
    public void Click(string name) => Shell.Click(name);
    public bool Has(string name) => Shell.Has(name);
    public string Text(string name) => Shell.Text(name);

    public bool Interactable(string name) => Shell.Get<Button>(name).IsInteractable;

    /// <summary>"hidden", "True" or "False": what an indicator shows.</summary>
    public static string Verdict(SceneObject? indicator)
    {
        if (indicator == null || !indicator.ActiveInHierarchy) return "hidden";
        bool fits = indicator.Find("True")!.ActiveSelf, misfit = indicator.Find("False")!.ActiveSelf;
        Assert.NotEqual(fits, misfit);
        return fits ? "True" : "False";
    }

    /// <summary>The screen's damage, tier and class 1 to 3 indicators, as <see cref="Verdict"/> reads them.</summary>
    public string[] Indicators()
    {
        var s = Screen;
        return [Verdict(s.DamageRecommendedBtn!.Owner), Verdict(s.TierMax!.Owner), Verdict(s.Class01!.Owner), Verdict(s.Class02!.Owner), Verdict(s.Class03!.Owner)];
    }

    public DamageAlertPopupScript? Popup(string name) => Shell.Find(name)?.GetComponent<DamageAlertPopupScript>();

    public void Dispose() => Shell.Dispose();
}
