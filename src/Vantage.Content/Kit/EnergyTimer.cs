using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Kit;

/// <summary>Puts the refill time on a label: the counting timer on a screen, a copy of it in a popup.</summary>
static class EnergyTimer
{
    public static void Attach(Label label) => label.Owner.AddComponent<EnergyTimerController>();

    public static void Mirror(Label label) => label.Owner.AddComponent<EnergyTimerMirror>();
}
