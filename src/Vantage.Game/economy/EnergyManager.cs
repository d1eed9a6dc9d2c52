using System.Globalization;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// Energy on the persistent root: one unit per mission, capped, refilled one unit per interval of wall-clock
/// time, also while the game is closed. "PrevDatee" holds the start of the running interval.
/// </summary>
public class EnergyManager : Behaviour
{
    public const string EnergyKey = "UserEnergy";
    public const string IntervalStartKey = "PrevDatee";
    /// <summary>The stored interval start when no interval runs.</summary>
    public const string NoInterval = "nope";

    // Local time with its offset, so the text reads as local time and still names one instant.
    const string DateFormat = "yyyy-MM-dd HH:mm:ss zzz";

    /// <summary>Raised with the new amount after it was stored.</summary>
    public ChangeEvent<int> EnergyChanged { get; } = new();

    /// <summary>Minutes per refilled unit.</summary>
    public float EnergyAddInterval = 10f;

    /// <summary>Seconds to the next unit as the timer labels show it; they count it down, the manager resets it.</summary>
    public static int RemainingTime { get => remainingTime.Value; set => remainingTime.Value = value; }
    static readonly RuntimeLocal<int> remainingTime = new();

    public int MaxEnergy = 5;

    int _energy;

    /// <summary>
    /// Reaching the cap clamps to it and ends the running interval. There is no lower bound; whoever lowers
    /// the amount starts the refill by calling <see cref="PlayGame"/> or the catch-up.
    /// </summary>
    public int Energy
    {
        get => _energy;
        set
        {
            _energy = value;
            if (value >= MaxEnergy)
            {
                CancelInvoke();
                RemainingTime = 0;
                Store.SetString(IntervalStartKey, NoInterval);
                _energy = MaxEnergy;
            }
            Store.SetInt(EnergyKey, _energy);
            OnEnergyChanged();
        }
    }

    /// <summary>Spends one unit for a mission. Callers check for energy first.</summary>
    public void PlayGame()
    {
        Energy -= 1;
        CheckEnergyAddByTime();
    }

    public static string DateText(DateTimeOffset time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static DateTimeOffset ParseDate(string text) =>
        DateTimeOffset.ParseExact(text, DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDate(string text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    protected override void OnCreate()
    {
        int stored = Store.GetInt(EnergyKey, MaxEnergy);
        int valid = Math.Clamp(stored, 0, MaxEnergy);
        if (valid != stored)
            StoredValues.Repaired(EnergyKey, stored.ToString(CultureInfo.InvariantCulture), valid.ToString(CultureInfo.InvariantCulture));
        Energy = valid;
        CheckEnergyAddByTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckEnergyAddByTime();
        Log.Debug("OnApplicationPause " + paused);
    }

    /// <summary>
    /// Whole seconds (rounded up) from the clock to the next unit by the stored interval start; null at the
    /// cap or when no readable interval runs.
    /// </summary>
    public int? SecondsToNextUnit()
    {
        if (_energy >= MaxEnergy || !TryParseDate(Store.GetString(IntervalStartKey, NoInterval), out var start)) return null;
        double left = EnergyAddInterval * 60.0 - (Clock.Now - start).TotalSeconds;
        return (int)Math.Ceiling(left - 1e-6);
    }

    /// <summary>Credits what the clock says is due now (the timer label calls it when it runs out).</summary>
    public void CatchUp() => CheckEnergyAddByTime();

    /// <summary>Credits the whole intervals that passed since the stored start and schedules the rest.</summary>
    void CheckEnergyAddByTime()
    {
        if (_energy >= MaxEnergy)
        {
            Store.Delete(IntervalStartKey);
            return;
        }

        var now = Clock.Now;
        if (Store.GetString(IntervalStartKey, NoInterval) == NoInterval)
            Store.SetString(IntervalStartKey, DateText(now));

        var stored = Store.GetString(IntervalStartKey, DateText(now));
        if (!TryParseDate(stored, out var last))
        {
            // A start nobody can read would stop every refill; the interval starts over now instead.
            StoredValues.SetAside(IntervalStartKey, stored, "not a date", "the refill interval starts now");
            last = now;
            Store.SetString(IntervalStartKey, DateText(now));
        }
        if (last > now)
        {
            // The clock was moved back: the interval starts over now rather than taking energy away.
            last = now;
            Store.SetString(IntervalStartKey, DateText(now));
        }

        // Between instants, so a daylight-saving change or a time-zone move does not shift the refill.
        double elapsed = (now - last).TotalMinutes;
        double n = Math.Floor(elapsed / EnergyAddInterval);
        // The cap would clamp a large credit anyway; this keeps the sum inside an int.
        Energy = n >= (double)MaxEnergy - _energy ? MaxEnergy : _energy + (int)n;
        double remainder = elapsed - n * EnergyAddInterval;

        if (n > 0)
        {
            Log.Debug("last " + remainder.ToString(CultureInfo.InvariantCulture));
            if (_energy < MaxEnergy)
            {
                // The running interval keeps the progress it already made.
                var start = DateText(now.AddMinutes(-remainder));
                Store.SetString(IntervalStartKey, start);
                Log.Debug("new last " + (now - ParseDate(start)).TotalMinutes.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (_energy < MaxEnergy)
        {
            CancelInvoke();
            float t = (float)((EnergyAddInterval - remainder) * 60.0);
            RemainingTime = (int)MathF.Round(t, MidpointRounding.ToEven);
            Invoke(nameof(AddEnergyByTime), t);
        }
    }

    /// <summary>The scheduled refill: one unit, and a new interval starts now.</summary>
    void AddEnergyByTime()
    {
        Energy = _energy + 1;
        var now = Clock.Now;
        Log.Debug("added on: " + DateText(now));
        Store.SetString(IntervalStartKey, DateText(now));
        if (_energy >= MaxEnergy)
        {
            Store.Delete(IntervalStartKey);
            return;
        }
        RemainingTime = (int)MathF.Round(EnergyAddInterval * 60f, MidpointRounding.ToEven);
        Invoke(nameof(AddEnergyByTime), EnergyAddInterval * 60f);
    }

    void OnEnergyChanged()
    {
        if (EnergyChanged.HasHandlers) EnergyChanged.Raise(_energy);
    }
}
