namespace Vantage.Game;

public enum BreathPhase { Ready, Holding, Shaking, Recovering }

/// <summary>
/// A steadying breath, a desktop and gamepad addition to the sway: held while zoomed it keeps the sway to a
/// quarter for up to <see cref="HoldSeconds"/>; held to the end, the sway comes back stronger for
/// <see cref="ShakeSeconds"/> and the breath then refills over <see cref="RecoverSeconds"/> before it can be held
/// again (and only with a fresh press). Let go early, it refills from where it was and can be held again at once.
/// Counts game time, so it stands still while the game is paused.
/// </summary>
public sealed class SteadyBreath
{
    public const float HoldSeconds = 3f, ShakeSeconds = 2f, RecoverSeconds = 4f;
    public const float HeldSway = 0.25f, ShakeSway = 2f;

    public BreathPhase Phase { get; private set; } = BreathPhase.Ready;

    /// <summary>Breath left, 1 full … 0 spent: what the bar shows.</summary>
    public float Level { get; private set; } = 1f;

    float shakeLeft;
    bool spent, waitRelease;

    /// <summary>What the idle sway is multiplied by now.</summary>
    public float SwayScale => Phase switch { BreathPhase.Holding => HeldSway, BreathPhase.Shaking => ShakeSway, _ => 1f };

    /// <summary>One frame: <paramref name="hold"/> is the breath key held while zoomed.</summary>
    public void Step(bool hold, float dt)
    {
        if (!hold) waitRelease = false;
        switch (Phase)
        {
            case BreathPhase.Holding:
                if (!hold) { Phase = BreathPhase.Recovering; break; }
                Level -= dt / HoldSeconds;
                if (Level <= 0f)
                {
                    Level = 0f;
                    Phase = BreathPhase.Shaking;
                    shakeLeft = ShakeSeconds;
                    spent = waitRelease = true;
                }
                break;
            case BreathPhase.Shaking:
                shakeLeft -= dt;
                if (shakeLeft <= 0f) Phase = BreathPhase.Recovering;
                break;
            case BreathPhase.Recovering:
                Level = MathF.Min(1f, Level + dt / RecoverSeconds);
                if (Level >= 1f) { Phase = BreathPhase.Ready; spent = false; }
                if (hold && !spent && !waitRelease && Level > 0f) Phase = BreathPhase.Holding;
                break;
            default:
                if (hold && !waitRelease) Phase = BreathPhase.Holding;
                break;
        }
    }
}
