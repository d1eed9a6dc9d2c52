using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Shows the refill time of the screen's timer label on a second label. Every timer label counts the one
/// shared counter down, so a second timer in a popup would make the time run twice as fast; this copies it.
/// </summary>
public sealed class EnergyTimerMirror : Behaviour
{
    Label? label;
    Label? source;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        label ??= GetComponent<Label>();
        if (label == null) return;
        if (!SceneObject.Exists(source))
            source = Owner.Runtime.FindAll<EnergyTimerController>().Select(t => t.GetComponent<Label>()).FirstOrDefault(l => l != null);
        // Without a timer on the screen, read the counter without counting it.
        label.Text = source?.Text ?? EnergyTimerController.TimeText(EnergyManager.RemainingTime);
    }
}
