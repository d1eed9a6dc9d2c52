namespace Vantage.Engine.Navigation;

/// <summary>The navigation mesh of one runtime, which every agent of that runtime walks on.</summary>
public sealed class NavWorld
{
    public static NavWorld Of(Runtime runtime) => runtime.GetOrAddService(() => new NavWorld());

    /// <summary>Null until a scene puts one in; agents then get no path.</summary>
    public NavMesh? Mesh { get; set; }
}
