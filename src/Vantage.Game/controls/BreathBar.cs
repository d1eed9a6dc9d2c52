using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The thin bar by the reticle: the breath left, in the warning colour while the sway shakes after a spent breath.</summary>
public class BreathBar : Behaviour
{
    public WeaponStability? Sway;
    public Image? Fill;
    public Color4 Normal = Color4.White, Shaking = new(0.9f, 0.3f, 0.25f, 1f);

    protected override void OnUpdate()
    {
        if (Sway == null || Fill == null) return;
        Fill.FillAmount = Sway.Breath.Level;
        Fill.Color = Sway.Breath.Phase == BreathPhase.Shaking ? Shaking : Normal;
    }
}
