using System.Collections;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>How a mission ended, as far as the play screen has declared it.</summary>
public enum MissionOutcome { None, Failed, Succeeded }

// Failure and success, their panels and ads, and the buttons that leave the mission.
public sealed partial class PlayScreenController
{
    public const float OutcomePanelDelay = 3f;

    /// <summary>
    /// Once a mission has failed it cannot also succeed, and once its last target is down no later failure
    /// counts: otherwise a failed mission would pay and be marked completed.
    /// </summary>
    public MissionOutcome Outcome { get; private set; }

    /// <summary>How many interstitial ads the outcome panels asked for.</summary>
    public int AdRequests { get; private set; }

    /// <summary>
    /// The last live target went down (the shooting calls this before the bullet camera runs). A target
    /// killed at a forbidden moment fails the mission here; otherwise no later failure is declared.
    /// </summary>
    public void LastTargetDown()
    {
        foreach (var data in SceneObject.FindAllWithTag(Tags.TargetData))
            data.GetComponent<TargetScript>()?.CheckTiming();
        if (Outcome == MissionOutcome.None) Outcome = MissionOutcome.Succeeded;
    }

    public void FailedMission(Enums.GameOverType type)
    {
        if (Outcome == MissionOutcome.Succeeded) return;
        Outcome = MissionOutcome.Failed;
        var reason = FailedPanel?.GetComponent<FailHud>()?.FailReasonText;
        if (reason != null) reason.Text = Word(type.ToString());
        StartSequence(FailPanel(OutcomePanelDelay));
    }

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
        if (Outcome == MissionOutcome.Failed) return;
        Outcome = MissionOutcome.Succeeded;
        DelayFade = true;
        IsGameStarted = false;
        var hud = SucceedPanel?.GetComponent<SuccessHud>();
        // Credited, so a reward past the largest amount stops there instead of wrapping negative.
        int reward = hud == null ? 0 : (int)Math.Clamp((long)hud.reward + hud.headshot, 0L, int.MaxValue);
        if (LevelMngr != null) LevelMngr.CompleteMission(LevelMngr.ActiveMission, CoinMngr, reward);
        else CoinMngr?.Credit(reward);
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
