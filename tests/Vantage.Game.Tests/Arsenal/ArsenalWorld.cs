using System.Numerics;
using Vantage.Engine;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Arsenal;

/// <summary>
/// The real game walked into the arsenal: splash, main menu, then the arsenal with its bottom menu slid in.
/// Gives the arsenal's behaviours, the shown model and the panel that a player would see.
/// </summary>
sealed class ArsenalWorld : IDisposable
{
    public ArsenalWorld(Action<KeyValueStore>? before = null, Action<WeaponsManager>? catalogue = null)
    {
        Shell = new ShellWorld(before: before);
        if (catalogue != null) Shell.Do(() => catalogue(Weapons));
        Shell.Do(() => Scenes.Load(SceneNames.WeaponScreen));
        Host.Step();
        Host.StepSeconds(0.5f);
    }

    public ShellWorld Shell { get; }
    public Engine.Testing.TestHost Host => Shell.Host;
    public KeyValueStore Store => Shell.Store;

    public WeaponsScreenController Screen => Shell.Get<WeaponsScreenController>("WeaponScreen");
    public WeaponListController Lists => Shell.Get<WeaponListController>("MainCanvas");
    public WeaponStatHudController Stats => Shell.Get<WeaponStatHudController>("StatPanel");
    public UpgradeMenuControler Upgrades => Shell.Find("UpgradeMenu")!.GetComponentInChildren<UpgradeMenuControler>(includeInactive: true)!;
    public WeaponsManager Weapons => Shell.Manager<WeaponsManager>();
    public Enums.Screen State => Shell.Manager<ScreenManager>().ActiveScreen;
    public SceneObject? Model => SceneObject.Exists(Screen.SelectedWeapon) ? Screen.SelectedWeapon : null;
    public Transform Pivot => Screen.WeaponCamera!.Transform.Parent!;

    public PanelAnimator Panel(string name) => Shell.Get<PanelAnimator>(name);

    public bool Has(string name) => Shell.Has(name);
    public string Text(string name) => Shell.Text(name);

    /// <summary>Presses a widget and waits for the panels to finish moving.</summary>
    public void Click(string name, float settle = 0.7f)
    {
        Shell.Click(name);
        if (settle > 0) Host.StepSeconds(settle);
    }

    public void Escape(float settle = 0.7f)
    {
        Host.PressKey(Key.Escape);
        if (settle > 0) Host.StepSeconds(settle);
    }

    public void OpenList(string category, string weapon)
    {
        Click("WeaponsButton");
        Click(category + "Button");
        Click("Entry " + weapon);
    }

    /// <summary>The turntable's yaw in degrees, about the world's up axis.</summary>
    public float ModelYaw => Angles.ToEuler(Model!.Transform.Rotation).Y;

    public void Dispose() => Shell.Dispose();
}
