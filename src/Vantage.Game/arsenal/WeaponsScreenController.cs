using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The arsenal screen: the panel state machine over <see cref="Enums.Screen"/> (the state lives in the root's
/// <see cref="ScreenManager"/>), the weapon on its turntable and the camera flight to a part being upgraded.
/// The panels open with "IsOpen" when nothing else closes and with "IsDelayedOpen" when another panel closes at
/// the same moment. Leaving for the main menu or the missions waits for the bottom menu's closing animation.
/// </summary>
public sealed partial class WeaponsScreenController : Behaviour
{
    public const string DisplayPrefix = "WeaponScreenWeapons/";
    /// <summary>Game seconds between a way out and the scene load.</summary>
    public const float LeaveDelay = 0.5f;

    /// <summary>The model now on the turntable, a copy of its display template; null when none could be made.</summary>
    public SceneObject? SelectedWeapon;
    public PanelAnimator? BottomMenuAC;
    public PanelAnimator? UpgradeMenuAC;
    public PanelAnimator? WeaponListAC;
    public PanelAnimator? CategoryListAC;
    public PanelAnimator? SniperListAC;
    public PanelAnimator? AssaultListAC;
    public PanelAnimator? ShotgunsListAC;
    public PanelAnimator? PistolsListAC;
    public PanelAnimator? SpecialListAC;
    public Template? SettingsPopup;
    /// <summary>The camera that looks at the weapon; its parent is the pivot that flies.</summary>
    public SceneObject? WeaponCamera;
    public WeaponStatHudController? StatController;
    public Button? BuyUpgradeBtn;
    public Button? BuyWeaponBtn;
    public Button? ChangeWeaponBtn;
    /// <summary>Parent of the shown model; its position is the pivot's rest position.</summary>
    public SceneObject? WeaponLoader;
    public SceneObject? MenuCategory;
    /// <summary>Highlights shown while the assault, sniper and pistol lists are open.</summary>
    public SceneObject[] AssaultHalos = [];
    public SceneObject[] SniperHalos = [];
    public SceneObject[] PistolHalos = [];
    public SceneObject? Level;

    public ScreenManager? ScreenMngr;
    public WeaponsManager? WeaponsMngr;

    bool leaving;

    Enums.Screen Active
    {
        get => ScreenMngr?.ActiveScreen ?? Enums.Screen.Weapon;
        set { if (ScreenMngr != null) ScreenMngr.ActiveScreen = value; }
    }

    protected override void OnStart()
    {
        ScreenMngr = RootTag.Get<ScreenManager>();
        WeaponsMngr = RootTag.Get<WeaponsManager>();
        Active = Enums.Screen.Weapon;
        if (WeaponsMngr?.SelectedWeapon is { } weapon) SelectedWeapon = CreateModel(weapon.Name);
        BottomMenuAC?.SetBool(PanelAnimator.IsOpen, true);
        StartPos = WeaponLoader?.Transform.Position ?? Vector3.Zero;
        StartCameraPos = RestCameraPos;
        StartTurntable();
    }

    // ---------------------------------------------------------------- forward steps

    public void OpenUpgradeScreen()
    {
        Close(BottomMenuAC);
        DelayedOpen(UpgradeMenuAC);
        Active = Enums.Screen.WeaponUpgrade;
    }

    public void OpenWeaponBuyScreen()
    {
        Close(BottomMenuAC);
        DelayedOpen(WeaponListAC);
        Active = Enums.Screen.WeaponBuy;
    }

    public void OpenWeaponCategory()
    {
        MenuCategory?.SetActive(true);
        Close(BottomMenuAC);
        DelayedOpen(CategoryListAC);
        Active = Enums.Screen.WeaponCategory;
    }

    public void OpenSniperList() => OpenList(SniperListAC, SniperHalos, Enums.Screen.WeaponListSniper);
    public void OpenAssaultList() => OpenList(AssaultListAC, AssaultHalos, Enums.Screen.WeaponListAssault);
    public void OpenShotgunsList() => OpenList(ShotgunsListAC, [], Enums.Screen.WeaponListShotguns);
    public void OpenPistolsList() => OpenList(PistolsListAC, PistolHalos, Enums.Screen.WeaponListPistols);
    public void OpenSpecialList() => OpenList(SpecialListAC, [], Enums.Screen.WeaponListSpecial);

    void OpenList(PanelAnimator? list, SceneObject[] halos, Enums.Screen state)
    {
        Close(CategoryListAC);
        DelayedOpen(list);
        SetAll(halos, true);
        Active = state;
    }

    // ---------------------------------------------------------------- back steps

    /// <summary>One step back from the panel now showing; in the main view, back to the main menu.</summary>
    public void BackClicked()
    {
        switch (Active)
        {
            case Enums.Screen.Weapon:
                Close(BottomMenuAC);
                Leave(SceneNames.MainMenu);
                break;
            case Enums.Screen.WeaponUpgrade:
                DelayedOpen(BottomMenuAC);
                Close(UpgradeMenuAC);
                StatController?.ResetWeaponData();
                Active = Enums.Screen.Weapon;
                Hide(BuyUpgradeBtn);
                RemoveCameraTarget();
                Level?.SetActive(false);
                break;
            case Enums.Screen.WeaponBuy:
                DelayedOpen(BottomMenuAC);
                Close(WeaponListAC);
                StatController?.ResetWeaponData();
                Active = Enums.Screen.Weapon;
                Hide(BuyWeaponBtn);
                Hide(ChangeWeaponBtn);
                ShowSelectedWeapon();
                break;
            case Enums.Screen.WeaponCategory:
                DelayedOpen(BottomMenuAC);
                Close(CategoryListAC);
                StatController?.ResetWeaponData();
                Active = Enums.Screen.Weapon;
                Hide(BuyUpgradeBtn);
                RemoveCameraTarget();
                MenuCategory?.SetActive(false);
                break;
            case Enums.Screen.WeaponListSniper: BackFromList(SniperListAC, SniperHalos); break;
            case Enums.Screen.WeaponListAssault: BackFromList(AssaultListAC, AssaultHalos); break;
            case Enums.Screen.WeaponListShotguns: BackFromList(ShotgunsListAC, []); break;
            case Enums.Screen.WeaponListPistols: BackFromList(PistolsListAC, PistolHalos); break;
            case Enums.Screen.WeaponListSpecial: BackFromList(SpecialListAC, []); break;
        }
    }

    void BackFromList(PanelAnimator? list, SceneObject[] halos)
    {
        MenuCategory?.SetActive(true);
        DelayedOpen(CategoryListAC);
        Close(list);
        StatController?.ResetWeaponData();
        Active = Enums.Screen.WeaponCategory;
        Hide(BuyUpgradeBtn);
        RemoveCameraTarget();
        ShowSelectedWeapon();
        Hide(BuyWeaponBtn);
        Hide(BuyUpgradeBtn);
        Hide(ChangeWeaponBtn);
        SetAll(halos, false);
    }

    void ShowSelectedWeapon()
    {
        if (WeaponsMngr?.SelectedWeapon is { } weapon) UpdateWeaponObj(weapon.Name);
    }

    // ---------------------------------------------------------------- ways out

    public void GoToMissionScreen()
    {
        Close(BottomMenuAC);
        Leave(SceneNames.MissionScreen);
    }

    public void OpenSettingsPopup()
    {
        if (SettingsPopup != null) SceneObject.Instantiate(SettingsPopup);
    }

    void Leave(string scene)
    {
        // a second press while the menu closes must not queue a second load
        if (leaving) return;
        leaving = true;
        StartSequence(LoadAfter(scene));
    }

    static System.Collections.IEnumerator LoadAfter(string scene)
    {
        yield return Wait.Seconds(LeaveDelay);
        Scenes.Load(scene);
    }

    // ---------------------------------------------------------------- helpers

    static void Close(PanelAnimator? panel)
    {
        panel?.SetBool(PanelAnimator.IsOpen, false);
        panel?.SetBool(PanelAnimator.IsDelayedOpen, false);
    }

    static void DelayedOpen(PanelAnimator? panel) => panel?.SetBool(PanelAnimator.IsDelayedOpen, true);

    static void Hide(Button? button) => button?.Owner.SetActive(false);

    static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }
}
