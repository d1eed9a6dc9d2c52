using System.Collections;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>How a mission ended, as far as its referee has decided.</summary>
public enum MissionOutcome { None, Failed, Succeeded }

// Failure and success, their panels and ads, and the buttons that leave the mission.
public sealed partial class PlayScreenController
{
    public const float OutcomePanelDelay = 3f;

    /// <summary>Decides the outcome and the payout; this screen shows what it decided.</summary>
    public MissionReferee Referee { get; } = new();

    public MissionOutcome Outcome => Referee.Outcome;

    /// <summary>How many interstitial ads the outcome panels asked for.</summary>
    public int AdRequests { get; private set; }

    /// <summary>
    /// The last live target went down (the shooting calls this before the bullet camera runs). A target
    /// killed at a forbidden moment fails the mission here, before the success is declared.
    /// </summary>
    public void LastTargetDown()
    {
        foreach (var data in SceneObject.FindAllWithTag(Tags.TargetData))
            data.GetComponent<TargetScript>()?.CheckTiming();
        Referee.Succeed();
    }

    /// <summary>A failure report; only the first outcome shows, with its reason and one interstitial.</summary>
    public void FailedMission(Enums.GameOverType type)
    {
        if (!Referee.Fail(type)) return;
        var reason = FailedPanel?.GetComponent<FailHud>()?.FailReasonText;
        if (reason != null) reason.Text = Word(type.ToString());
        StartSequence(FailPanel(OutcomePanelDelay));
    }

    /// <summary>A kill through the head: the success panel shows the bonus.</summary>
    public void HeadshotScored(int bonus) => SucceedPanel?.GetComponent<SuccessHud>()?.UpdateHeadshot(bonus);

    IEnumerator FailPanel(float time)
    {
        yield return Wait.Seconds(time);
        FailedPanel?.SetActive(true);
        IsGameStarted = false;
        ZoomSlider?.Owner.SetActive(false);
        BulletBaseContainer?.SetActive(false);
        InfoButton?.SetActive(false);
        ShowInterstitial();
    }

    public void SucceedMission()
    {
        if (!Referee.Succeed() || Referee.PaidOut) return;
        DelayFade = true;
        IsGameStarted = false;
        var hud = SucceedPanel?.GetComponent<SuccessHud>();
        int pay = Referee.TakePayout(hud?.reward ?? 0, hud?.headshot ?? 0);
        // the reward and the completion reach the disk in one write
        if (LevelMngr != null) LevelMngr.CompleteMission(LevelMngr.ActiveMission, CoinMngr, pay);
        else CoinMngr?.Credit(pay);
        StartSequence(SuccessPanel(OutcomePanelDelay));
    }

    IEnumerator SuccessPanel(float time)
    {
        yield return Wait.Seconds(time);
        DelayFade = false;
        ZoomSlider?.Owner.SetActive(false);
        SucceedPanel?.SetActive(true);
        BulletBaseContainer?.SetActive(false);
        InfoButton?.SetActive(false);
        ShowInterstitial();
    }

    void ShowInterstitial()
    {
        AdRequests++;
        AdService.Current.ShowInterstitial();
    }

    public void GoToWeaponsScreen() => Leave(SceneNames.WeaponScreen);

    public void GoToMissionsScreen() => Leave(SceneNames.MissionScreen);

    /// <summary>The pause menu's way out: the frozen time scale must not follow the player out of the mission.</summary>
    public void LeaveFromPause()
    {
        GameTime.Scale = 1f;
        GoToMissionsScreen();
    }

    void Leave(string scene)
    {
        SoundMngr?.City?.Stop();
        SoundMngr?.Theme?.Play();
        Scenes.Load(scene);
    }

    public void RestartMissions()
    {
        if (EnergyMngr == null || EnergyMngr.Energy <= 0)
        {
            if (EnergyBuyPopup != null) SceneObject.Instantiate(EnergyBuyPopup);
            return;
        }
        EnergyMngr.PlayGame();
        Scenes.Load(SceneNames.PlayScene);
    }
}
