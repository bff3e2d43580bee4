using System.Collections;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Engine.Core;

/// <summary>
/// A component with behaviour hooks, called by the runtime in a fixed order each frame:
/// fixed steps (FixedUpdate, physics, contacts), Update, coroutines, LateUpdate.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool StartPending { get; set; }
    internal bool Started { get; set; }
    internal bool InLiveLists { get; set; }

    /// <summary>Which per-frame hooks its class overrides, looked up once.</summary>
    internal GameRuntime.HookInfo? Hooks { get; set; }

    /// <summary>Taken out of the update lists but still listed there until they are next compacted.</summary>
    internal bool StaleInLists { get; set; }

    /// <summary>Its coroutines still in the scheduler, so stopping them needs no search of every routine.</summary>
    internal List<Coroutine>? Routines { get; set; }

    /// <summary>Disabling stops Update and friends; coroutines already running go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a coroutine owned by this behaviour; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Runtime.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a wait of scaled time, like a one-shot coroutine.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
