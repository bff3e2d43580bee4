using System.Diagnostics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Platform;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.Resources;
using TransitDrive.Engine.Storage;
using TransitDrive.Engine.UI;

namespace TransitDrive.Engine.Core;

/// <summary>
/// The world the game runs in: scene objects, the frame loop and the services behaviours use.
/// Hosts call <see cref="RunFrame"/> once per frame and then draw.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit }

    private readonly List<GameObject> _objects = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _pendingStarts = [];
    private readonly List<GameObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<(GameObject Target, double At)> _timedDestroys = [];
    private Behaviour[] _buffer = new Behaviour[64];
    private int _tornDownListed;
    private bool _staleLiveEntries;
    private int _nextObjectId;
    private int _sceneGeneration;
    private bool _quitting;
    private int _destroyMarks;
    private int _ownerThread = Environment.CurrentManagedThreadId;
    private bool _framesBegun;
    private readonly Dictionary<Type, object> _locals = [];

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Time = new GameTime(options.RealClock ?? new StopwatchClock());
        MainThread = new MainThreadQueue(Log, Time.RealClock);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Input = new InputState();
        Seed = options.Seed;
        Random = new RandomSource(options.Seed);
        Resources = new TextResources();
        Preferences = options.Preferences ?? new PreferenceStore(options.PreferencesPath ?? DefaultPreferencesPath(), Log);
        Application = new AppPlatform(options.AppIdentifier, options.AppVersion,
            new UrlOpener(Log, options.UrlLauncher ?? new SystemUrlLauncher(Log)), Log);
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend());
        Rendering = new RenderSettings();
        NetworkTime = options.NetworkTime ?? TimeProvider.System;
        DataFolder = options.DataFolder ?? UserFolders.Data();
        Current = this;
    }

    /// <summary>prefs.json in the user's configuration folder.</summary>
    public static string DefaultPreferencesPath() =>
        System.IO.Path.Combine(PreferenceStore.DefaultDirectory(), PreferenceStore.DefaultFileName);

    /// <summary>
    /// The runtime most recently created and not yet disposed. Class-wide lookups (a singleton's
    /// <c>Instance</c> that searches the loaded scenes) go through it; everything else should use
    /// the runtime its component belongs to.
    /// </summary>
    public static GameRuntime? Current { get; private set; }

    /// <summary>
    /// Points class-wide lookups at <paramref name="runtime"/> and returns the one they saw: a
    /// replay steps a runtime of its own beside the game's, each in turn on the one thread.
    /// </summary>
    public static GameRuntime? SwapCurrent(GameRuntime? runtime)
    {
        var was = Current;
        Current = runtime;
        return was;
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public MainThreadQueue MainThread { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public InputState Input { get; }
    public RandomSource Random { get; }

    /// <summary>The seed the run was started with, if any: for things that draw from a random stream of their own.</summary>
    public int? Seed { get; }
    public TextResources Resources { get; }
    public PreferenceStore Preferences { get; }
    public AppPlatform Application { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Rendering { get; }

    /// <summary>The clock of HTTP deadlines and of the waits that block on them.</summary>
    public TimeProvider NetworkTime { get; }

    /// <summary>Where the game keeps its records: <c>$XDG_DATA_HOME/transit-drive</c> unless the options say otherwise.</summary>
    public string DataFolder { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            DropTornDown();
            return _objects;
        }
    }

    /// <summary>Raised at the end of each frame, after destroys and scene loads; hosts draw after it.</summary>
    public event Action? FrameEnded;

    internal int NextObjectId() => ++_nextObjectId;

    internal void CountDestroyMark() => _destroyMarks++;

    /// <summary>Changes whenever an object or component of this runtime is marked
    /// destroyed: per-step sweeps for the dead skip when it has not.</summary>
    internal int DestroyMarks => _destroyMarks;

    // ---- state kept per runtime -------------------------------------------------------------

    /// <summary>
    /// What a class keeps for this runtime (a registry, shared materials, a cache), made on first
    /// use; two runtimes in one process never see each other's.
    /// </summary>
    public T Local<T>() where T : class, new() => Local(static _ => new T());

    /// <summary>As <see cref="Local{T}()"/>, made by <paramref name="make"/> on first use.</summary>
    public T Local<T>(Func<GameRuntime, T> make) where T : class
    {
        lock (_locals)
        {
            if (_locals.TryGetValue(typeof(T), out var held)) return (T)held;
            var made = make(this);
            _locals[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Replaces what <see cref="Local{T}()"/> returns from now on.</summary>
    public void SetLocal<T>(T value) where T : class
    {
        lock (_locals) _locals[typeof(T)] = value;
    }

    // ---- the runtime's thread ---------------------------------------------------------------

    /// <summary>
    /// Hands the runtime to the calling thread, for one made on a worker and run elsewhere: the
    /// worker must be done with it. The first frame does the same for the thread that runs it.
    /// </summary>
    public void MoveToCurrentThread() => _ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>Scene objects are made, destroyed and stepped on one thread; other threads post to <see cref="MainThread"/>.</summary>
    [Conditional("DEBUG")]
    internal void CheckThread(string call)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (thread != _ownerThread)
            throw new InvalidOperationException(
                $"{call} was called on thread {thread}, but this runtime's scene belongs to thread {_ownerThread}; " +
                "post work for the scene through MainThread instead");
    }

    // ---- creating and destroying ------------------------------------------------------------

    /// <summary>Creates an object in the current scene, active unless said otherwise.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null, bool active = true)
    {
        CheckThread(nameof(CreateObject));
        var go = new GameObject(this, name, active) { SceneGeneration = _sceneGeneration };
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        else RefreshActivation(go);
        return go;
    }

    /// <summary>Destroys at the end of the frame; the object counts as absent at once.</summary>
    public void Destroy(GameObject? obj)
    {
        CheckThread(nameof(Destroy));
        if (obj is null || obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _pendingDestroyObjects.Add(obj);
    }

    public void Destroy(GameObject? obj, float delaySeconds)
    {
        CheckThread(nameof(Destroy));
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) Destroy(obj);
        else _timedDestroys.Add((obj, Time.Time + delaySeconds));
    }

    public void Destroy(Component? component)
    {
        CheckThread(nameof(Destroy));
        if (component is null || component.IsDestroyed || !component.IsAlive) return;
        component.IsDestroyed = true;
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Destroys now, calling OnDisable and OnDestroy before returning.</summary>
    public void DestroyImmediate(GameObject? obj)
    {
        CheckThread(nameof(DestroyImmediate));
        if (obj is null) return;
        if (!obj.IsDestroyed) MarkDestroyed(obj);
        Teardown(obj);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        SetKept(root.GameObject);
    }

    private static void SetKept(GameObject obj)
    {
        obj.IsKept = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetKept(children[i].GameObject);
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    private void Teardown(GameObject obj)
    {
        if (obj.TearingDown) return;
        obj.TearingDown = true;
        obj.IsDestroyed = true;
        // Children first go down with their parent, in the order engines use: disable, then destroy.
        for (var i = obj.Transform.Children.Count - 1; i >= 0; i--)
        {
            var children = obj.Transform.Children;
            if (i < children.Count) Teardown(children[i].GameObject);
        }
        // Hooks cannot change the list from here on: a destroyed object takes no new components,
        // and components destroyed meanwhile go with it.
        var comps = obj.Components;
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            for (var i = 0; i < comps.Count; i++) SetLive(comps[i], false);
        }
        Coroutines.StopAllOn(obj);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.IsDestroyed = true;
            if (c is Behaviour b && b.Awoken) Call(b, Hook.OnDestroy);
            c.OnDetached();
        }
        obj.Transform.DetachForDestroy();
        // Taken out of the list in one pass later: removing each from a list of thousands is quadratic.
        obj.TornDown = true;
        _tornDownListed++;
    }

    private void DropTornDown()
    {
        if (_tornDownListed == 0) return;
        _objects.RemoveAll(static o => o.TornDown);
        _tornDownListed = 0;
    }

    private void TeardownComponent(Component c)
    {
        var obj = c.GameObject;
        if (c is Behaviour b)
        {
            SetLive(c, false);
            if (b.Awoken) Call(b, Hook.OnDestroy);
            Coroutines.StopAll(b);
        }
        c.OnDetached();
        obj.RemoveComponentNow(c);
    }

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>First component of this class on an active object (or any object when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) return t;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
        }
        return list;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel").</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            if (slash < 0)
            {
                if (go.Name == nameOrPath) return go;
            }
            else if (go.Transform.Parent is null && go.Name == nameOrPath[..slash])
            {
                var found = go.Transform.Find(nameOrPath[(slash + 1)..]);
                if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag) =>
        _objects.Where(go => !go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)).ToList();

    // ---- activation -------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        var obj = c.GameObject;
        if (!obj.ActiveInHierarchy) return;
        if (c is Behaviour b)
        {
            b.Awoken = true;
            Call(b, Hook.Awake);
            if (b.IsAlive && b.Enabled && obj.ActiveInHierarchy) SetLive(b, true);
        }
        else
        {
            c.Awoken = true;
            SetLive(c, true);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || !b.Awoken) return;
        SetLive(b, b.Enabled);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the hooks that follow.</summary>
    internal void RefreshActivation(GameObject obj)
    {
        var parentActive = obj.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(obj, parentActive);
    }

    private void Propagate(GameObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        var now = parentActive && obj.ActiveSelf;
        if (now != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = now;
            if (now)
            {
                // Awake and OnEnable run together per component, as engines do on activation.
                for (var i = 0; i < obj.Components.Count; i++)
                {
                    var c = obj.Components[i];
                    if (c.IsDestroyed) continue;
                    if (!c.Awoken)
                    {
                        c.Awoken = true;
                        if (c is Behaviour b) Call(b, Hook.Awake);
                    }
                    if (!obj.ActiveInHierarchy) return;
                    if (c is not Behaviour { Enabled: false }) SetLive(c, true);
                }
            }
            else
            {
                Coroutines.StopAllOn(obj);
                for (var i = 0; i < obj.Components.Count; i++) SetLive(obj.Components[i], false);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i].GameObject, obj.ActiveInHierarchy);
    }

    private void SetLive(Component c, bool live)
    {
        if (c is not Behaviour b)
        {
            c.OnLiveChanged(live && c.GameObject.ActiveInHierarchy);
            return;
        }
        if (live == b.InLiveLists) return;
        var info = b.Hooks ??= HookInfo.For(b.GetType());
        if (live)
        {
            // Back before its old entries were swept: sweep now, so it is listed once, at the end.
            if (b.StaleInLists) DropStaleLiveEntries();
            b.InLiveLists = true;
            if (info.FixedUpdate) _fixedUpdaters.Add(b);
            if (info.Update) _updaters.Add(b);
            if (info.LateUpdate) _lateUpdaters.Add(b);
            if (!b.Started && !b.StartPending)
            {
                b.StartPending = true;
                _pendingStarts.Add(b);
            }
            b.OnLiveChanged(true);
            Call(b, Hook.OnEnable);
        }
        else
        {
            b.InLiveLists = false;
            // Passes skip it from now on; the lists drop it in one sweep before the next frame.
            if (info.FixedUpdate || info.Update || info.LateUpdate)
            {
                b.StaleInLists = true;
                _staleLiveEntries = true;
            }
            b.OnLiveChanged(false);
            Call(b, Hook.OnDisable);
        }
    }

    private void DropStaleLiveEntries()
    {
        if (!_staleLiveEntries) return;
        _staleLiveEntries = false;
        _fixedUpdaters.RemoveAll(IsStale);
        _updaters.RemoveAll(IsStale);
        _lateUpdaters.RemoveAll(IsStale);
    }

    private static readonly Predicate<Behaviour> IsStale = static b =>
    {
        if (b.InLiveLists) return false;
        b.StaleInLists = false;
        return true;
    };

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (!_framesBegun)
        {
            _framesBegun = true;
            MoveToCurrentThread();
        }
        CheckThread(nameof(RunFrame));
        Time.BeginFrame(unscaledDelta);
        DropStaleLiveEntries();
        DropTornDown();
        MainThread.Drain();
        Input.BeginFrameInternal();
        UI.ProcessModalKeys();
        RunPendingStarts();

        var fixedDt = Time.FixedDeltaTime;
        var maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / fixedDt));
        var steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7 && steps < maxSteps)
        {
            Time.FixedAccumulator -= fixedDt;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            RunList(_fixedUpdaters, Hook.FixedUpdate);
            Physics.Step(fixedDt);
            Time.InFixedStep = false;
            RunPendingStarts();
            steps++;
        }
        // Drop a backlog the cap left over rather than carrying it into the next frames.
        if (steps == maxSteps && Time.FixedAccumulator > fixedDt) Time.FixedAccumulator %= fixedDt;

        RunPendingStarts();
        UI.ProcessPointer();
        UI.ProcessNavigation();
        RunList(_updaters, Hook.Update);
        Coroutines.Tick();
        RunList(_lateUpdaters, Hook.LateUpdate);
        Audio.Update(Time.UnscaledDeltaTime);

        ProcessDestroys();
        Scenes.ProcessPending();
        UI.Invalidate();
        // Written on another thread: the frame does not wait for the disk. The quit's save does.
        Preferences.SaveSoon();
        Log.Raise(FrameEnded, static h => h(), static _ => "Exception in a frame-end handler");
    }

    /// <summary>Sends the quit hooks once, for the host to call before it exits.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        foreach (var go in _objects.ToArray())
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed) Call(b, Hook.OnApplicationQuit);
        Preferences.Save();
    }

    public void Dispose()
    {
        Quit();
        foreach (var go in _objects.Where(o => o.Transform.Parent is null).ToArray())
        {
            MarkDestroyed(go);
            Teardown(go);
        }
        Audio.Dispose();
        if (Current == this) Current = null;
    }

    internal void BeginSceneGeneration() => _sceneGeneration++;

    internal void UnloadSceneObjects()
    {
        foreach (var go in _objects.ToArray())
        {
            if (go.IsKept || go.Transform.Parent is not null || go.TearingDown) continue;
            MarkDestroyed(go);
            Teardown(go);
        }
        _timedDestroys.RemoveAll(t => !t.Target.IsKept);
        DropTornDown();
        DropStaleLiveEntries();
        Physics.SweepRemovedBodies();
    }

    private void ProcessDestroys()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.Time < _timedDestroys[i].At) continue;
            var target = _timedDestroys[i].Target;
            _timedDestroys.RemoveAt(i);
            Destroy(target);
        }
        if (_pendingDestroyComponents.Count > 0)
        {
            var comps = _pendingDestroyComponents.ToArray();
            _pendingDestroyComponents.Clear();
            foreach (var c in comps)
                if (!c.GameObject.TearingDown) TeardownComponent(c);
        }
        if (_pendingDestroyObjects.Count > 0)
        {
            var objs = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var o in objs) Teardown(o);
            DropTornDown();
        }
        Physics.SweepRemovedBodies();
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var count = _pendingStarts.Count;
            var batch = Rent(count);
            _pendingStarts.CopyTo(batch);
            _pendingStarts.Clear();
            for (var i = 0; i < count; i++)
            {
                var b = batch[i];
                batch[i] = null!;
                b.StartPending = false;
                if (b.Started) continue;
                if (!b.IsActiveAndEnabled)
                {
                    // Disabled before its first frame: Start waits for the next enable.
                    continue;
                }
                b.Started = true;
                Call(b, Hook.Start);
            }
        }
    }

    private void RunList(List<Behaviour> list, Hook hook)
    {
        var count = list.Count;
        if (count == 0) return;
        var batch = Rent(count);
        list.CopyTo(batch);
        for (var i = 0; i < count; i++)
        {
            var b = batch[i];
            batch[i] = null!;
            // Something earlier in this pass may have disabled or destroyed it.
            if (!b.InLiveLists || !b.IsAlive || !b.Started) continue;
            Call(b, hook);
        }
    }

    private Behaviour[] Rent(int count)
    {
        // One buffer serves every pass: passes never nest, and starts run before them.
        if (_buffer.Length < count) _buffer = new Behaviour[Math.Max(count, _buffer.Length * 2)];
        return _buffer;
    }

    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
                case Hook.OnApplicationQuit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name}.{hook} on '{b.Name}'", ex);
        }
    }

    /// <summary>Delivers a contact to every behaviour of <paramref name="target"/>, each guarded.</summary>
    internal void SendContact(GameObject target, ContactKind kind, Collider other, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Contacts reach disabled behaviours too, so a trigger can switch one on.
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {b.GetType().Name}.{kind} on '{b.Name}'", ex);
            }
            if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        }
    }

    /// <summary>Which hooks a behaviour class overrides, so the loop only calls what does work.</summary>
    internal sealed class HookInfo
    {
        private static readonly Dictionary<Type, HookInfo> Cache = [];
        public bool FixedUpdate, Update, LateUpdate;

        public static HookInfo For(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var info)) return info;
                info = new HookInfo
                {
                    FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                    Update = Overrides(t, nameof(Behaviour.Update)),
                    LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                };
                Cache[t] = info;
                return info;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                      System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
