using System.Numerics;

namespace Vantage.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order, with its window rectangle and the group alpha above it; <paramref name="Still"/>
/// is the nearest <see cref="StaticLayer"/> at or above its object, if any.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, PixelRect Rect, Vector2 PixelsPerUnit, float Alpha, bool BlocksPointer, Canvas Canvas, StaticLayer? Still = null);

/// <summary>
/// The widgets of one runtime: its canvases, the draw order, and the pointer routing. Canvases draw by sort
/// order (then by when they appeared); inside a canvas, parents draw before children and later siblings on top.
/// The pointer goes to the topmost blocking graphic; see <see cref="IPointerHandler"/> for who receives it.
/// </summary>
public sealed partial class UiSystem
{
    sealed class Press(SceneObject target, List<IPointerHandler> handlers, PointerEvent e)
    {
        public SceneObject Target { get; } = target;
        public List<IPointerHandler> Handlers { get; } = handlers;
        public PointerEvent Event { get; } = e;
    }

    readonly Runtime runtime;
    readonly List<Canvas> canvases = [];
    readonly Dictionary<int, Press> presses = [];
    readonly List<Selectable> hovered = [];
    readonly List<Canvas> roots = [];
    readonly List<UiDrawItem> tickItems = [], overItems = [];
    long nextSequence;
    int tickedFrame = -1;
    int overUiFrame = -1;
    bool overUi;
    Selectable? focused;

    UiSystem(Runtime runtime) => this.runtime = runtime;

    public static UiSystem For(Runtime runtime) => runtime.GetOrAddService(static r => new UiSystem(r));

    /// <summary>
    /// The pointer is over a graphic that blocks it, or a press that began on one is still held: game code that
    /// turns the view on drags leaves such drags to the widgets.
    /// </summary>
    public static bool IsPointerOverUi => Runtime.Current is { } r && For(r).PointerOverUi;

    static readonly ITextMeasurer Estimate = new EstimatedTextMeasurer();

    /// <summary>The runtime's text measurer service: the desktop host installs one backed by its font; headless, an estimate.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => runtime.GetService<ITextMeasurer>() ?? Estimate;
        set => runtime.SetService(value);
    }

    public bool PointerOverUi
    {
        get
        {
            if (presses.Count > 0) return true;
            int frame = runtime.Time.FrameCount;
            if (overUiFrame != frame)
            {
                overUiFrame = frame;
                overUi = HitTest(DrawList(overItems), runtime.Input.PointerPosition) != null;
            }
            return overUi;
        }
    }

    /// <summary>The controls under the pointer (hover), for drawing their hover look.</summary>
    public IReadOnlyList<Selectable> Hovered => hovered;

    /// <summary>Whether this finger's press began on a widget and is still held.</summary>
    public bool IsFingerOnUi(int fingerId) => presses.ContainsKey(fingerId);

    /// <summary>The input field being typed into, if any.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false, IsActiveAndEnabled: true } ? focused : null;

    public void Focus(Selectable? widget)
    {
        if (focused == widget) return;
        var old = focused;
        focused = widget;
        if (old is InputField { IsDestroyed: false } field) field.FocusLost();
    }

    /// <summary>Root canvases that draw, bottom first. The list is reused: read it, don't keep it.</summary>
    public ListView<Canvas> Canvases
    {
        get
        {
            roots.Clear();
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled && c.IsRoot) roots.Add(c);
            roots.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
            return new(roots);
        }
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Sequence = nextSequence++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Every visible graphic in draw order, bottom first.</summary>
    public List<UiDrawItem> DrawList() => DrawList(new List<UiDrawItem>());

    /// <summary>Fills a list the caller keeps, so a per-frame caller allocates nothing.</summary>
    public List<UiDrawItem> DrawList(List<UiDrawItem> items)
    {
        items.Clear();
        foreach (var canvas in Canvases)
        {
            var (rect, scale) = canvas.RootFrame();
            Visit(canvas.Owner, rect, scale, 1f, true, canvas, StillAbove(canvas.Owner), items);
        }
        return items;
    }

    static StaticLayer? StillAbove(SceneObject root)
    {
        for (var p = root.Parent; p != null; p = p.Parent)
            if (p.GetComponent<StaticLayer>() is { } l) return l;
        return null;
    }

    static void Visit(SceneObject o, PixelRect rect, Vector2 scale, float alpha, bool blocks, Canvas canvas, StaticLayer? still, List<UiDrawItem> into)
    {
        LayoutGroup? layout = null;
        StaticLayer? own = null;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is UiGroup { Enabled: true } g) { alpha *= g.Alpha; blocks &= g.BlocksPointer; }
            else if (c is LayoutGroup { Enabled: true } l) layout = l;
            else if (c is StaticLayer s) own ??= s;
        }
        still = own ?? still;
        foreach (var c in o.Components)
            if (c is Graphic { Enabled: true, IsDestroyed: false } gr)
                into.Add(new UiDrawItem(gr, rect, scale, alpha, blocks && gr.BlocksPointer, canvas, still));
        foreach (var t in o.Transform.Children)
        {
            var child = t.Owner;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            // An object without a rectangle passes its parent's rectangle on.
            var (r, s) = child.GetComponent<UiRect>() is { } ui ? ui.ComputeIn(rect, scale, layout) : (rect, scale);
            Visit(child, r, s, alpha, blocks, canvas, still, into);
        }
    }

    /// <summary>The object of the topmost graphic under a window point that blocks the pointer.</summary>
    public SceneObject? HitTest(Vector2 point) => HitTest(DrawList(), point);

    static SceneObject? HitTest(List<UiDrawItem> items, Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].BlocksPointer && items[i].Rect.Contains(point)) return items[i].Graphic.Owner;
        return null;
    }

    /// <summary>The object that would receive a press at a window point: the first with a pointer handler at or above the topmost graphic.</summary>
    public SceneObject? TargetAt(Vector2 point) => TargetAt(DrawList(), point);

    static SceneObject? TargetAt(List<UiDrawItem> items, Vector2 point)
    {
        for (var o = HitTest(items, point); o != null; o = o.Parent)
            if (HasHandler(o)) return o;
        return null;
    }

    static bool HasHandler(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is IPointerHandler && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    static List<IPointerHandler> Handlers(SceneObject o)
    {
        var list = new List<IPointerHandler>();
        foreach (var c in o.Components)
            if (c is IPointerHandler h && c is Behaviour { IsActiveAndEnabled: true }) list.Add(h);
        return list;
    }

    /// <summary>Routes this frame's pointers and keys. Runs once per frame, whichever canvas asks first.</summary>
    internal void Tick()
    {
        int frame = runtime.Time.FrameCount;
        if (tickedFrame == frame) return;
        tickedFrame = frame;
        var input = runtime.Input;
        var items = DrawList(tickItems);

        // A pressed widget that went away ends its press at once.
        if (presses.Count > 0)
        foreach (var (id, press) in presses.ToArray())
        {
            if (press.Target.ActiveInHierarchy) continue;
            presses.Remove(id);
            press.Event.Canceled = true;
            foreach (var h in press.Handlers)
                if (h is Component { IsDestroyed: false }) h.OnPointerUp(press.Event);
        }

        foreach (var touch in input.Touches)
        {
            // Touches count from the bottom left; widgets from the top left.
            var at = new Vector2(touch.Position.X, input.ScreenSize.Y - touch.Position.Y);
            switch (touch.Phase)
            {
                case TouchPhase.Began: Began(touch.FingerId, at, items); break;
                case TouchPhase.Moved when presses.TryGetValue(touch.FingerId, out var p):
                    p.Event.Delta = at - p.Event.Position;
                    p.Event.Position = at;
                    foreach (var h in p.Handlers.ToArray()) if (Alive(h)) h.OnDrag(p.Event);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when presses.Remove(touch.FingerId, out var p):
                    p.Event.Delta = at - p.Event.Position;
                    p.Event.Position = at;
                    p.Event.Canceled = touch.Phase == TouchPhase.Canceled;
                    foreach (var h in p.Handlers.ToArray()) if (Alive(h)) h.OnPointerUp(p.Event);
                    // A click needs the release over the object that took the press.
                    if (touch.Phase == TouchPhase.Ended && TargetAt(items, at) == p.Target)
                        foreach (var h in p.Handlers.ToArray()) if (Alive(h)) h.OnClick(p.Event);
                    break;
            }
        }

        // B (Circle) on a gamepad is Escape
        bool escape = input.GetKeyDown(Key.Escape) || input.Pad.GetDown(PadButton.B);
        if (TickCapture(input)) escape = false;
        else if (Focused is InputField field) { field.TakeKeyboard(input); escape = false; }
        else TickKeyboard(input, items);
        UpdateHover(items, input.PointerPosition);
        if (escape) Escape();
    }

    // ---------------- the Escape key ----------------

    readonly List<(Behaviour Handler, long Sequence)> escapeHandlers = [];
    readonly List<(Behaviour Handler, long Sequence)> escapeOrder = [];
    long nextEscapeSequence;

    /// <summary>Registers a behaviour that implements <see cref="IEscapeHandler"/> (call when it is enabled).</summary>
    public void AddEscapeHandler(Behaviour handler)
    {
        if (handler is not IEscapeHandler) throw new ArgumentException($"{handler.GetType().Name} does not handle Escape.", nameof(handler));
        RemoveEscapeHandler(handler);
        escapeHandlers.Add((handler, nextEscapeSequence++));
    }

    public void RemoveEscapeHandler(Behaviour handler) => escapeHandlers.RemoveAll(h => h.Handler == handler);

    /// <summary>Sends Escape to the topmost handler that takes it, as if the key had gone down.</summary>
    public bool Escape()
    {
        escapeOrder.Clear();
        foreach (var h in escapeHandlers)
            if (h.Handler.IsActiveAndEnabled) escapeOrder.Add(h);
        // topmost first: the canvas drawn last, then the handler enabled last
        escapeOrder.Sort((a, b) =>
        {
            var (ca, cb) = (RootCanvas(a.Handler.Owner), RootCanvas(b.Handler.Owner));
            int byCanvas = CanvasRank(cb).CompareTo(CanvasRank(ca));
            return byCanvas != 0 ? byCanvas : b.Sequence.CompareTo(a.Sequence);
        });
        foreach (var (h, _) in escapeOrder)
            if (h.IsActiveAndEnabled && ((IEscapeHandler)h).OnEscape()) return true;
        return false;
    }

    static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? root = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    static (int, long) CanvasRank(Canvas? c) => c == null ? (int.MinValue, long.MinValue) : (c.SortOrder, c.Sequence);

    static bool Alive(IPointerHandler h) => h is Behaviour { IsActiveAndEnabled: true };

    void Began(int finger, Vector2 at, List<UiDrawItem> items)
    {
        var target = TargetAt(items, at);
        if (capture != null && runtime.Time.FrameCount > captureFrame) CancelCapture();
        PointerTookOver();
        if (focused != null && (target == null || focused.Owner != target)) Focus(null);
        if (target == null)
        {
            // A press on a blocking graphic without a handler still belongs to the UI, not to the game view.
            if (HitTest(items, at) != null)
                presses[finger] = new Press(HitTest(items, at)!, [], new PointerEvent { FingerId = finger, Position = at, PressPosition = at });
            return;
        }
        var press = new Press(target, Handlers(target), new PointerEvent { FingerId = finger, Position = at, PressPosition = at });
        presses[finger] = press;
        foreach (var h in press.Handlers.ToArray()) if (Alive(h)) h.OnPointerDown(press.Event);
    }

    void UpdateHover(List<UiDrawItem> items, Vector2 pointer)
    {
        var target = TargetAt(items, pointer);
        foreach (var s in hovered)
            if (s.Owner != target) s.IsHovered = false;
        hovered.Clear();
        if (target == null) return;
        foreach (var c in target.Components)
            if (c is Selectable { IsDestroyed: false } s) { s.IsHovered = true; hovered.Add(s); }
    }
}
