namespace Vantage.Engine.Physics;

/// <summary>Ray queries against the current runtime's <see cref="PhysicsWorld"/>.</summary>
public static class Rays
{
    public const float Unlimited = float.PositiveInfinity;

    static PhysicsWorld World =>
        PhysicsWorld.Of(Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread."));

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(in Ray ray, float maxDistance, int layerMask, out RayHit hit) =>
        World.Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(in Ray ray, out RayHit hit) => World.Raycast(ray, Unlimited, Layers.Everything, out hit);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(in Ray, float, int)"/>
    public static RayHit[] RaycastAll(in Ray ray, float maxDistance, int layerMask) =>
        World.RaycastAll(ray, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(in Ray, float, int, List{RayHit})"/>
    public static int RaycastAll(in Ray ray, float maxDistance, int layerMask, List<RayHit> hits) =>
        World.RaycastAll(ray, maxDistance, layerMask, hits);
}
