/*
 * Opens the map of each city in each language and checks that its three mission markers are
 * present. A map is found by the city's name, so a renamed or translated city without a matching
 * template under "Maps/" fails here.
 */
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Content;

public class CityMapContentTests
{
    [Fact]
    public void Every_city_of_every_language_has_a_map_with_a_marker_per_group()
    {
        using var w = new ShellWorld();
        var languages = LanguageManager.Instance!.Languages;
        Assert.Equal(4, languages.Count);
        foreach (var language in languages)
        {
            w.Do(() => LanguageManager.Instance!.ChangeLanguage(language.Id));
            // Read again after the switch, since changing the language rebuilds the cities.
            foreach (var city in w.Manager<LevelsManager>().Cities)
            {
                var template = w.Runtime.Resources.LoadTemplate("Maps/" + city.Name);
                Assert.True(template != null, $"{language.Name}: no map for '{city.Name}'");
                var map = w.Open("Maps/" + city.Name);
                var markers = map.GetComponent<ButtonsMap>()!;
                Assert.All(new[] { markers.Mission01, markers.Mission02, markers.Mission03 }, Assert.NotNull);
                // Only the city with id 1 carries a Soon object.
                Assert.Equal(city.Id == 1, map.GetComponent<MapController>()!.Soon != null);
                w.Do(() => Engine.SceneObject.Destroy(map));
            }
        }
    }
}
