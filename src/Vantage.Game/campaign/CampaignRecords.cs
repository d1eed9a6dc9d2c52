namespace Vantage.Game;

/// <summary>A city of the campaign; its <see cref="Id"/> is its position in the campaign.</summary>
public sealed class City
{
    public string Name = "";
    public int Id;
    public List<MissionGroup> MissionGroups = [];
}

/// <summary>A group of missions; its <see cref="Id"/> is unique within its city and names its mission templates.</summary>
public sealed class MissionGroup
{
    public string Name = "";
    public int Id;
    /// <summary>From the level file only; decides the first incomplete city.</summary>
    public bool Completed;
    public bool ShowTarget;
    public List<Mission> Missions = [];
}

/// <summary>One mission; its <see cref="Id"/> is its position in its group.</summary>
public sealed class Mission
{
    public string Name = "";
    public string Description = "";
    public string Goal = "";
    public string FailMessage = "";
    public string SuccessMessage = "";
    public int EnergyConsume;
    public int Id;
    public int Health;
    public int Tier;
    public int Class;
    /// <summary>The only part of the campaign that is saved.</summary>
    public bool Completed;
    // Screens read the reward's coins without a check, so a mission always has both records.
    public RewardVO FirstReward = new();
    public RewardVO ReplayReward = new();
}

/// <summary>What a mission pays.</summary>
public sealed class RewardVO
{
    public int Coin;
    public int Energy;
}
