/*
 * Keeps a list of pending calls, each tied to an owner and a method found by reflection. Add
 * queues a call, and Tick runs the due ones against the runtime's game time. Cancelling only marks
 * an entry; the end of Tick removes marked entries and hands them to the free stack, from which
 * Add takes them again.
 */
using System.Reflection;

namespace Vantage.Engine;

/// <summary>Delayed and repeating calls addressed by method name, counted in game time.</summary>
public sealed class Scheduler
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public MethodInfo? Target;
        public double Due;
        public float Rate; // < 0: once
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all schedulers in the process, hence the lock in Resolve; failed lookups are kept
    /// too, as null.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    readonly Runtime runtime;
    readonly List<Entry> entries = [];
    // entries done with, for the next call: a wait every few seconds of play then allocates nothing
    readonly Stack<Entry> free = [];

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => entries.Count(e => !e.Cancelled);

    internal void Add(Behaviour owner, string method, float delay, float rate)
    {
        var target = Resolve(owner.GetType(), method);
        // a misspelt name would otherwise pass every test and simply never run
        if (target == null)
            runtime.Fault(new MissingMethodException($"'{owner.GetType().Name}' has no method '{method}' to call later."), owner, method);
        var e = free.Count > 0 ? free.Pop() : new Entry();
        (e.Owner, e.Method, e.Target, e.Due, e.Rate, e.Cancelled) = (owner, method, target, runtime.Time.Time + MathF.Max(delay, 0f), rate, false);
        entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        // Flagging instead of removing keeps the indexes valid when a called method cancels from
        // inside Tick.
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    internal void CancelAllOn(Behaviour owner) => Cancel(owner, null);

    internal void Tick()
    {
        double now = runtime.Time.Time;
        // Calls added by a method run below lie past this count, so they wait for the next Tick
        // even with zero delay.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            // A repeating call that fell behind catches up one call per frame, as a frame loop would.
            if (e.Cancelled || e.Due > now + 1e-6) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Updated before the invoke, so a one-time call no longer counts as pending inside its
            // own method. With Due 1.0, Rate 0.5 and now 1.7, this Tick moves Due to 1.5 and the
            // next to 2.0.
            if (e.Rate < 0) e.Cancelled = true;
            else e.Due += e.Rate;
            try { e.Target?.Invoke(e.Owner, BindingFlags.DoNotWrapExceptions, null, null, null); }
            catch (Exception ex) { runtime.Fault(ex, e.Owner, e.Method); }
        }
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled) { entries[kept++] = e; continue; }
            // Drops the references so that a pooled entry does not keep its owner alive.
            e.Owner = null!;
            e.Target = null;
            free.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }

    static MethodInfo? Resolve(Type type, string method)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, method), out var m)) return m;
            m = null;
            // Walks up from the most derived type because GetMethod does not return a base class's
            // private methods; only parameterless methods match.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            MethodCache[(type, method)] = m;
            return m;
        }
    }
}
