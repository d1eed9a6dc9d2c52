namespace Vantage.Game;

/// <summary>A weapon's values as the weapons file gives them; the field names are the file's keys.</summary>
public class BaseWeapon
{
    public string Name = "";
    public int Price;
    public Enums.CoinType PriceType;
    public int BaseDamage;
    public int BaseRange;
    public int BaseStability;
    public int BaseMaxZoom;
    public int BaseClipSize;
    public float BaseReloadTime;
    public bool Purchased;
    public int Tier;
    /// <summary>Class 2 weapons keep firing while the fire control is held.</summary>
    public int Class;
}

/// <summary>What one upgrade level adds to each stat of the same name.</summary>
public class BaseWaponUpgrade
{
    public int Damage;
    public int Range;
    public int Stability;
    public int MaxZoom;
    public int ClipSize;
    /// <summary>Negative shortens the reload.</summary>
    public float ReloadTime;
}

/// <summary>One level of one part, with its price in coins.</summary>
public class WeaponUpgrade : BaseWaponUpgrade
{
    public Enums.Upgrade Type;
    public int Level;
    public int Price;
}

/// <summary>One stored owned-weapon entry while it is read back.</summary>
public class UpgradeLevelParseHelper
{
    public int Ammo;
    public int Muzzle;
    public int Body;
    public int Grip;
    public int Scope;
    public int Clip;
    public string Name = "";
    public bool Purchased;
    public int Tier;
    public int Class;
}
