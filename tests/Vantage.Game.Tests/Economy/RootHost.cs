using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests;

/// <summary>A test host with a bare persistent root that tests put managers on.</summary>
public sealed class RootHost : IDisposable
{
    public RootHost(string? dataFolder = null, TestClock? clock = null, string? resourcesRoot = null)
    {
        Host = new TestHost(dataFolder: dataFolder, clock: clock, resourcesRoot: resourcesRoot);
        Root = new SceneObject("MainScripts") { Tag = "MainScripts" };
    }

    public TestHost Host { get; }
    public SceneObject Root { get; }
    public KeyValueStore Store => Host.Store;
    public TestClock Clock => Host.Clock;
    public string DataFolder => Host.DataFolder;

    public T Add<T>() where T : Behaviour, new()
    {
        Host.Runtime.MakeCurrent();
        return Root.AddComponent<T>();
    }

    /// <summary>Lets wall-clock time and frames pass together, as while the game runs.</summary>
    public void Run(double seconds, float dt = 0.25f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Host.Step(1, dt);
        }
    }

    public void Dispose() => Host.Dispose();
}
