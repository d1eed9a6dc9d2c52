using System.Runtime.ExceptionServices;

namespace Vantage.Engine;

public sealed class RuntimeOptions
{
    /// <summary>The resources folder (text files); templates are registered by code.</summary>
    public string ResourcesRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>Where the key-value store lives; null means the user's data folder (or VANTAGE_DATA_DIR).</summary>
    public string? DataFolder { get; init; }
    public IClock? Clock { get; init; }
    public int RandomSeed { get; init; } = Environment.TickCount;
    /// <summary>Rethrow a behaviour's exception instead of logging it (tests want to see the fault).</summary>
    public bool RethrowErrors { get; init; }
}

/// <summary>
/// One running game: the scene graph, the clocks, scheduling, scenes, resources, storage and input.
/// Everything runs on one thread; game code reaches the runtime of its thread through <see cref="Current"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? current;

    enum Phase { Start, Physics, Update, LateUpdate, Gui }

    readonly List<SceneObject> objects = [];
    readonly List<Behaviour> behaviours = [];
    List<Behaviour> pendingCreate = [];
    readonly List<object> destroyQueue = [];
    readonly Dictionary<Type, object> services = [];
    readonly bool rethrow;
    int batchDepth;
    double fixedAccumulator;
    bool anyDestroyed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        rethrow = options.RethrowErrors;
        Clock = options.Clock ?? new SystemClock();
        Random = new RandomSource(options.RandomSeed);
        Resources = new ResourceLibrary(options.ResourcesRoot);
        Store = new KeyValueStore(options.DataFolder ?? KeyValueStore.DefaultFolder());
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneRegistry(this);
        current = this;
    }

    public static Runtime? Current => current;
    public void MakeCurrent() => current = this;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public IClock Clock { get; set; }
    public RandomSource Random { get; }
    public ResourceLibrary Resources { get; }
    public KeyValueStore Store { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public SceneRegistry Scenes { get; }
    public bool InFrame { get; private set; }
    /// <summary>Sees each frame's time step and input before the frame runs (a recorder or a replayer); null for none.</summary>
    public IInputTap? InputTap { get; set; }
    public bool IsPaused { get; private set; }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public T? GetService<T>() where T : class => services.GetValueOrDefault(typeof(T)) as T;
    public T GetOrAddService<T>(Func<T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        services[typeof(T)] = made;
        return made;
    }
    /// <summary>
    /// The same, for services made from the runtime: pass a static lambda (<c>static r =&gt; new X(r)</c>), so a
    /// lookup on a per-frame path allocates no closure.
    /// </summary>
    public T GetOrAddService<T>(Func<Runtime, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make(this);
        services[typeof(T)] = made;
        return made;
    }
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    readonly Dictionary<object, object> locals = [];

    /// <summary>This runtime's box for a <see cref="RuntimeLocal{T}"/>; made once, so reads and writes allocate nothing.</summary>
    internal RuntimeLocal<T>.Slot LocalSlot<T>(RuntimeLocal<T> key, T initial)
    {
        if (locals.TryGetValue(key, out var s)) return (RuntimeLocal<T>.Slot)s;
        var slot = new RuntimeLocal<T>.Slot(initial);
        locals[key] = slot;
        return slot;
    }

    // ---------------- frames ----------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        current = this;
        if (InputTap is { } tap) realDelta = tap.BeforeFrame(this, realDelta);
        InFrame = true;
        try
        {
            realDelta = MathF.Max(0f, realDelta);
            var t = Time;
            t.FrameCount++;
            t.UnscaledDelta = realDelta;
            t.UnscaledTime += realDelta;
            t.RealTimeSinceStartup += realDelta;
            t.Delta = MathF.Min(realDelta, TimeState.MaxFrameStep) * t.Scale;
            t.Time += t.Delta;
            Input.BeginFrame(realDelta);

            RunAll(Phase.Start);
            fixedAccumulator += t.Delta;
            for (int i = 0; fixedAccumulator >= TimeState.FixedStep - 1e-7; i++)
            {
                fixedAccumulator -= TimeState.FixedStep;
                if (i >= 16) { fixedAccumulator = 0; break; }
                RunAll(Phase.Physics);
            }
            RunAll(Phase.Update);
            Scheduler.Tick();
            Sequences.Tick();
            RunAll(Phase.LateUpdate);
            FinishFrame();
        }
        finally { InFrame = false; }
    }

    /// <summary>Runs every active behaviour's immediate-mode GUI step (the host calls this while drawing).</summary>
    public void RunGui()
    {
        current = this;
        RunAll(Phase.Gui);
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public void Pause(bool paused)
    {
        current = this;
        IsPaused = paused;
        foreach (var b in behaviours.ToArray())
            if (b.Created && !b.IsDestroyed) Guard(b, () => b.CallApplicationPause(paused), "ApplicationPause");
    }

    /// <summary>True once <see cref="Quit"/> ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Ends the application as a desktop program ends: every live behaviour gets its application-quit step, then
    /// every object, the ones that survive scene loads included, is destroyed, so what behaviours save on
    /// destruction is saved. Runs between frames, once; later calls do nothing.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        if (InFrame) throw new InvalidOperationException("Quit runs between frames.");
        HasQuit = true;
        current = this;
        foreach (var b in behaviours.ToArray())
            if (b.Created && !b.IsDestroyed && !b.DestroyPending) Guard(b, b.CallApplicationQuit, "ApplicationQuit");
        foreach (var o in objects.ToArray())
            if (!o.IsDestroyed && o.Parent == null) DestroyNow(o);
        ProcessDestroys();
        PurgeDestroyed();
    }

    // Each frame step walks only the created behaviours that have it (a crowd's people carry eight behaviours,
    // most with one step or two, some on objects that may never be shown), and the start step only those not
    // started yet; each list in the order the behaviours were added, which a count kept per behaviour restores
    // when one is created late.
    readonly List<Behaviour> notStarted = [];
    readonly List<Behaviour>[] stepping = [[], [], [], [], []];
    readonly List<long>[] steppingOrder = [[], [], [], [], []];
    readonly Dictionary<Behaviour, long> addedAs = new(ReferenceEqualityComparer.Instance);
    long added;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> stepsOf = new();

    // which of the frame steps a behaviour type overrides, one bit per phase
    static int StepsOf(Type type) => stepsOf.GetOrAdd(type, static t =>
    {
        int mask = 0;
        string[] names = ["OnStart", "OnPhysicsStep", "OnUpdate", "OnLateUpdate", "OnGui"];
        for (int i = 0; i < names.Length; i++)
        {
            var m = t.GetMethod(names[i], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && m.DeclaringType != typeof(Behaviour)) mask |= 1 << i;
        }
        return mask;
    });

    void Track(Behaviour b)
    {
        notStarted.Add(b);
        addedAs[b] = added++;
    }

    // Created while a step walks its list: joins once the walk is over (it could not run before its start anyway),
    // so that no place in the list being walked moves.
    readonly List<Behaviour> joining = [];
    bool walking;

    // On creation: from now on its frame steps may run.
    void JoinSteps(Behaviour b)
    {
        if (walking)
        {
            joining.Add(b);
            return;
        }
        if (!addedAs.TryGetValue(b, out long order)) return;
        int steps = StepsOf(b.GetType());
        for (int i = (int)Phase.Physics; i <= (int)Phase.Gui; i++)
        {
            if ((steps & (1 << i)) == 0) continue;
            var list = stepping[i];
            var orders = steppingOrder[i];
            // mostly created as added: an append
            int at = orders.Count;
            if (at > 0 && orders[at - 1] > order)
            {
                at = orders.BinarySearch(order);
                if (at >= 0) continue;
                at = ~at;
            }
            list.Insert(at, b);
            orders.Insert(at, order);
        }
    }

    void RunAll(Phase step)
    {
        if (step == Phase.Start)
        {
            RunStarts();
            return;
        }
        var list = stepping[(int)step];
        int count = list.Count;
        walking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (b.DestroyPending || !b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    switch (step)
                    {
                        case Phase.Physics: b.CallPhysicsStep(); break;
                        case Phase.Update: b.CallUpdate(); break;
                        case Phase.LateUpdate: b.CallLateUpdate(); break;
                        case Phase.Gui: b.CallGui(); break;
                    }
                }
                catch (Exception e) { Fault(e, b, PhaseNames[(int)step]); }
            }
        }
        finally
        {
            walking = false;
            for (int i = 0; i < joining.Count; i++) JoinSteps(joining[i]);
            joining.Clear();
        }
    }

    // Only an enable makes a behaviour due to start; with none since the last look, none is due.
    bool startsDue;

    void RunStarts()
    {
        if (!startsDue) return;
        startsDue = false;
        int count = notStarted.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var b = notStarted[i];
            if (b.Started || !b.IsActiveAndEnabled || b.DestroyPending) continue;
            b.Started = any = true;
            try { b.CallStart(); }
            catch (Exception e) { Fault(e, b, PhaseNames[(int)Phase.Start]); }
        }
        if (any) notStarted.RemoveAll(static b => b.Started);
    }

    static readonly string[] PhaseNames = ["Start", "PhysicsStep", "Update", "LateUpdate", "Gui"];

    void Guard(Behaviour b, Action a, string step)
    {
        try { a(); }
        catch (Exception e) { Fault(e, b, step); }
    }

    // ---------------- faults ----------------

    readonly HashSet<(Type who, string step, Type error)> faultsSeen = [];

    /// <summary>Whether game code that throws stops the frame (tests) or is logged and skipped (the game).</summary>
    public bool RethrowErrors => rethrow;

    /// <summary>How many faults were caught and skipped, logged or not.</summary>
    public int FaultCount { get; private set; }

    /// <summary>The last fault caught and skipped (for a crash report when they come too fast).</summary>
    public Exception? LastFault { get; private set; }

    /// <summary>
    /// Where every runner of game code (frame steps, delayed calls, sequences, event handlers) sends what it
    /// threw. In a test host the fault is rethrown as it was, so the step that ran it fails; in the game it is
    /// logged the first time that kind of code fails that way, with the behaviour and scene named, and the
    /// frame carries on.
    /// </summary>
    internal void Fault(Exception e, object? who, string step)
    {
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
        FaultCount++;
        LastFault = e;
        var type = who?.GetType() ?? typeof(Runtime);
        if (!faultsSeen.Add((type, step, e.GetType()))) return;
        string name = who switch
        {
            Component c when c.Owner != null => $"{type.Name} on '{c.Owner.Name}'",
            null => "game code",
            _ => type.Name,
        };
        string scene = Scenes.ActiveName.Length > 0 ? Scenes.ActiveName : "(no scene)";
        Log.Error($"{name} failed in {step} (scene '{scene}'); later failures like this are not logged: {e}");
    }

    void FinishFrame()
    {
        ProcessDestroys();
        if (Scenes.Pending is { } next)
        {
            Scenes.Pending = null;
            LoadSceneNow(next);
        }
        if (anyDestroyed) PurgeDestroyed();
    }

    void PurgeDestroyed()
    {
        foreach (var b in behaviours)
            if (b.IsDestroyed) addedAs.Remove(b);
        behaviours.RemoveAll(static b => b.IsDestroyed);
        notStarted.RemoveAll(static b => b.IsDestroyed);
        for (int i = 0; i < stepping.Length; i++)
        {
            var list = stepping[i];
            var orders = steppingOrder[i];
            int kept = 0;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k].IsDestroyed) continue;
                list[kept] = list[k];
                orders[kept++] = orders[k];
            }
            list.RemoveRange(kept, list.Count - kept);
            orders.RemoveRange(kept, orders.Count - kept);
        }
        objects.RemoveAll(o => o.IsDestroyed);
        foreach (var list in tagIndex.Values) list.RemoveAll(o => o.IsDestroyed);
        anyDestroyed = false;
    }

    // ---------------- creation ----------------

    internal void Register(SceneObject o)
    {
        o.CreationIndex = nextCreationIndex++;
        objects.Add(o);
        TagList(o.Tag).Add(o);
    }

    /// <summary>While a batch is open, on-creation steps wait until the outermost batch closes.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        while (pendingCreate.Count > 0)
        {
            var list = pendingCreate;
            pendingCreate = [];
            foreach (var b in list)
                if (!b.Created && !b.IsDestroyed && b.Owner.ActiveInHierarchy) RunCreate(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        c.CallAttached();
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        Track(b);
        if (batchDepth > 0) pendingCreate.Add(b);
        else if (b.Owner.ActiveInHierarchy) RunCreate(b);
    }

    void RunCreate(Behaviour b)
    {
        b.Created = true;
        JoinSteps(b);
        Guard(b, b.CallCreate, "Create");
        if (b.Enabled && !b.IsDestroyed && b.Owner.ActiveInHierarchy) RunEnable(b);
    }

    internal void RunEnable(Behaviour b)
    {
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        if (!b.Started) startsDue = true;
        // no delegate: colliders' updaters are switched on and off for every person a shot crosses
        try { b.CallEnable(); }
        catch (Exception e) { Fault(e, b, "Enable"); }
    }

    internal void RunDisable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        try { b.CallDisable(); }
        catch (Exception e) { Fault(e, b, "Disable"); }
    }

    internal void OnSubtreeActivated(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                if (!b.Created)
                {
                    if (batchDepth > 0) { if (!pendingCreate.Contains(b)) pendingCreate.Add(b); }
                    else RunCreate(b);
                }
                else if (b.Enabled) RunEnable(b);
            }
        }
    }

    internal void OnSubtreeDeactivated(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToArray())
        {
            Sequences.StopAllOn(o);
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour b) RunDisable(b);
        }
    }

    // ---------------- destruction ----------------

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.DestroyPending: o.DestroyPending = true; break;
            case Component c when !c.DestroyPending: c.DestroyPending = true; break;
            default: return;
        }
        if (InFrame) destroyQueue.Add(target);
        else { destroyQueue.Add(target); ProcessDestroys(); }
    }

    void ProcessDestroys()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyNow(c);
            }
        }
    }

    void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var all = root.SelfAndDescendants().ToArray();
        foreach (var o in all)
            foreach (var c in o.Components)
                if (c is Behaviour b) RunDisable(b);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                FinishComponent(c);
        foreach (var o in all) o.MarkDestroyed();
        root.Transform.DetachForDestroy();
        anyDestroyed = true;
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) RunDisable(b);
        FinishComponent(c);
        c.Owner.RemoveComponent(c);
        anyDestroyed = true;
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Created) Guard(b, b.CallDestroyed, "Destroyed");
            Scheduler.CancelAllOn(b);
            Sequences.StopAll(b);
        }
        c.IsDestroyed = true;
        try { c.CallRemoved(); }
        catch (Exception e) { Fault(e, c, "Removed"); }
    }

    // ---------------- scenes ----------------

    internal void LoadSceneNow(string name)
    {
        current = this;
        var build = Scenes.Builder(name) ?? throw new InvalidOperationException($"No scene named '{name}'.");
        foreach (var o in objects.ToArray())
            if (!o.IsDestroyed && o.Parent == null && !o.SurvivesLoads) DestroyNow(o);
        ProcessDestroys();
        PurgeDestroyed();
        Scenes.ActiveName = name;
        Time.SceneLoadTime = Time.Time;
        BeginBatch();
        try { build(this); }
        finally { EndBatch(); }
        Scenes.Loaded.Raise(name);
    }

    // ---------------- lookups ----------------

    // Tag -> every live object with that tag, in creation order. Activity is checked when looking up, so
    // (de)activating a parent needs no walk of its subtree; destroyed objects leave at the end of the frame
    // and are skipped until then.
    readonly Dictionary<string, List<SceneObject>> tagIndex = new(StringComparer.Ordinal);
    long nextCreationIndex;

    List<SceneObject> TagList(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) tagIndex[tag] = list = [];
        return list;
    }

    internal void Retag(SceneObject o, string oldTag)
    {
        if (tagIndex.TryGetValue(oldTag, out var from))
        {
            int at = IndexIn(from, o.CreationIndex);
            if (at < from.Count && from[at] == o) from.RemoveAt(at);
        }
        var to = TagList(o.Tag);
        // Objects are mostly tagged just after they are made: then this is an append.
        if (to.Count == 0 || to[^1].CreationIndex < o.CreationIndex) to.Add(o);
        else to.Insert(IndexIn(to, o.CreationIndex), o);
    }

    /// <summary>Where an object of that creation index is, or would go, in a list kept in creation order.</summary>
    static int IndexIn(List<SceneObject> list, long creationIndex)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].CreationIndex < creationIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    static bool Findable(SceneObject o) => !o.DestroyPending && o.ActiveInHierarchy;

    /// <summary>The first active object with that tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (Findable(o)) return o;
        return null;
    }

    /// <summary>Every active object with that tag, in creation order, in a new list.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every active object with that tag, in creation order; returns how many.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!tagIndex.TryGetValue(tag, out var list)) return 0;
        foreach (var o in list)
            if (Findable(o)) into.Add(o);
        return into.Count;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every live component of a kind on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public void Dispose()
    {
        if (current == this) current = null;
    }
}
