using System.Globalization;
using Vantage.Engine;
using Vantage.Game.Tests.Campaign;
using Xunit.Abstractions;

namespace Vantage.Game.Tests.Shell;

/// <summary>Runs alone, so the managed heap it measures is its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "soak";
}

/// <summary>
/// One game run for a set time: the main menu, the arsenal, the mission screen and an autoplayed mission, over
/// and over through the campaign's missions. After every scene load the scene-object count must be what it was
/// the first time that scene (that mission with that weapon) loaded, and at the end the managed heap after a full collection must
/// have grown by less than 5 % since the first minute (the first third of a shorter run). 30 s by default;
/// <c>VANTAGE_SOAK_SECONDS=1800</c> for half an hour.
/// </summary>
[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    const double MostGrowth = 0.05;

    static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Menus_arsenal_mission_screen_and_autoplayed_missions_in_a_loop_leave_no_objects_behind_and_no_growing_heap()
    {
        var length = TimeSpan.FromSeconds(ChildRuns.Setting("VANTAGE_SOAK_SECONDS", 30));
        var settleAt = TimeSpan.FromSeconds(Math.Min(60, length.TotalSeconds / 3));
        using var w = new ShellWorld();
        var levels = w.Manager<LevelsManager>();
        // Every mission that has a street to play (the later cities are still to come).
        var missions = levels.Cities.SelectMany(c => c.MissionGroups.SelectMany(g => g.Missions.Select(m => (City: c.Id, Group: g.Id, Mission: m.Id))))
            .Where(m => w.Runtime.Resources.HasText(GameController.MissionPath(m.City, m.Group, m.Mission))).ToList();
        Assert.NotEmpty(missions);
        var counts = new Dictionary<string, (int Count, string[] Names)>(StringComparer.Ordinal);

        void Loaded(string what)
        {
            var names = w.Runtime.Objects.Select(o => o.Name).Order(StringComparer.Ordinal).ToArray();
            if (counts.TryAdd(what, (names.Length, names)) || counts[what].Count == names.Length) return;
            var first = counts[what].Names;
            Assert.Fail($"{what}: {names.Length} scene objects, {first.Length} the first time; new: " +
                        string.Join(", ", names.GroupBy(n => n).Where(g => g.Count() > first.Count(f => f == g.Key)).Select(g => g.Key)) +
                        "; gone: " + string.Join(", ", first.GroupBy(n => n).Where(g => g.Count() > names.Count(f => f == g.Key)).Select(g => g.Key)));
        }

        void Visit(string scene)
        {
            w.Do(() => Scenes.Load(scene));
            w.Host.Step();
            Loaded(scene);
            w.Host.StepSeconds(0.5f);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        long? settled = null;
        long start = Heap();
        int loops = 0;
        while (clock.Elapsed < length)
        {
            Visit(SceneNames.MainMenu);
            Visit(SceneNames.WeaponScreen);
            Visit(SceneNames.MissionScreen);
            var (city, group, mission) = missions[loops % missions.Count];
            using (var player = new AutoPlayer(w, city, group, mission))
            {
                Loaded($"{SceneNames.PlayScene} {city}/{group}/{mission} with the {player.Weapon.Name}"); // each weapon's model has its own parts
                // the crowd differs from run to run, so the scripted player may lose one; what must not happen is
                // a mission that never ends (a target held still for good by people in its way did that)
                var outcome = player.PlayThrough();
                Assert.True(outcome != MissionOutcome.None, $"{city}/{group}/{mission} had not ended after {player.Shots} shots");
            }
            // The outcome panel's interstitial, closed as a player would once it lets them.
            Assert.True(w.Host.StepUntil(() => AdService.Current.CanClose, 10f));
            w.Do(() => AdService.Current.Close());
            w.Host.Step();
            Assert.False(w.Has("AdCard"));
            loops++;
            if (settled == null && clock.Elapsed >= settleAt) settled = Heap();
        }
        w.Do(() => Scenes.Load(SceneNames.MainMenu));
        w.Host.Step();
        long end = Heap();
        settled ??= end;
        output.WriteLine($"{loops} loops in {clock.Elapsed.TotalSeconds:0} s; heap {start / 1e6:0.0} MB at the start, " +
                         $"{settled.Value / 1e6:0.0} MB after {settleAt.TotalSeconds:0} s, {end / 1e6:0.0} MB at the end");
        Assert.True(loops > 0);
        Assert.True(end < settled.Value * (1 + MostGrowth), $"the heap grew from {settled.Value / 1e6:0.0} MB to {end / 1e6:0.0} MB");
    }
}
