using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The persistent root that carries the managers, and the way screens reach them.</summary>
public static class RootTag
{
    public const string MainScripts = Tags.MainScripts;

    /// <summary>The manager of that kind on the object tagged "MainScripts", or null when there is no root.</summary>
    public static T? Get<T>() where T : class => SceneObject.FindWithTag(MainScripts)?.GetComponent<T>();
}
