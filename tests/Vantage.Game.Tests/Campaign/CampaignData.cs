using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Campaign;

/// <summary>The campaign as the resources hold it, for tests that mean "every mission".</summary>
static class CampaignData
{
    /// <summary>Every mission of the first language's level file that has a template: the missions a player can play.</summary>
    public static TheoryData<int, int, int> Playable()
    {
        var library = new ResourceLibrary(TestHost.DefaultResources);
        var languages = JsonNode.Parse(library.LoadText(LanguageManager.CatalogueResource)!);
        var level = JsonNode.Parse(library.LoadText(languages["Languages"]![0]!["LevelJsonName"]!.AsString())!);
        var data = new TheoryData<int, int, int>();
        foreach (var city in level["Cities"]!.Elements)
            foreach (var group in city["MissionGroups"]!.Elements)
                foreach (var mission in group["Missions"]!.Elements)
                {
                    var (c, g, m) = (city["Id"]!.AsInt(), group["Id"]!.AsInt(), mission["Id"]!.AsInt());
                    if (library.HasText(GameController.MissionPath(c, g, m))) data.Add(c, g, m);
                }
        return data;
    }
}
