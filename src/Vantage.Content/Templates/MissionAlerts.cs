/*
 * Registers two popup templates and builds them from shared helpers. Each builder opens a MenuKit
 * popup, adds a DamageAlertPopupScript to its root, gives it the energy popup's template, draws
 * the requirement boxes and ends with Actions, which wires the two buttons to that script. The
 * player's weapon is read from WeaponsManager while the popup is built, so a popup shows the
 * weapon selected at that moment. The required values are only placeholders here, reached through
 * the objects stored on the script.
 */
using System.Globalization;
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>
/// The two alerts of the mission screen: the weapon is too weak (damage alert) or of another tier or class
/// (tier alert). Both offer the arsenal or the mission anyway; the screen fills in their indicators.
/// </summary>
public static class MissionAlerts
{
    public const string DamageAlert = "Popups/DamageAlert";
    public const string TierAlert = "Popups/TierAlert";

    /// <summary>
    /// Hands over the builder methods without calling them, so no weapon or language data is read
    /// at registration. Loading either path depends on this having run first.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Resources.RegisterTemplate(DamageAlert, new Template(BuildDamageAlert, "DamageAlertPopup"));
        runtime.Resources.RegisterTemplate(TierAlert, new Template(BuildTierAlert, "TierAlertPopup"));
    }

    public static SceneObject BuildDamageAlert()
    {
        var t = MenuKit.Theme;
        DamageAlertPopupScript? script = null;
        // The callback captures the variable and reads it on closing, because the script can only
        // be added once Popup has returned the root.
        var (root, panel) = MenuKit.Popup("DamageAlertPopup", "AlertDamageTitle", new Vector2(940, 640), _ => script!.DisposePopup());
        script = root.AddComponent<DamageAlertPopupScript>();
        script.EnergyBuyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        Opaque(panel);
        Info(panel, "AlertDamageText");

        // What the mission asks for next to what the weapon brings.
        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        // The two boxes fill the 940 wide panel evenly: 48 + 410 ends at 458, a gap of 24 leads to
        // 482, and 482 + 410 leaves 48 at the right.
        var damage = MenuKit.Box(panel, "Damage", new Vector2(48, 262), new Vector2(410, 190)).Owner;
        Caption(damage, "MissionRecommendedDamage");
        // A placeholder. The script gets the surrounding box, not this label, so keep the label's
        // name and its place under the box when changing the layout.
        var need = MenuKit.Text(damage, "TextPotenciaNum", "0", 64, t.Accent, HorizontalAlignment.Center);
        need.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(360, 80), new Vector2(0.5f, 1));
        script.Damage = damage;

        var own = MenuKit.Box(panel, "WeaponDamage", new Vector2(482, 262), new Vector2(410, 190)).Owner;
        var name = MenuKit.Text(own, "WeaponName", weapon?.Name ?? "", t.SmallFontSize, t.TextMuted, HorizontalAlignment.Center);
        name.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(370, 40), new Vector2(0.5f, 0));
        name.ShrinkToFit = true;
        // Without a selected weapon the number stays blank rather than showing a misleading 0. The
        // invariant culture keeps the digits the same on every machine.
        var have = MenuKit.Text(own, "WeaponDamageNum", weapon == null ? "" : weapon.Damage.ToString(CultureInfo.InvariantCulture), 64, t.Danger, HorizontalAlignment.Center);
        have.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(360, 80), new Vector2(0.5f, 1));
        // The cross is fixed, since this alert is about a weapon that falls short; it is not one
        // of the switched True/False pairs.
        Mark(own, "WeaponVerdict", false, new Vector2(-16, 16));

        Actions(panel, "DamageAlert", script);
        return root;
    }

    public static SceneObject BuildTierAlert()
    {
        var t = MenuKit.Theme;
        DamageAlertPopupScript? script = null;
        var (root, panel) = MenuKit.Popup("TierAlertPopup", "AlertTierTitle", new Vector2(940, 680), _ => script!.DisposePopup());
        script = root.AddComponent<DamageAlertPopupScript>();
        script.EnergyBuyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        Opaque(panel);
        Info(panel, "AlertTierText");

        // The tier box goes when the tier fits; the class box then stands alone in the middle.
        var row = new SceneObject("Requirements", panel);
        UiRect.Of(row).Place(new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(844, 230), new Vector2(0.5f, 0));
        // Tier box, spacing and class box fill the row exactly: 330 + 24 + 490 = 844. Change one
        // width and the row's width must follow.
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 24;
        layout.ChildAlignment = HorizontalAlignment.Center;

        var tier = MenuKit.Box(row, "AlertTierMax", Vector2.Zero, new Vector2(330, 230)).Owner;
        Caption(tier, "AlertRequiredTier");
        var number = MenuKit.Text(tier, "TextTier", "0", 72, t.Text, HorizontalAlignment.Center);
        number.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(200, 96), new Vector2(0.5f, 1));
        Verdicts(tier);
        script.TierMax = tier;

        var classes = MenuKit.Box(row, "AlertClasses", Vector2.Zero, new Vector2(490, 230)).Owner;
        Caption(classes, "AlertRequiredClass");
        var pills = new SceneObject("Pills", classes);
        // The insets leave 230 - 70 - 20 = 140 for the pills, below the caption that ends at 60.
        // Two pills of 60 with the 12 spacing take 132, so taller pills or wider spacing need a
        // taller box.
        UiRect.Of(pills).Stretch(24, 70, 24, 20);
        var column = pills.AddComponent<VerticalLayout>();
        column.Spacing = 12;
        column.StretchAcross = true;
        column.ChildVerticalAlignment = VerticalAlignment.Middle;
        // The three slots follow the weapon class numbers 1, 2 and 3 used in the switch below;
        // keep that order.
        script.Class01 = ClassPill(pills, "AlertClass01", "FamilySniper", 60);
        script.Class02 = ClassPill(pills, "AlertClass02", "FamilyAssault", 60);
        script.Class03 = ClassPill(pills, "AlertClass03", "FamilyShotgun", 60);

        // With no weapon selected the line is left out. Classes 1 to 4 have their own family word
        // and any other number reads as special, so a weapon can belong to a family that has no
        // pill above.
        if (WeaponsManager.Instance?.SelectedWeapon is { } weapon)
        {
            // The weapon in hand, so the player sees what to change: "Hunting Rifle · Tier 1 · Sniper rifles".
            string family = weapon.Class switch
            {
                1 => "FamilySniper", 2 => "FamilyAssault", 3 => "FamilyShotgun", 4 => "FamilyPistol", _ => "FamilySpecial",
            };
            var words = LanguageManager.Instance;
            // Without a language manager only the weapon's name is shown, as the tier and family
            // words cannot be looked up.
            string text = words == null ? weapon.Name
                : $"{weapon.Name}  ·  {words.GetWord("ArsenalTier")} {weapon.Tier.ToString(CultureInfo.InvariantCulture)}  ·  {words.GetWord(family)}";
            var yours = MenuKit.Text(panel, "AlertWeaponName", text, t.SmallFontSize, t.TextMuted, HorizontalAlignment.Center);
            yours.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 506), new Vector2(844, 36), new Vector2(0.5f, 0));
        }
        Actions(panel, "TierAlert", script);
        return root;
    }

    // The screen behind is busy with text; the alert reads better without it showing through.
    static void Opaque(SceneObject panel)
    {
        // Changes only the alpha, so the panel keeps its theme colour; a panel without an Image is
        // left alone.
        if (panel.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(1f);
    }

    /// <summary>
    /// The text ends at 126 + 116 = 242, which leaves 20 above the boxes at 262. Long translations
    /// wrap and shrink, down to size 20, instead of growing into them.
    /// </summary>
    static void Info(SceneObject panel, string wordId)
    {
        var t = MenuKit.Theme;
        var info = MenuKit.Word(panel, "AlertInfo", wordId, t.FontSize, t.TextMuted);
        info.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 126), new Vector2(844, 116), new Vector2(0.5f, 0));
        info.WordWrap = true;
        info.ShrinkToFit = true;
        info.MinFontSize = 20;
    }

    /// <summary>
    /// Anchored along the box's whole top edge, so the width follows the box: the -40 makes it 370
    /// in a 410 box and 290 in a 330 one.
    /// </summary>
    static void Caption(SceneObject box, string wordId)
    {
        var t = MenuKit.Theme;
        var caption = MenuKit.Word(box, "Caption", wordId, t.SmallFontSize, t.TextMuted, HorizontalAlignment.Center);
        caption.Rect.AnchorMin = new Vector2(0, 0);
        caption.Rect.AnchorMax = new Vector2(1, 0);
        caption.Rect.Pivot = new Vector2(0.5f, 0);
        caption.Rect.SizeDelta = new Vector2(-40, 40);
        caption.Rect.AnchoredPosition = new Vector2(0, 20);
        caption.ShrinkToFit = true;
    }

    /// <summary>
    /// The children "True" and "False" of an indicator: a green or red frame over the whole indicator with a
    /// tick or a cross in its corner. Shown one at a time by the mission screen.
    /// </summary>
    public static void Verdicts(SceneObject indicator, float markSize = 40f)
    {
        var t = MenuKit.Theme;
        // Both frames are created and neither is hidden here, so whoever shows the indicator must
        // switch one off. The names "True" and "False" are how they are found, as ClassPill does
        // below.
        foreach (bool fits in new[] { true, false })
        {
            var colour = fits ? t.Good : t.Danger;
            var frame = UiBuilder.Image(indicator, fits ? "True" : "False", colour.WithAlpha(0.13f), UiSprite.RoundedRectangle(t.Corner));
            frame.Rect.Stretch();
            frame.BorderColor = colour;
            frame.BorderWidth = 3f;
            frame.BlocksPointer = false;
            Mark(frame.Owner, "Mark", fits, new Vector2(-10, 10), markSize);
        }
    }

    /// <summary>A round badge with a tick (fits) or a cross (does not) in the top right corner of its parent.</summary>
    public static void Mark(SceneObject parent, string name, bool fits, Vector2 offset, float size = 40f)
    {
        var t = MenuKit.Theme;
        var badge = UiBuilder.Image(parent, name, fits ? t.Good : t.Danger, UiSprite.Circle());
        // Anchor and pivot are both the top right corner, so a negative X moves the badge inwards
        // and a positive Y moves it down: (-10, 10) sits ten in from both edges.
        badge.Rect.Place(new Vector2(1, 0), offset, new Vector2(size, size), new Vector2(1, 0));
        badge.BlocksPointer = false;
        var icon = MenuKit.Icon(badge.Owner, "Icon", fits ? MapArt.Check : ShellArt.Cross, Color4.White, size * 0.62f);
        icon.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A class indicator: the class's family name on a pill, with the verdict frame.</summary>
    public static SceneObject ClassPill(SceneObject parent, string name, string familyWordId, float height)
    {
        var t = MenuKit.Theme;
        var pill = UiBuilder.Image(parent, name, t.Track, UiSprite.RoundedRectangle(t.Corner));
        pill.Rect.SizeDelta = new Vector2(300, height);
        pill.BlocksPointer = false;
        var label = MenuKit.Word(pill.Owner, "ClassName", familyWordId, t.SmallFontSize, t.Text, HorizontalAlignment.Center);
        // clear of the verdict mark at the right end
        label.Rect.Stretch(12, 0, height * 0.55f + 20, 0);
        label.ShrinkToFit = true;
        label.WordWrap = true;
        label.MinFontSize = 15;
        label.LineSpacing = 0.95f;
        // The mark scales with the pill: at height 60 it is 33 wide, and the label's right inset
        // of 53 covers that, its offset of 10 and a gap of 10.
        Verdicts(pill.Owner, height * 0.55f);
        // Verdicts puts its marks in the top corner, which suits a tall box; on a low pill they
        // move to the middle of the right edge. This must come after Verdicts, as it finds the
        // marks by path.
        foreach (var verdict in new[] { "True", "False" })
            if (pill.Owner.Find(verdict + "/Mark") is { } mark)
                UiRect.Of(mark).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(height * 0.55f, height * 0.55f), new Vector2(1, 0.5f));
        return pill.Owner;
    }

    /// <summary>
    /// The script must already be on the popup, because its methods are bound here directly and not
    /// through a late-reading callback as for closing. The prefix keeps button names apart between
    /// the alerts, as in "DamageAlertPlay" and "TierAlertPlay".
    /// </summary>
    static void Actions(SceneObject panel, string prefix, DamageAlertPopupScript script)
    {
        var arsenal = MenuKit.Button(panel, prefix + "Arsenal", "AlertGoToArsenal", script.GoToArsenal, ButtonStyle.Secondary);
        arsenal.Rect.Place(new Vector2(0, 1), new Vector2(48, -40), new Vector2(410, 84), new Vector2(0, 1));
        var play = MenuKit.Button(panel, prefix + "Play", "AlertPlayAnyway", script.StartGame);
        play.Rect.Place(new Vector2(1, 1), new Vector2(-48, -40), new Vector2(410, 84), new Vector2(1, 1));
        MenuKit.Icon(play.Owner, "Icon", ShellArt.PlayTriangle, MenuKit.Theme.OnAccent, 36)
            .Rect.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        // The icon ends at 26 + 36 = 62, so the left inset of 70 keeps the caption clear of it.
        play.Label!.Rect.Stretch(70, 0, 20, 0);
    }
}
