using System.Numerics;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// Removes its object after a while of game time, or once it is far from where it began (a tracer), so shot
/// effects do not pile up over a long mission.
/// </summary>
public class ShortLife : Behaviour
{
    public float Lifetime = 1f;
    /// <summary>0 for no distance limit.</summary>
    public float MaxDistance;

    float age;
    Vector3 start;

    protected override void OnStart() => start = Transform.Position;

    protected override void OnUpdate()
    {
        age += GameTime.Delta;
        if (age >= Lifetime || (MaxDistance > 0f && Vector3.DistanceSquared(start, Transform.Position) >= MaxDistance * MaxDistance))
            SceneObject.Destroy(Owner);
    }
}
