using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>Tags that the game's scenes, templates and behaviours find each other by.</summary>
public static class Tags
{
    public const string MainScripts = "MainScripts";
    public const string Player = "Player";
    public const string PlayerPos = "PlayerPos";
    public const string PlayScreenController = "PlayScreenController";
    public const string Citizen = "Citizen";
    public const string Target = "Target";
    public const string TargetData = "TargetData";
    public const string Spawn = "Spawn";
    public const string InitialS = "InitialS";
    public const string MainCamera = Camera.MainCameraTag;
    public const string ZoomCam = "ZoomCam";
    public const string TargetCam = "TargetCam";
    public const string BulletCam = "BulletCam";
    public const string BulletScript = "BulletScript";
    public const string WeaponBarrel = "WeaponBarrel";
    public const string WeaponHolder = "WeaponHolder";
    public const string Weapon = "Weapon";
    public const string MainCanvas = "MainCanvas";
}

/// <summary>The scenes the game loads by name.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string WeaponScreen = "WeaponScreen";
    public const string MissionScreen = "MissionScreen";
    public const string PlayScene = "PlayScene";
}

/// <summary>The game's named collision layers; <see cref="Register"/> gives the engine their numbers.</summary>
public static class LayerNames
{
    public const string PossibleTarget = "PossibleTarget";
    public const string Shootable = "Shootable";
    public const string Ground = "Ground";
    public const string Weapon = "Weapon";

    /// <summary>Names the game's layers in the engine; safe to call again (every test host does).</summary>
    public static void Register()
    {
        if (registered) return;
        Layers.Register(8, PossibleTarget);
        Layers.Register(9, Shootable);
        Layers.Register(10, Ground);
        Layers.Register(11, Weapon);
        registered = true;
    }

    static volatile bool registered;

    // Game setup registers them too; this covers code that builds people, streets or weapons in a runtime the
    // game did not set up (a test host of its own), which would otherwise put them on no layer at all.
#pragma warning disable CA2255 // the game's own layer names, before any of its code runs
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
