using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The play scene's conductor: the briefing and pause panel, the time scale, the plain and scope views, the
/// mission's outcome with its panels and ads, and the buttons that leave. This file holds the fields and the
/// screen flow; the zoom and the outcome have their own files, and the fire and bullet-camera hooks theirs.
/// </summary>
public sealed partial class PlayScreenController : Behaviour, IMissionReports
{
    public const float FreezeDelay = 2.5f;

    public Template? BulletTrailPrefab;
    public AnimationCurve CurvaZoom = AnimationCurve.Constant(10f);
    public float CurrentZoom = 1f;
    public SceneObject? SucceedPanel;
    public SceneObject? FailedPanel;
    public SceneObject? InfoPanel;
    public SceneObject? BackBtn;
    public SceneObject? Fade;
    public SceneObject? ZoomImage;
    public SceneObject? BulletBaseContainer;
    public SceneObject? InfoButton;
    public bool IsGameStarted;
    public bool IsReloading;
    public Template? EnergyBuyPopup;
    /// <summary>The controls page, opened over the briefing or pause panel.</summary>
    public Template? ControlsPopup;
    public Slider? ZoomSlider;
    public EnergyManager? EnergyMngr;
    public CoinManager? CoinMngr;
    public LevelsManager? LevelMngr;
    public Camera? MainCam;
    public Camera? ZoomCam;
    public Camera? TargetCam;
    public float targetZoom;
    public SceneObject? Player;
    public WeaponsManager? WeaponsMngr;
    public bool BulletCamActive;
    public SoundManager? SoundMngr;
    public Label? InfoPanelPlayButtonText;
    public bool DelayFade;
    public SceneObject? Crosshair;
    public float lasZoomValue = 1f;
    /// <summary>The briefing panel's title: "Briefing" before the first start, "Paused" after.</summary>
    public Label? InfoPanelTitle;

    /// <summary>The word shown on the play button once the mission has started.</summary>
    public const string ResumeWord = "Resume";

    protected override void OnCreate()
    {
        var root = SceneObject.FindWithTag(Tags.MainScripts);
        SoundMngr = root?.GetComponent<SoundManager>();
        WeaponsMngr = root?.GetComponent<WeaponsManager>();
        Invoke(nameof(SetTimeScaleToZero), FreezeDelay);
        Player = SceneObject.FindWithTag(Tags.Player);
        // the holder hangs under the swaying object, so it is found by its tag
        if (SceneObject.FindWithTag(Tags.WeaponHolder) is { } holder && WeaponsMngr?.SelectedWeapon is { } weapon)
            holder.Find(weapon.Name)?.SetActive(true);
        if (ZoomSlider != null && WeaponsMngr?.SelectedWeapon is { } selected) ZoomSlider.MaxValue = selected.MaxZoom;
        SoundMngr?.Theme?.Stop();
        SoundMngr?.City?.Play();
    }

    protected override void OnStart()
    {
        InfoPanel?.SetActive(true);
        FailedPanel?.SetActive(false);
        SucceedPanel?.SetActive(false);
        BackBtn?.SetActive(false);
        var root = SceneObject.FindWithTag(Tags.MainScripts);
        EnergyMngr = root?.GetComponent<EnergyManager>();
        CoinMngr = root?.GetComponent<CoinManager>();
        LevelMngr = root?.GetComponent<LevelsManager>();
        MainCam = SceneObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        ZoomCam = SceneObject.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>();
        if (ZoomCam != null) ZoomCam.Enabled = false;
        TargetCam = SceneObject.FindWithTag(Tags.TargetCam)?.GetComponent<Camera>();
        if (TargetCam != null) TargetCam.Enabled = ShowTarget;
    }

    bool ShowTarget => LevelMngr?.ActiveMissionGroup?.ShowTarget ?? false;

    protected override void OnUpdate()
    {
        if (!DelayFade) Fade?.SetActive(!IsGameStarted);
        // the target's inset only while the street is played in the plain view: never over a panel, the kill or the
        // scope (whose black surround covers the inset's corner anyway, so drawing it there is wasted work)
        if (TargetCam != null) TargetCam.Enabled = ShowTarget && IsGameStarted && !KillShowing && ZoomCam is not { Enabled: true };
        if (ZoomCam != null && ZoomCam.Enabled)
            ZoomCam.FieldOfView += (targetZoom - ZoomCam.FieldOfView) * GameTime.UnscaledDelta * 10f;
        if (ZoomCam != null) ZoomCam.ShownRect = LensOnScreen();
    }

    void SetTimeScaleToZero() => GameTime.Scale = 0f;

    UiRect? lens;

    /// <summary>
    /// While the scope is up, the square of the window its lens takes (its black surround covers the rest of the
    /// zoom camera's view, which then need not be drawn there); null otherwise.
    /// </summary>
    ViewRect? LensOnScreen()
    {
        if (ZoomCam is not { Enabled: true } || ZoomImage is not { ActiveInHierarchy: true }) return null;
        lens ??= ZoomImage.Find("Lens")?.GetComponent<UiRect>();
        var screen = Owner.Runtime.Input.ScreenSize;
        if (lens is null || screen.X <= 0 || screen.Y <= 0) return null;
        var r = lens.ScreenRect;
        return new ViewRect(r.X / screen.X, r.Y / screen.Y, r.Width / screen.X, r.Height / screen.Y);
    }

    /// <summary>The briefing panel's play button: the mission runs (or runs on after a pause).</summary>
    public void StartGame()
    {
        IsGameStarted = true;
        HasStarted = true;
        InfoPanel?.SetActive(false);
        ZoomSlider?.Owner.SetActive(true);
        BulletBaseContainer?.SetActive(true);
        InfoButton?.SetActive(!ShowTarget);
        GameTime.Scale = 1f;
        CancelInvoke(nameof(SetTimeScaleToZero));
        if (InfoPanelPlayButtonText != null)
        {
            // The label follows later language changes with its new word.
            if (InfoPanelPlayButtonText.GetComponent<LanguageItem>() is { } item) item.Id = ResumeWord;
            InfoPanelPlayButtonText.Text = Word(ResumeWord);
        }
        if (InfoPanelTitle?.GetComponent<LanguageItem>() is { } title)
        {
            title.Id = "PlayPaused";
            InfoPanelTitle.Text = Word(title.Id);
        }
    }

    /// <summary>The info button: the same panel as the briefing, with time frozen.</summary>
    public void PauseMenu()
    {
        IsGameStarted = false;
        InfoPanel?.SetActive(true);
        ZoomSlider?.Owner.SetActive(false);
        BulletBaseContainer?.SetActive(false);
        InfoButton?.SetActive(false);
        GameTime.Scale = 0f;
    }

    /// <summary>Opens the controls page over the panel; the mission stays paused under it.</summary>
    public void OpenControls()
    {
        if (ControlsPopup != null && !IsGameStarted) SceneObject.Instantiate(ControlsPopup);
    }

    /// <summary>Escape: pauses a running mission, resumes a paused one (the briefing waits for its button).</summary>
    public void TogglePause()
    {
        // during a kill Escape skips it (the desktop input does that) and never pauses a frozen world
        if (KillShowing) return;
        if (IsGameStarted) PauseMenu();
        else if (HasStarted && InfoPanel != null && InfoPanel.ActiveSelf) StartGame();
    }

    /// <summary>Enter on the briefing or pause panel presses its play button.</summary>
    public void PlayFromBriefing()
    {
        if (!IsGameStarted && InfoPanel != null && InfoPanel.ActiveSelf && Outcome == MissionOutcome.None) StartGame();
    }

    /// <summary>The play button was pressed once: the panel reads as a pause menu from then on.</summary>
    public bool HasStarted { get; private set; }

    static string Word(string id) => LanguageManager.Instance?.GetWord(id) ?? id;
}
