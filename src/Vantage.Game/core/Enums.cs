namespace Vantage.Game;

/// <summary>The game's enumerations. Their names double as stored keys, child names and word ids.</summary>
public static class Enums
{
    /// <summary>The six weapon parts; also keys of the stored owned-weapon data and child names of weapon models.</summary>
    public enum Upgrade { Muzzle = 0, Ammo = 1, Body = 2, Grip = 3, Scope = 4, Clip = 5 }

    /// <summary>A weapon's price currency.</summary>
    public enum CoinType { Gold = 0, Diamond = 1 }

    /// <summary>Why a mission failed; the names are also the word ids of the failure texts.</summary>
    public enum GameOverType { Escaped = 0, Timing = 1, CitizenDead = 2 }

    /// <summary>Which panel of the arsenal is showing.</summary>
    public enum Screen
    {
        Splash = 0, MainMenu = 1, Weapon = 2, WeaponUpgrade = 3, WeaponBuy = 4, Mission = 5, Game = 6,
        WeaponCategory = 7, WeaponListSniper = 8, WeaponListAssault = 9, WeaponListShotguns = 10,
        WeaponListPistols = 11, WeaponListSpecial = 12,
    }

    /// <summary>The kind of a target's route step and of a person's movement.</summary>
    public enum Action { Spawn = 0, Walk = 1, Run = 2, Wait = 3, Speak = 4, RunWeapon = 5, WalkWeapon = 6 }
}
