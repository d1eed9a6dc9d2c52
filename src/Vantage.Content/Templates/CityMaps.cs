using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>
/// The city maps of the mission screen, one template per city name ("Maps/" + name). Names come from the
/// active language's level file, so a name is looked up in the campaign on show and the map is drawn for that
/// city's place in the campaign: every language's names find their city's map.
/// </summary>
public static class CityMaps
{
    public const string Prefix = MissionScreenController.MapTemplatePrefix;
    public const string SoonName = "Soon";

    public static void Register(Runtime runtime) => runtime.Resources.RegisterTemplateSource(Prefix, name =>
    {
        var city = LevelsManager.Instance?.GetCityWithName(name);
        return city == null ? null : new Template(() => Build(city.Id), "Map " + name);
    });

    // made once for every runtime in the process (test hosts run side by side)
    static readonly Lazy<UiSprite> selected = new(() => MapArt.Pin(MenuKit.Theme.Accent, Color4.White));
    static readonly Lazy<UiSprite> plain = new(() => MapArt.Pin(Color4.FromHex("#2A3A4E"), Color4.FromHex("#A9B8C8")));
    static UiSprite Selected => selected.Value;
    static UiSprite Plain => plain.Value;

    /// <summary>The map of the city at <paramref name="cityId"/>: its picture, a marker per group and, for the second city, the coming-soon band.</summary>
    public static SceneObject Build(int cityId)
    {
        var t = MenuKit.Theme;
        var root = new SceneObject("CityMap" + cityId);
        UiRect.Of(root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapArt.Width, MapArt.Height), new Vector2(0.5f, 0.5f));
        var picture = UiBuilder.Image(root, "MapPicture", Color4.White, MapArt.City(cityId));
        picture.Rect.Stretch();
        picture.BlocksPointer = false;

        var map = root.AddComponent<MapController>();
        var buttons = root.AddComponent<ButtonsMap>();
        buttons.IconMapSelect = Selected;
        buttons.IconMapNoSelect = Plain;

        var groups = LevelsManager.Instance?.GetCityWithId(cityId)?.MissionGroups;
        var places = MapArt.MarkerPlaces(cityId);
        for (int i = 0; i < 3; i++)
        {
            var group = groups != null && i < groups.Count ? groups[i] : null;
            var marker = Marker(root, i, places[i], group?.Name ?? "");
            int id = group?.Id ?? i;
            int index = i;
            marker.Clicked.Subscribe(() =>
            {
                map.ChangeMissionGroup(id);
                if (index == 0) buttons.BtnMission01();
                else if (index == 1) buttons.BtnMission02();
                else buttons.BtnMission03();
            });
            if (i == 0) buttons.Mission01 = marker.Owner;
            else if (i == 1) buttons.Mission02 = marker.Owner;
            else buttons.Mission03 = marker.Owner;
        }

        if (cityId == 1)
        {
            var band = UiBuilder.Image(root, "SoonBand", MenuKit.Night.WithAlpha(0.78f));
            band.Rect.AnchorMin = new Vector2(0, 0.5f);
            band.Rect.AnchorMax = new Vector2(1, 0.5f);
            band.Rect.SizeDelta = new Vector2(0, 120);
            band.BlocksPointer = false;
            var rule = UiBuilder.Image(band.Owner, "SoonRule", t.Accent);
            rule.Rect.AnchorMin = new Vector2(0, 1);
            rule.Rect.AnchorMax = new Vector2(1, 1);
            rule.Rect.Pivot = new Vector2(0.5f, 1);
            rule.Rect.SizeDelta = new Vector2(0, 4);
            rule.BlocksPointer = false;
            // Pivot at its right edge: placed at half the canvas width from the map's centre, the label spans
            // the canvas width centred on the map.
            var soon = MenuKit.Word(root, SoonName, "MissionComingSoon", 72, t.Accent, HorizontalAlignment.Center);
            soon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 0), new Vector2(1920, MapController.SoonHeight), new Vector2(1, 0.5f));
            soon.ShadowColor = Color4.Black.WithAlpha(0.8f);
            soon.ShadowOffset = new Vector2(3, 3);
            map.Soon = soon;
        }
        return root;
    }

    static Button Marker(SceneObject map, int index, Vector2 place, string name)
    {
        var t = MenuKit.Theme;
        var o = new SceneObject("MapGroup" + (index + 1), map);
        UiRect.Of(o).Place(new Vector2(place.X, place.Y), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.92f));
        var pin = o.AddComponent<Image>();
        pin.Sprite = Plain;
        var button = o.AddComponent<Button>();
        button.DimLabelsWhenDisabled = false;
        var number = MenuKit.Text(o, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, Color4.White, HorizontalAlignment.Center);
        number.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(60, 50), new Vector2(0.5f, 0.5f));
        number.ShadowColor = Color4.Black.WithAlpha(0.6f);
        if (name.Length == 0) return button;

        var chip = UiBuilder.Image(o, "NameChip", MenuKit.Night.WithAlpha(0.85f), UiSprite.RoundedRectangle(16));
        MenuKit.HangBelow(chip.Rect, 10, new Vector2(300, 40));
        chip.BorderColor = t.Line;
        chip.BlocksPointer = false;
        var label = MenuKit.Text(chip.Owner, "GroupName", name, 24, t.Text, HorizontalAlignment.Center);
        label.Rect.Stretch(10, 0, 10, 0);
        label.ShrinkToFit = true;
        return button;
    }
}
