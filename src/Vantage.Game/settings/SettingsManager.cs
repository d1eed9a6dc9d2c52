using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The blood setting, a global flag the shooting reads at the moment of a hit.</summary>
public class SettingsManager : Behaviour
{
    public const string BloodKey = "bloodactive";

    public static bool IS_BLOOD_ACTIVE { get => bloodActive.Value; set => bloodActive.Value = value; }
    static readonly RuntimeLocal<bool> bloodActive = new(true);

    public static void SetBloodStatus(bool isActive)
    {
        Store.SetInt(BloodKey, isActive ? 1 : 0);
        IS_BLOOD_ACTIVE = isActive;
    }

    protected override void OnCreate()
    {
        IS_BLOOD_ACTIVE = Store.GetInt(BloodKey, 1) == 1;
        ControlSettings.Apply();
    }
}
