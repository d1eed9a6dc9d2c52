using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Grows its object by a share of its size every game second (a puff of dust spreading).</summary>
public sealed class Expand : Behaviour
{
    public float Rate = 1.5f;

    protected override void OnUpdate() => Transform.LocalScale *= 1f + Rate * GameTime.Delta;
}
