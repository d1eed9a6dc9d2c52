/*
 * Builds the simple arsenal: the selected weapon's name and damage on a card, and buttons to the
 * main menu, the settings and the missions. Both ways out share one delay, and Escape does the
 * same as the back button.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

public static partial class PlaceholderScenes
{
    /// <summary>The delay of the arsenal's ways out, the same as the main menu's way in.</summary>
    const float ArsenalLeaveDelay = 0.5f;

    public static void BuildWeaponScreen(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Weapon, "ArsenalTitle", topBar: true);
        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        // With no manager or no selected weapon, both texts are empty and the screen still builds.
        var card = InfoCard(c, weapon?.Name ?? "", weapon == null ? "" : $"{weapon.Damage}");
        MenuKit.Word(card, "DamageCaption", "StatDamage", MenuKit.Theme.SmallFontSize, MenuKit.Theme.TextMuted, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(600, 36), new Vector2(0.5f, 0));
        // Loaded once while building; each click then makes a new popup from it. If the template
        // is missing, the button does nothing.
        var settings = Resources.LoadTemplate(ShellTemplates.SettingsPopup);
        Buttons(c,
            ("BackButton", "CommonBack", ButtonStyle.Secondary, () => link.LoadAfter(MainMenuScene.Name, ArsenalLeaveDelay)),
            ("SettingsButton", "MainSettings", ButtonStyle.Secondary, () => { if (settings != null) SceneObject.Instantiate(settings); }),
            ("MissionsButton", "ArsenalMissions", ButtonStyle.Primary, () => link.LoadAfter(MissionScreen, ArsenalLeaveDelay)));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(MainMenuScene.Name, ArsenalLeaveDelay));
    }
}
