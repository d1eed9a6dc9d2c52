/*
 * Covers the refill of EnergyManager, which adds one unit every 600 seconds up to a cap of 5 and
 * keeps the amount and the start of the running interval in the store. Tests put stored values in
 * place first, because adding the manager already credits the time since the stored start. Run
 * then moves the clock and the scheduled refill together, while the suspend tests pause the
 * runtime and move the clock by hand, so that resuming has to catch up. RemainingTime is static
 * and shared between hosts, so it is read only after the manager has set it.
 */
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests;

public class EnergyTests
{
    const string Energy = EnergyManager.EnergyKey, Start = EnergyManager.IntervalStartKey;

    /// <summary>
    /// Counts back from the host's clock at the moment of the call, so the result moves with Run;
    /// negative minutes give a time still to come.
    /// </summary>
    static string MinutesAgo(RootHost h, double minutes) => EnergyManager.DateText(h.Clock.Now.AddMinutes(-minutes));

    // Minutes before the test clock's default start.
    static string Ago(double minutes) => EnergyManager.DateText(new TestClock().Now.AddMinutes(-minutes));

    /// <summary>
    /// A null start leaves the key unset. No manager is added here, so the values are in the store
    /// before creation reads them; the caller disposes the host.
    /// </summary>
    static RootHost WithStored(int energy, string? start, TestClock? clock = null)
    {
        var h = new RootHost(clock: clock);
        h.Store.SetInt(Energy, energy);
        if (start != null) h.Store.SetString(Start, start);
        return h;
    }

    [Fact]
    public void FirstRunIsFullWithNoIntervalAndNothingScheduled()
    {
        using var h = new RootHost();
        // A static value can still hold what an earlier host left; 123 makes sure the 0 below
        // comes from creation.
        EnergyManager.RemainingTime = 123;
        var m = h.Add<EnergyManager>();

        Assert.Equal(5, m.Energy);
        Assert.Equal(5, h.Store.GetInt(Energy, -1));
        Assert.False(h.Store.HasKey(Start));
        Assert.Equal(0, EnergyManager.RemainingTime);
        Assert.False(m.IsInvoking());
    }

    [Fact]
    public void SpendingFromFullStartsAnIntervalThatRefillsToFull()
    {
        using var h = new RootHost();
        var m = h.Add<EnergyManager>();
        var seen = new List<(int Value, int Stored)>();
        // Reads the store inside the callback, so each pair shows whether the amount was already
        // saved when it was announced.
        m.EnergyChanged.Subscribe(e => seen.Add((e, h.Store.GetInt(Energy, -1))));

        m.PlayGame();
        Assert.Equal(4, m.Energy);
        Assert.Equal(EnergyManager.DateText(h.Clock.Now), h.Store.GetString(Start));
        Assert.Equal(600, EnergyManager.RemainingTime);

        h.Run(599);
        Assert.Equal(4, m.Energy);
        h.Run(1.5);
        Assert.Equal(5, m.Energy);
        Assert.False(h.Store.HasKey(Start));
        Assert.False(m.IsInvoking());
        // Announced only once stored; the catch-up after spending announces the same amount again.
        Assert.Equal([(4, 4), (4, 4), (5, 5)], seen);
    }

    [Fact]
    public void RefillsOneUnitPerIntervalWhileRunning()
    {
        using var h = WithStored(3, null);
        var m = h.Add<EnergyManager>();
        Assert.Equal(EnergyManager.DateText(h.Clock.Now), h.Store.GetString(Start));

        // The refill fires at 600 and starts the next interval there, so after 600.5 seconds the
        // stored start is half a second old.
        h.Run(600.5);
        Assert.Equal(4, m.Energy);
        Assert.Equal(MinutesAgo(h, 0.5 / 60), h.Store.GetString(Start));
        Assert.Equal(600, EnergyManager.RemainingTime);
        Assert.Equal(1, h.Host.Runtime.Scheduler.Count);
        h.Run(600);
        Assert.Equal(5, m.Energy);
        Assert.False(h.Store.HasKey(Start));
    }

    // stored energy, minutes since the interval began, then the energy, the stored start (minutes ago;
    // null = "nope") and the seconds to the next unit that creation leaves
    [Theory]
    [InlineData(2, 35.0, 5, null, 0)]
    [InlineData(2, 25.0, 4, 5.0, 300)]
    [InlineData(4, 5.0, 4, 5.0, 300)]
    [InlineData(0, 1000.0, 5, null, 0)]
    [InlineData(-3, 30.0, 3, 0.0, 600)] // below 0 reads as 0 before the catch-up
    public void CreationCreditsWholeIntervalsAndCarriesThePartOne(int stored, double ago, int energy, double? startAgo, int remaining)
    {
        using var h = new RootHost();
        h.Store.SetInt(Energy, stored);
        h.Store.SetString(Start, MinutesAgo(h, ago));
        var m = h.Add<EnergyManager>();

        // Two stored units and 25 minutes: two whole intervals make 4, and the 5 minutes left over
        // become the age of the new start, leaving 600 - 300 = 300 seconds. A thousand minutes
        // would be 100 units, but the cap stops at 5 and ends the interval.
        Assert.Equal(energy, m.Energy);
        Assert.Equal(energy, h.Store.GetInt(Energy, -99));
        Assert.Equal(startAgo is { } a ? MinutesAgo(h, a) : EnergyManager.NoInterval, h.Store.GetString(Start));
        Assert.Equal(remaining, EnergyManager.RemainingTime);
        Assert.Equal(energy < 5, m.IsInvoking());
        if (energy == 5) return;

        h.Run(remaining - 1);
        Assert.Equal(energy, m.Energy);
        h.Run(1.5);
        Assert.Equal(energy + 1, m.Energy);
    }

    [Fact]
    public void AStoredAmountAboveTheCapIsClampedAndStoredBack()
    {
        using var h = WithStored(9, null);
        var m = h.Add<EnergyManager>();
        Assert.Equal(5, m.Energy);
        Assert.Equal(5, h.Store.GetInt(Energy));
    }

    [Fact]
    public void ReachingTheCapWhileRefillingCancelsTheRefill()
    {
        using var h = WithStored(3, Ago(4));
        var m = h.Add<EnergyManager>();
        Assert.True(m.IsInvoking());

        int raised = 0;
        m.EnergyChanged.Subscribe(_ => raised++);
        m.Energy = m.MaxEnergy;
        Assert.False(m.IsInvoking());
        Assert.Equal(EnergyManager.NoInterval, h.Store.GetString(Start));
        Assert.Equal(0, EnergyManager.RemainingTime);

        h.Run(1300);
        Assert.Equal(5, m.Energy);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void NoLowerBound()
    {
        using var h = WithStored(0, Ago(1));
        var m = h.Add<EnergyManager>();
        // The setter caps only from above: a negative amount is stored as it is, and reads as 0 at
        // the next creation.
        m.Energy -= 1;
        Assert.Equal(-1, m.Energy);
        Assert.Equal(-1, h.Store.GetInt(Energy));
    }

    [Fact]
    public void ClockMovedBackKeepsTheEnergyAndRestartsTheInterval()
    {
        using var h = new RootHost();
        h.Store.SetInt(Energy, 3);
        // Minus 30 minutes puts the start half an hour ahead of the clock, as when the clock is
        // set back.
        h.Store.SetString(Start, MinutesAgo(h, -30));
        var m = h.Add<EnergyManager>();

        Assert.Equal(3, m.Energy);
        Assert.Equal(EnergyManager.DateText(h.Clock.Now), h.Store.GetString(Start));
        Assert.Equal(600, EnergyManager.RemainingTime);

        // The restarted interval counts from now at the next start too.
        using var later = new RootHost(clock: new TestClock(h.Clock.Now.AddMinutes(11)));
        later.Store.SetInt(Energy, 3);
        later.Store.SetString(Start, h.Store.GetString(Start));
        // 11 minutes after the restarted start is one whole interval, 3 + 1 = 4; counted from the
        // old start, still 19 minutes ahead, it would be none.
        Assert.Equal(4, later.Add<EnergyManager>().Energy);
    }

    // Interval starts and "now" on either side of a daylight-saving change (+01:00 to +02:00 at 02:00 local)
    // and of a time-zone move; elapsed time is between instants, not local clock readings.
    [Theory]
    [InlineData("2026-03-29 01:55:00 +01:00", 2026, 3, 29, 3, 0, 2, 4, 300)]   // 5 real minutes, 65 on the wall
    [InlineData("2026-03-29 01:45:00 +01:00", 2026, 3, 29, 3, 0, 2, 5, 300)]   // 15 real minutes: one unit
    [InlineData("2026-10-25 02:55:00 +02:00", 2026, 10, 25, 2, 0, 1, 4, 300)]  // wall clock falls back an hour
    [InlineData("2026-01-15 12:00:00 +00:00", 2026, 1, 15, 21, 7, 9, 4, 180)]  // moved nine zones east
    public void ElapsedTimeIgnoresOffsetChanges(string start, int y, int mo, int d, int hh, int mm, int offset, int energy, int remaining)
    {
        // In UTC the first row runs from 00:55 to 01:00, 5 minutes, so 300 seconds remain; the
        // last runs from 12:00 to 12:07, so 180 remain.
        var now = new DateTimeOffset(y, mo, d, hh, mm, 0, TimeSpan.FromHours(offset));
        using var h = WithStored(4, start, new TestClock(now));
        var m = h.Add<EnergyManager>();
        Assert.Equal(energy, m.Energy);
        Assert.Equal(energy < 5 ? remaining : 0, EnergyManager.RemainingTime);
    }

    [Fact]
    public void DaylightSavingChangeInTheMiddleOfARunningInterval()
    {
        using var h = new RootHost(clock: new TestClock(new DateTimeOffset(2026, 3, 29, 1, 56, 0, TimeSpan.FromHours(1))));
        var m = h.Add<EnergyManager>();
        m.PlayGame();
        Assert.Equal("2026-03-29 01:56:00 +01:00", h.Store.GetString(Start));

        // The game is suspended across the change; local time jumps from 01:59 to 03:00 +02:00.
        h.Host.Runtime.Pause(true);
        h.Clock.Now = new DateTimeOffset(2026, 3, 29, 3, 1, 0, TimeSpan.FromHours(2));
        // The clock and the runtime's real time are moved separately, so both go forward by the
        // same 5 minutes: 00:56 to 01:01 in UTC.
        h.Host.Runtime.Time.AdvanceRealTime(300);
        h.Host.Runtime.Pause(false);

        Assert.Equal(4, m.Energy);
        Assert.Equal(300, EnergyManager.RemainingTime);
        h.Run(300.5);
        Assert.Equal(5, m.Energy);
    }

    [Fact]
    public void ARestartLaterCreditsTheTimeTheGameWasClosed()
    {
        string folder;
        DateTimeOffset closedAt;
        using (var h = new RootHost())
        {
            var m = h.Add<EnergyManager>();
            m.PlayGame();
            m.PlayGame();
            m.PlayGame();
            // Three spends leave 2, with the interval running from the first. 30 seconds here and
            // 25 minutes closed make 25.5 minutes: two units and 5.5 minutes carried over, so 600
            // - 330 = 270 seconds remain.
            h.Run(30);
            (folder, closedAt) = (h.DataFolder, h.Clock.Now);

            using var again = new RootHost(dataFolder: folder, clock: new TestClock(closedAt.AddMinutes(25)));
            var m2 = again.Add<EnergyManager>();
            Assert.Equal(4, m2.Energy);
            Assert.Equal(270, EnergyManager.RemainingTime);
            Assert.Equal(EnergyManager.DateText(closedAt.AddMinutes(25 - 5.5)), again.Store.GetString(Start));
        }
    }

    [Fact]
    public void ResumeCatchesUpOnTimeSpentSuspended()
    {
        using var h = WithStored(2, null);
        var m = h.Add<EnergyManager>();
        h.Host.Runtime.Pause(true);
        h.Clock.Advance(TimeSpan.FromMinutes(25));
        h.Host.Runtime.Time.AdvanceRealTime(25 * 60);
        // Resuming does the catch-up: 25 minutes are two units and 5 minutes carried.
        h.Host.Runtime.Pause(false);

        Assert.Equal(4, m.Energy);
        Assert.Equal(MinutesAgo(h, 5), h.Store.GetString(Start));
        Assert.Equal(300, EnergyManager.RemainingTime);
        // The refill scheduled on resume takes the place of the one pending before the pause; two
        // would credit a unit twice.
        Assert.Equal(1, h.Host.Runtime.Scheduler.Count);
        h.Run(300.5);
        Assert.Equal(5, m.Energy);
    }

    [Fact]
    public void ARefillThatFiresWhilePausedStartsItsIntervalWhenItFires()
    {
        using var h = WithStored(2, null);
        var m = h.Add<EnergyManager>();
        h.Host.Runtime.Pause(true);
        h.Run(600.25);
        Assert.Equal(3, m.Energy);
        var firedAt = h.Store.GetString(Start);
        Assert.Equal(MinutesAgo(h, 0.25 / 60), firedAt);

        // Only about 100 seconds have passed since the refill fired, so resuming adds nothing.
        // Counting from the first start would see 700 seconds and credit the same interval again.
        h.Clock.Advance(TimeSpan.FromSeconds(100));
        h.Host.Runtime.Pause(false);
        Assert.Equal(3, m.Energy);
        Assert.Equal(firedAt, h.Store.GetString(Start));
        Assert.Equal(500, EnergyManager.RemainingTime);
        Assert.Equal(1, h.Host.Runtime.Scheduler.Count);
    }

    [Fact]
    public void TheRefillWaitsWhileGameTimeStandsStill()
    {
        using var h = WithStored(4, null);
        var m = h.Add<EnergyManager>();
        h.Host.Runtime.Time.Scale = 0;
        h.Run(700);
        Assert.Equal(4, m.Energy);
        // Starting the next mission catches up from the stored start.
        m.PlayGame();
        // The spend comes first, 4 to 3, and then 700 seconds credit one unit and carry 100.
        // Credited first, the amount would reach the cap, end the interval and leave 600 seconds,
        // not 500.
        Assert.Equal(4, m.Energy);
        Assert.Equal(500, EnergyManager.RemainingTime);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("garbage", false)]
    [InlineData("2026-12-23 55:00:00 +00:00", false)] // hour 55
    [InlineData("garbage", true)]
    public void AnUnreadableIntervalStartStartsTheIntervalOverAndRefillsAsUsual(string bad, bool atMissionStart)
    {
        // The bad text is met on two paths: by creation when energy is 2, or by PlayGame when a
        // full manager already exists and the text is written after it.
        using var h = WithStored(atMissionStart ? 5 : 2, atMissionStart ? null : bad);
        using var log = new LogLines(LogLevel.Warning);
        var m = h.Add<EnergyManager>();
        if (atMissionStart)
        {
            h.Store.SetString(Start, bad);
            m.PlayGame();
        }
        int energy = m.Energy;
        Assert.Equal(atMissionStart ? 4 : 2, energy);
        Assert.Equal(EnergyManager.DateText(h.Clock.Now), h.Store.GetString(Start)); // repaired
        // The unreadable text is kept under a second key; the default makes a missing copy fail
        // the check.
        Assert.Equal(bad, h.Store.GetString(StoredValues.AsideKey(Start), "none"));
        Assert.Equal(600, EnergyManager.RemainingTime);
        Assert.Single(log.Containing("\"PrevDatee\" could not be read"));

        h.Run(601);
        Assert.Equal(energy + 1, m.Energy);
        m.PlayGame(); // the next mission start reads the repaired value quietly
        Assert.Single(log.Containing("\"PrevDatee\" could not be read"));
    }

    [Fact]
    public void DateTextIsLocalTimeToTheSecondAndRoundTrips()
    {
        var t = new DateTimeOffset(2026, 7, 4, 14, 30, 5, 750, TimeSpan.FromHours(-4));
        var text = EnergyManager.DateText(t);
        Assert.Contains("14:30:05", text);
        var back = EnergyManager.ParseDate(text);
        // DateTimeOffset equality compares instants and ignores the offset, so the offset needs
        // its own check. The next one shows that the 750 milliseconds are cut off, not rounded up
        // to 14:30:06.
        Assert.Equal(TimeSpan.FromHours(-4), back.Offset);
        Assert.Equal(t.AddMilliseconds(-750), back);
    }
}
