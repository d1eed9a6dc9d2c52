using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The stat panel beside the turntable: the shown weapon's name and its six effective stats, each as a bar and a
/// number with its unit. While an upgrade is offered, each bar gets an extension up to the value after the
/// upgrade and the number a gain text ("+40", "+200ft", "-0.3s"). Numbers and units are written the active
/// language's way (<see cref="StatFormat"/>) and follow a change of language.
/// </summary>
public sealed class WeaponStatHudController : Behaviour
{
    /// <summary>A bar's full length in canvas units.</summary>
    public const float BarLength = 190f;
    /// <summary>The height of a preview extension.</summary>
    public const float ExtensionHeight = 6f;

    public Slider? DamageSlider, RangeSlider, StabilitySlider, MaxZoomSlider, ClipSizeSlider, ReloadSlider;
    public Label? Name;
    public UiRect? DamageUpgrade, RangeUpgrade, StabilityUpgrade, MaxZoomUpgrade, ClipSizeUpgrade, ReloadUpgrade;
    public Label? DamageText, RangeText, StabilityText, MaxZoomText, ClipSizeText, ReloadText;
    public Label? DamageUpgradeText, RangeUpgradeText, StabilityUpgradeText, MaxZoomUpgradeText, ClipSizeUpgradeText, ReloadUpgradeText;
    public WeaponsManager? WeaponMngr;
    public Weapon? ShownWeapon;

    WeaponUpgrade? previewed;
    LanguageManager? languages;

    static StatFormat Format => StatFormat.For(LanguageManager.Instance?.ActiveLanguage);

    protected override void OnStart()
    {
        WeaponMngr = RootTag.Get<WeaponsManager>();
        languages = LanguageManager.Instance;
        languages?.LanguageChanged.Subscribe(Relabel);
        (DamageUpgrade, DamageText, DamageUpgradeText) = Find(DamageSlider);
        (RangeUpgrade, RangeText, RangeUpgradeText) = Find(RangeSlider);
        (StabilityUpgrade, StabilityText, StabilityUpgradeText) = Find(StabilitySlider);
        (MaxZoomUpgrade, MaxZoomText, MaxZoomUpgradeText) = Find(MaxZoomSlider);
        (ClipSizeUpgrade, ClipSizeText, ClipSizeUpgradeText) = Find(ClipSizeSlider);
        (ReloadUpgrade, ReloadText, ReloadUpgradeText) = Find(ReloadSlider);
        if (WeaponMngr?.SelectedWeapon is { } weapon) UpdateWeaponData(weapon.Name);
    }

    protected override void OnDestroyed() => languages?.LanguageChanged.Unsubscribe(Relabel);

    // the numbers again in the new language, keeping a preview that is showing
    void Relabel()
    {
        if (previewed is { } upgrade) ShowUpgradeInfo(upgrade);
        else ResetWeaponData();
    }

    static (UiRect?, Label?, Label?) Find(Slider? slider)
    {
        if (slider == null) return (null, null, null);
        var row = slider.Owner.Parent;
        return (slider.Owner.Find("Fill Area/Upgrade")?.GetComponent<UiRect>(),
            row?.Find("Value")?.GetComponent<Label>(),
            row?.Find("UpgradeValue")?.GetComponent<Label>());
    }

    /// <summary>Shows another weapon.</summary>
    public void UpdateWeaponData(string name)
    {
        ShownWeapon = WeaponMngr?.GetWeaponWithName(name);
        if (ShownWeapon == null) return;
        if (Name != null) Name.Text = ShownWeapon.Name;
        ResetWeaponData();
    }

    /// <summary>The plain stats of the shown weapon, without preview.</summary>
    public void ResetWeaponData()
    {
        previewed = null;
        var w = ShownWeapon;
        if (w == null) return;
        SetValue(DamageSlider, w.Damage);
        SetValue(RangeSlider, w.Range);
        SetValue(StabilitySlider, w.Stability);
        SetValue(MaxZoomSlider, w.MaxZoom);
        SetValue(ClipSizeSlider, w.ClipSize);
        SetValue(ReloadSlider, w.ReloadTime);
        Write([DamageText, RangeText, StabilityText, MaxZoomText, ClipSizeText, ReloadText],
            [w.Damage, w.Range, w.Stability, w.MaxZoom, w.ClipSize, w.ReloadTime], Format.Value);
        Write([DamageUpgradeText, RangeUpgradeText, StabilityUpgradeText, MaxZoomUpgradeText, ClipSizeUpgradeText, ReloadUpgradeText],
            [0, 0, 0, 0, 0, 0], static (_, _) => "");
        foreach (var rect in (UiRect?[])[DamageUpgrade, RangeUpgrade, StabilityUpgrade, MaxZoomUpgrade, ClipSizeUpgrade, ReloadUpgrade])
            SetSize(rect, 0f);
    }

    /// <summary>Previews one upgrade level on the shown weapon.</summary>
    public void ShowUpgradeInfo(WeaponUpgrade upgrade)
    {
        ResetWeaponData();
        var w = ShownWeapon;
        if (w == null) return;
        SetSize(DamageUpgrade, Length(DamageSlider, w.Damage + upgrade.Damage));
        SetSize(RangeUpgrade, Length(RangeSlider, w.Range + upgrade.Range));
        SetSize(StabilityUpgrade, Length(StabilitySlider, w.Stability + upgrade.Stability));
        SetSize(MaxZoomUpgrade, Length(MaxZoomSlider, w.MaxZoom + upgrade.MaxZoom));
        SetSize(ClipSizeUpgrade, Length(ClipSizeSlider, w.ClipSize + upgrade.ClipSize));
        if (ReloadSlider != null) SetSize(ReloadUpgrade, ShrinkTo(ReloadSlider, w.ReloadTime + upgrade.ReloadTime));
        Write([DamageUpgradeText, RangeUpgradeText, StabilityUpgradeText, MaxZoomUpgradeText, ClipSizeUpgradeText, ReloadUpgradeText],
            [upgrade.Damage, upgrade.Range, upgrade.Stability, upgrade.MaxZoom, upgrade.ClipSize, upgrade.ReloadTime], Format.Gain);
        previewed = upgrade;
    }

    // An extension reaching to a value; not clamped, so a value past the maximum reaches past the bar.
    static float Length(Slider? slider, int value) => slider == null || slider.MaxValue == 0f ? 0f : (float)value / slider.MaxValue * BarLength;

    // A stat that improves by going down: the bar drops to the new value and the extension keeps the old length.
    static float ShrinkTo(Slider slider, float newValue)
    {
        float was = slider.Value;
        slider.Value = newValue;
        return slider.MaxValue == 0f ? 0f : was / slider.MaxValue * BarLength;
    }

    /// <summary>One text per stat, in the order of <see cref="Stat"/>.</summary>
    static void Write(Label?[] labels, float[] values, Func<Stat, float, string> text)
    {
        for (int i = 0; i < labels.Length; i++) SetText(labels[i], text((Stat)i, values[i]));
    }

    static void SetValue(Slider? slider, float value)
    {
        if (slider != null) slider.Value = value;
    }

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    static void SetSize(UiRect? rect, float length)
    {
        if (rect != null) rect.SizeDelta = new Vector2(length, ExtensionHeight);
    }
}
