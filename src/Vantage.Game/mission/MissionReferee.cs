namespace Vantage.Game;

/// <summary>
/// Who may fail or succeed a mission, and when, and what a success pays. The first outcome decides: a
/// passer-by's death stays the reason even if the fleeing target then leaves the street, a failed mission
/// cannot also succeed, and a won one is not failed by a late report. The play screen only shows the panels.
/// </summary>
public sealed class MissionReferee
{
    public MissionOutcome Outcome { get; private set; }

    /// <summary>Why the mission failed; null unless it did.</summary>
    public Enums.GameOverType? FailReason { get; private set; }

    /// <summary>The success has been paid (once).</summary>
    public bool PaidOut { get; private set; }

    /// <summary>Coins the success paid.</summary>
    public int Paid { get; private set; }

    /// <summary>A failure report: true when it decides the mission, false when an outcome was already declared.</summary>
    public bool Fail(Enums.GameOverType reason)
    {
        if (Outcome != MissionOutcome.None) return false;
        Outcome = MissionOutcome.Failed;
        FailReason = reason;
        return true;
    }

    /// <summary>No target is left alive: a success, unless the mission already failed (a forbidden kill reports first).</summary>
    public bool Succeed()
    {
        if (Outcome == MissionOutcome.Failed) return false;
        Outcome = MissionOutcome.Succeeded;
        return true;
    }

    /// <summary>
    /// What the success pays, once: the reward plus the headshot bonus, saturated so a reward past the
    /// largest amount stops there instead of wrapping. Zero for a mission that has not succeeded or was paid.
    /// </summary>
    public int TakePayout(int reward, int headshot)
    {
        if (Outcome != MissionOutcome.Succeeded || PaidOut) return 0;
        PaidOut = true;
        Paid = (int)Math.Clamp((long)reward + headshot, 0L, int.MaxValue);
        return Paid;
    }
}
