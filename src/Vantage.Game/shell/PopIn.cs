using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>Grows a popup's panel into place and fades it in when it opens, in real time so it also plays while the game stands still.</summary>
public sealed class PopIn : Behaviour
{
    public float Duration = 0.16f;
    public float StartScale = 0.92f;

    float elapsed;

    protected override void OnCreate() => Apply(0f);

    protected override void OnUpdate()
    {
        if (elapsed >= Duration) return;
        elapsed += GameTime.UnscaledDelta;
        Apply(Duration <= 0f ? 1f : elapsed / Duration);
    }

    void Apply(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float s = StartScale + (1f - StartScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (Owner.GetComponent<UiGroup>() is { } group) group.Alpha = eased;
    }
}
