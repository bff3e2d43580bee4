/*
 * Holds one node's identity, its own active flag and its component list, and leaves lifecycle work
 * to the GameRuntime that made it. Adding a component, changing the active flag or changing the
 * parent ends in a call to that runtime, which runs the Awake, OnEnable and OnDisable hooks that
 * follow. Destruction goes through flags the runtime sets: IsDestroyed first, then TearingDown,
 * then TornDown. Component lookups only read the list, so they skip entries already marked
 * destroyed but not yet removed.
 */
namespace TransitDrive.Engine.Core;

/// <summary>A named node of the scene with a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf;

    internal GameObject(GameRuntime runtime, string name, bool active)
    {
        Runtime = runtime;
        Name = name;
        // Set directly rather than through SetActive, so no hook runs here; ActiveInHierarchy
        // stays false until the runtime has listed the object and refreshed its activation.
        _activeSelf = active;
        Transform = new Transform(this);
        Id = runtime.NextObjectId();
    }

    public GameRuntime Runtime { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>False once destroyed (or marked for destruction at the end of the frame).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Kept across scene loads.</summary>
    public bool IsKept { get; internal set; }

    internal bool IsDestroyed
    {
        get => _destroyed;
        set
        {
            // Counts only the change from false to true: teardown sets the flag again on an object
            // already marked, and that must not raise DestroyMarks twice.
            if (value && !_destroyed) Runtime.CountDestroyMark();
            _destroyed = value;
        }
    }

    private bool _destroyed;
    internal int SceneGeneration { get; set; }

    /// <summary>Its teardown has begun: a hook that destroys it again does nothing.</summary>
    internal bool TearingDown { get; set; }

    /// <summary>Torn down; left in the runtime's list until the list is next compacted.</summary>
    internal bool TornDown { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        // Stored before the refresh, which reads ActiveSelf. Under an inactive parent the refresh
        // finds ActiveInHierarchy still false and runs no hooks.
        _activeSelf = active;
        Runtime.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="init"/> has set its fields, so Awake sees them.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Runtime.CheckThread(nameof(AddComponent));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'");
        component.Attach(this);
        // Listed before OnComponentAdded, so an Awake run from there can already find the
        // component through GetComponent. On an inactive object, Awake waits until activation.
        _components.Add(component);
        component.OnAttached();
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children: with children A and B, a match on A's
    /// child is returned before one on B. Unless includeInactive is set, an inactive object ends
    /// the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's; active state is not
        // checked.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The object's descendant with this path of names, or null.</summary>
    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    internal void OnParentChanged() => Runtime.RefreshActivation(this);

    /// <summary>
    /// Only drops the list entry; the runtime calls it last, after OnDisable, OnDestroy and
    /// OnDetached have run.
    /// </summary>
    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>
    /// Appends to the caller's list at each level, giving parents before children without building
    /// a list per object.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public override string ToString() => $"GameObject '{Name}'";
}
