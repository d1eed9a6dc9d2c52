using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Loads a scene after a delay in game time; bound to the buttons of simple screens.</summary>
public sealed class SceneLink : Behaviour
{
    bool loading;

    public void LoadAfter(string scene, float delay)
    {
        if (loading) return;
        loading = true;
        StartSequence(Load(scene, delay));
    }

    static System.Collections.IEnumerator Load(string scene, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        Scenes.Load(scene);
    }
}
