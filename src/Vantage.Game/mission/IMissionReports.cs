namespace Vantage.Game;

/// <summary>What the people of a mission report to its play screen: a failure, a headshot kill.</summary>
public interface IMissionReports
{
    void FailedMission(Enums.GameOverType type);
    void HeadshotScored(int bonus);
}
