using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The main menu: its sliding button bar, the settings popup, the way to the arsenal and the web pages.</summary>
public sealed class MainMenuController : Behaviour
{
    public const string OpenParameter = "IsOpen";
    /// <summary>Game seconds the bar takes to slide out before the arsenal loads.</summary>
    public const float LeaveDelay = 0.5f;

    public BoolAnimator? BottomMenuAC;
    public Template? SettingsPopup;
    public SceneObject? BackBtn;

    bool leaving;

    protected override void OnStart()
    {
        BottomMenuAC?.SetBool(OpenParameter, true);
        BackBtn?.SetActive(false);
        AdService.Current.LoadInterstitial();
        LastRunReport.Current?.TellOnce();
    }

    public void OpenSettingsPopup()
    {
        if (SettingsPopup != null) SceneObject.Instantiate(SettingsPopup);
    }

    public void WeaponScreenBtnClicked()
    {
        BottomMenuAC?.SetBool(OpenParameter, false);
        // A second press while the bar slides out must not queue a second load.
        if (leaving) return;
        leaving = true;
        StartSequence(LoadAfter(SceneNames.WeaponScreen, LeaveDelay));
    }

    public void Facebook() => WebLinks.Open(WebLinks.Facebook);

    public void Twitter() => WebLinks.Open(WebLinks.Twitter);

    public void MoreGame() => WebLinks.Open(WebLinks.MoreGames);

    /// <summary>Closes the game, where the host can.</summary>
    public void Quit() => ApplicationQuit.Current?.Request();

    /// <summary>
    /// A test control: takes one energy, with no lower bound. It spends the way a mission does, so the refill
    /// interval starts too; a bare assignment would leave the energy below the cap with nothing refilling it.
    /// </summary>
    public void RemoveCoinTest() => RootTag.Get<EnergyManager>()?.PlayGame();

    static System.Collections.IEnumerator LoadAfter(string scene, float delay)
    {
        yield return Wait.Seconds(delay);
        Scenes.Load(scene);
    }
}
