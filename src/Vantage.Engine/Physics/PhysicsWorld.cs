using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>
/// The colliders of one runtime and the ray queries over them. Colliders join when attached and leave when
/// removed; queries skip disabled ones, those on inactive objects and those outside the layer mask.
/// </summary>
public sealed class PhysicsWorld
{
    readonly List<Collider> colliders = [];

    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddService(() => new PhysicsWorld());

    /// <summary>Every attached collider, in attach order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The pull on every rigid body that uses gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) => colliders.Remove(c);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>. Allocates nothing.</summary>
    public bool Raycast(in Ray ray, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Counts(c, layerMask) || !c.Raycast(ray, best, out var h)) continue;
            // strictly nearer: on a tie the earlier collider keeps the hit
            if (found && !(h.Distance < hit.Distance)) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Every collider the ray enters within <paramref name="maxDistance"/>, one hit each (where it enters),
    /// nearest first; colliders at the same distance keep their attach order.
    /// </summary>
    public RayHit[] RaycastAll(in Ray ray, float maxDistance, int layerMask)
    {
        var hits = new List<RayHit>();
        RaycastAll(ray, maxDistance, layerMask, hits);
        return [.. hits];
    }

    /// <summary>As <see cref="RaycastAll(in Ray, float, int)"/>, into a list the caller reuses (cleared first); returns the count.</summary>
    public int RaycastAll(in Ray ray, float maxDistance, int layerMask, List<RayHit> hits)
    {
        hits.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Counts(c, layerMask) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        // insertion sort: stable, and a shot crosses only a handful of colliders
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
        return hits.Count;
    }

    static bool Counts(Collider c, int layerMask) => c.IsQueryable && Layers.InMask(c.Layer, layerMask);
}
