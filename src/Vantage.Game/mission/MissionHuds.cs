using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// A play-scene panel showing the active mission's texts: <see cref="UpdateText"/> fills them now and again at
/// every change of language until the panel is destroyed. Each panel starts following from its own hook.
/// </summary>
public abstract class MissionPanelHud : Behaviour
{
    public LevelsManager? LevelsMngr;

    LanguageManager? language;

    protected void FollowLanguage()
    {
        LevelsMngr = SceneObject.FindWithTag(Tags.MainScripts)?.GetComponent<LevelsManager>();
        language = LanguageManager.Instance;
        language?.LanguageChanged.Subscribe(UpdateText);
        UpdateText();
    }

    protected override void OnDestroyed() => language?.LanguageChanged.Unsubscribe(UpdateText);

    protected abstract void UpdateText();
}

/// <summary>The briefing (and pause) panel: the mission's name, description and goal in the active language.</summary>
public sealed class BeforeGameInfoHud : MissionPanelHud
{
    public Label? SumText;
    public Label? DescriptionText;
    public Label? MainHeader;

    protected override void OnStart() => FollowLanguage();

    protected override void UpdateText()
    {
        if (LevelsMngr?.ActiveMission is not { } mission) return;
        if (SumText != null) SumText.Text = mission.Goal;
        if (DescriptionText != null) DescriptionText.Text = mission.Description;
        if (MainHeader != null) MainHeader.Text = mission.Name;
    }
}

/// <summary>The failure panel: the mission's failure message; the play screen writes the reason.</summary>
public sealed class FailHud : MissionPanelHud
{
    public Label? FailMessage;
    public Label? FailReasonText;

    protected override void OnCreate() => FollowLanguage();

    protected override void UpdateText()
    {
        if (FailMessage != null && LevelsMngr?.ActiveMission is { } mission) FailMessage.Text = mission.FailMessage;
    }
}

/// <summary>
/// The success panel: the mission's success message and the coins it pays. The reward is fixed when the
/// scene loads, from whether the mission was already completed then; the play screen pays exactly it.
/// </summary>
public sealed class SuccessHud : MissionPanelHud
{
    public Label? SuccessMessage;
    public Label? RewardText;
    public Label? HeadShotRewardText;
    public Label? TotalRewardText;
    public int reward;
    public int headshot;

    protected override void OnCreate()
    {
        Log.Debug("awaked");
        FollowLanguage();
        if (LevelsMngr?.ActiveMission is { } mission)
            reward = mission.Completed ? mission.ReplayReward.Coin : mission.FirstReward.Coin;
        SetText(RewardText, reward);
        if (HeadShotRewardText != null) HeadShotRewardText.Text = "0";
        SetText(TotalRewardText, reward);
    }

    protected override void UpdateText()
    {
        if (SuccessMessage != null && LevelsMngr?.ActiveMission is { } mission) SuccessMessage.Text = mission.SuccessMessage;
    }

    /// <summary>A headshot kill: the bonus is set to <paramref name="point"/>, not added to.</summary>
    public void UpdateHeadshot(int point)
    {
        headshot = point;
        SetText(HeadShotRewardText, point);
        SetText(TotalRewardText, reward + point);
    }

    public int GetTotalReward() => reward + headshot;

    static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
