using System.Numerics;
using Vantage.Content;
using Vantage.Engine;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

/// <summary>
/// The real game in the test host: every scene and template registered, started at the splash scene (which
/// builds the persistent root) and, unless asked otherwise, stepped on into the main menu. Widgets are found
/// by object name and pressed where they are drawn. A second world on the same data folder is a restart.
/// </summary>
sealed class ShellWorld : IDisposable
{
    public ShellWorld(string? dataFolder = null, Action<KeyValueStore>? before = null, bool toMenu = true, TestClock? clock = null)
    {
        Host = new TestHost(GameSetup.Register, dataFolder: dataFolder, clock: clock);
        before?.Invoke(Host.Store);
        Host.LoadScene(GameSetup.FirstScene);
        Host.Step();
        // In the menu, with its bar slid in.
        if (toMenu && Host.StepUntil(() => Scene == "MainMenu", 5f)) Host.StepSeconds(0.6f);
        else Host.Step();
    }

    /// <summary>A world over a host already set up and started (a recorded run).</summary>
    public ShellWorld(TestHost host) => Host = host;

    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public KeyValueStore Store => Host.Store;
    public string Scene => Runtime.Scenes.ActiveName;
    public SceneObject Root => Runtime.FindWithTag(RootTag.MainScripts)!;

    public T Manager<T>() where T : class => Root.GetComponent<T>()!;
    public CoinManager Coins => Manager<CoinManager>();
    public DiamondManager Diamonds => Manager<DiamondManager>();
    public EnergyManager Energy => Manager<EnergyManager>();

    /// <summary>The active object of that name, or null.</summary>
    public SceneObject? Find(string name)
    {
        Runtime.MakeCurrent();
        return Runtime.FindByName(name);
    }

    public bool Has(string name) => Find(name) != null;

    public T Get<T>(string name) where T : class =>
        Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No active '{name}' with a {typeof(T).Name}.");

    public string Text(string name) => Get<Label>(name).Text;

    public Vector2 Center(string name) => UiRect.Of(Find(name) ?? throw new InvalidOperationException($"No active '{name}'.")).ScreenRect.Center;

    /// <summary>Presses and releases the pointer over the widget, as the player would.</summary>
    public void Click(string name) => Host.Click(Center(name));

    /// <summary>Runs code between frames, the way a handler or a test control would.</summary>
    public void Do(Action action)
    {
        Runtime.MakeCurrent();
        action();
    }

    public SceneObject Open(string template)
    {
        Runtime.MakeCurrent();
        var o = SceneObject.Instantiate(Runtime.Resources.LoadTemplate(template)!);
        Host.Step();
        return o;
    }

    public void Dispose() => Host.Dispose();
}
