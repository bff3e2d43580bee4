namespace TransitDrive.Engine.Core;

/// <summary>Something attached to a scene object. Plain components have no hooks.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    public string Name => _gameObject?.Name ?? "";

    /// <summary>False once the component or its object has been destroyed, even before the end of the frame.</summary>
    public bool IsAlive => _gameObject is not null && !IsDestroyed && _gameObject.IsAlive;

    internal bool IsDestroyed
    {
        get => _destroyed;
        set
        {
            if (value && !_destroyed) _gameObject?.Runtime.CountDestroyMark();
            _destroyed = value;
        }
    }

    private bool _destroyed;
    internal bool Awoken { get; set; }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called once when the component joins an object; for components that register themselves somewhere.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state or the component's enabled state changes.</summary>
    internal virtual void OnLiveChanged(bool live) { }

    internal virtual void OnDetached() { }

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
