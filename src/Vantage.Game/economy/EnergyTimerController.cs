using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Shows the time to the next energy unit on the label of its object, redrawn once per second of real time
/// so it keeps counting while the game stands still. Every timer label counts down the one shared counter,
/// which is first set from the stored interval start and the clock, so the label is right from its first
/// frame; when it runs out the manager catches up at once, so the unit arrives as the label says.
/// </summary>
public class EnergyTimerController : Behaviour
{
    int prevSec = -1; // the first frame draws
    Label? label;

    /// <summary>"10:00", "1:05", "0:09"; empty for no time left.</summary>
    public static string TimeText(int seconds) =>
        seconds <= 0 ? "" : $"{seconds / 60}:{(seconds % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture)}";

    protected override void OnUpdate()
    {
        int s = (int)Math.Floor(Owner.Runtime.Time.RealTimeSinceStartup);
        if (s == prevSec) return;
        label ??= GetComponent<Label>();
        if (RootTag.Get<EnergyManager>() is { } energy && energy.SecondsToNextUnit() is { } left)
        {
            if (left <= 0)
            {
                energy.CatchUp();
                left = energy.SecondsToNextUnit() ?? 0;
            }
            EnergyManager.RemainingTime = left;
        }
        if (label != null) label.Text = TimeText(EnergyManager.RemainingTime);
        EnergyManager.RemainingTime--;
        prevSec = (int)Math.Floor(Owner.Runtime.Time.RealTimeSinceStartup);
    }
}
