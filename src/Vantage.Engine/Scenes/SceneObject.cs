namespace Vantage.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform with parent and children,
/// and components. A destroyed object stays a valid reference but tests as missing (<see cref="Exists"/>).
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> components = [];
    bool activeSelf = true;
    string tag = Untagged;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.");
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorld: false);
        Runtime.Register(this);
    }

    public string Name { get; set; }
    /// <summary>Changing it moves the object in the runtime's tag index (null means untagged).</summary>
    public string Tag
    {
        get => tag;
        set
        {
            value ??= Untagged;
            if (value == tag) return;
            string old = tag;
            tag = value;
            if (!IsDestroyed) Runtime.Retag(this, old);
        }
    }
    /// <summary>Place in the runtime's creation order (tag lookups keep it).</summary>
    internal long CreationIndex { get; set; }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesLoads { get; private set; }
    public ListView<Component> Components => new(components);
    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && activeSelf && (Transform.Parent?.Owner.ActiveInHierarchy ?? true);

    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(Component? c) => c != null && !c.IsDestroyed;

    public void SetActive(bool active)
    {
        if (active == activeSelf || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = active;
        HierarchyActivityChanged(was);
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Runtime.OnSubtreeActivated(this);
        else Runtime.OnSubtreeDeactivated(this);
    }

    public void SurviveSceneLoads()
    {
        var root = Transform.Root.Owner;
        root.SurvivesLoads = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (for components that need constructor arguments).</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of a kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.Owner, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by path "a/b/c", inactive ones included.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    /// <summary>This object and everything below it, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < Transform.ChildCount; i++)
            foreach (var d in Transform.GetChild(i).Owner.SelfAndDescendants())
                yield return d;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public static SceneObject? FindWithTag(string tag) => Runtime.Current?.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => Runtime.Current?.FindAllWithTag(tag) ?? [];
    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects with that tag; allocates nothing once it is big enough.</summary>
    public static int FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (Runtime.Current is { } runtime) return runtime.FindAllWithTag(tag, into);
        into.Clear();
        return 0;
    }
    /// <summary>The first active object with that name, at any depth.</summary>
    public static SceneObject? FindByName(string name) => Runtime.Current?.FindByName(name);

    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        o.Runtime.QueueDestroy(o);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.Owner.Runtime.QueueDestroy(c);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
