using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;

namespace TransitDrive.Game.Replays;

/// <summary>
/// Watches a recording again: a <see cref="ReplaySimulation"/> stepped by the viewer's clock
/// (half, normal or double speed; paused), its world shown in the window under the viewer's
/// bar, from a camera of the viewer's own (the chase camera's view, a top view, or an orbit the
/// player turns). Rewinding steps a fresh simulation from the start to the wanted frame, a slice
/// of frames each frame drawn, while the old one stays on screen. BACK (Esc, B) returns to
/// whoever opened it.
/// </summary>
public sealed partial class ReplayViewer : Behaviour
{
    public const string CanvasName = "ReplayViewerCanvas";
    public const int SortingOrder = 30;

    /// <summary>
    /// Frames a rewind steps per frame drawn (at most about 14 ms of work here, bench/Game.Bench
    /// --replay-rewind): a 90-second level comes back from its end in under a second.
    /// </summary>
    public const int RewindSlice = 160;

    /// <summary>Paused stretches of the attempt pass at most this many frames a frame drawn.</summary>
    public const int MaxStepsPerFrame = 240;

    public const float SkipSeconds = 5f;

    public static readonly float[] Speeds = [0.5f, 1f, 2f];

    private Recording _recording = new();
    private Action? _back;
    private GameObject? _hidden;
    private ReplaySimulation? _sim;
    private ReplaySimulation? _pending;

    // Built while the picture jumps anyway (opening, the end of a rewind), so a rewind never waits for a build.
    private ReplaySimulation? _spare;
    private float _heldScale = 1f;
    private int _target = -1;
    private double _owed;
    private bool _endTold;
    private Camera? _camera;
    private float _orbitYaw, _orbitPitch = 28f, _orbitDistance = 22f;
    private Vector2? _dragFrom;

    /// <summary>Raised once, when the replay first reaches its end screen.</summary>
    public event Action<AutopilotResult>? Ended;

    public bool Playing { get; private set; } = true;
    public float Speed { get; private set; } = 1f;
    public ReplayCamera View { get; private set; } = ReplayCamera.Chase;
    public bool Rewinding => _pending is not null;
    public ReplaySimulation? Simulation => _sim;

    /// <summary>
    /// Opens the viewer over <paramref name="rt"/>'s scene; <paramref name="hide"/> (the screens it
    /// was opened from) is put away meanwhile and shown again by BACK, which then calls <paramref name="back"/>.
    /// </summary>
    public static ReplayViewer Open(GameRuntime rt, Recording recording, Action back, GameObject? hide = null)
    {
        hide?.SetActive(false);
        // The level underneath holds still meanwhile (a failure's offer would run out, its ad come up over the replay).
        var scale = rt.Time.TimeScale;
        rt.Time.TimeScale = 0f;
        var canvas = rt.CreateCanvas(CanvasName, SortingOrder);
        var viewer = canvas.AddComponent<ReplayViewer>(v =>
        {
            v._recording = recording;
            v._back = back;
            v._hidden = hide;
            v._heldScale = scale;
        });
        viewer.BuildBar(canvas);
        viewer.Show(viewer.MakeSimulation());
        viewer._spare = viewer.MakeSimulation();
        viewer.Refresh();
        return viewer;
    }

    /// <summary>The end screens' REPLAY: the runtime's last attempt, up to the moment its end screen came up and the level stood still.</summary>
    public static ReplayViewer? WatchLastAttempt(GameRuntime rt, GameObject screens)
    {
        if (LastAttempt.For(rt).Recording is not { } live) return null;
        var recording = live.Copy();
        // What comes after the end screen froze the level shows nothing; a continue's frames would still count.
        while (recording.Frames.Count > 0 && recording.Frames.Count - 1 > recording.EndFrame && recording.Frames[^1].TimeScale == 0f)
            recording.Frames.RemoveAt(recording.Frames.Count - 1);
        return Open(rt, recording, () => { }, screens);
    }

    private ReplaySimulation MakeSimulation() => new(_recording, ForwardErrors(Runtime.Log));

    /// <summary>The replay's level logs its own lines; only its errors reach the game's log.</summary>
    private static Log ForwardErrors(Log to)
    {
        var log = new Log();
        log.AddSink(new ErrorsTo(to));
        return log;
    }

    private void Show(ReplaySimulation sim)
    {
        _sim?.Dispose();
        _sim = sim;
        _camera = sim.Runtime.CreateObject("Replay camera").AddComponent<Camera>(c => c.Depth = 100f);
        if (sim.Level?.Camera.GetComponent<Camera>() is { } follow) _camera.BackgroundColor = follow.BackgroundColor;
        Runtime.Rendering.World = sim.Runtime;
        PlaceCamera(snap: true);
    }

    protected override void Update()
    {
        ReadControls();
        if (_sim is null) return;
        if (_pending is { } pending)
        {
            pending.Step(Math.Min(RewindSlice, _target - pending.Frame));
            if (pending.Frame >= _target)
            {
                _pending = null;
                Show(pending);
                _spare ??= MakeSimulation();
            }
        }
        else if (_target > _sim.Frame)
        {
            _sim.Step(Math.Min(RewindSlice, _target - _sim.Frame));
        }
        else if (Playing)
        {
            _owed += Runtime.Time.UnscaledDeltaTime * Speed;
            var frames = _recording.Frames;
            for (var n = 0; n < MaxStepsPerFrame && !_sim.AtEnd; n++)
            {
                var f = frames[_sim.Frame];
                var cost = f.TimeScale > 0f ? f.Delta : 0f;
                if (cost > _owed) break;
                _owed -= cost;
                _sim.Step();
            }
            if (_sim.AtEnd)
            {
                Playing = false;
                _owed = 0;
            }
        }
        if (!_endTold && _sim.Result is { } result)
        {
            _endTold = true;
            Runtime.Log.Raise(Ended, h => h(result), _ => "Exception in a replay viewer's end handler");
        }
        Refresh();
    }

    protected override void LateUpdate() => PlaceCamera(snap: false);

    protected override void OnDestroy() => Close();

    // ---- what the controls do --------------------------------------------------------------------

    public void TogglePlay()
    {
        if (_sim is null) return;
        if (!Playing && _sim.AtEnd) Seek(0);
        Playing = !Playing;
        _owed = 0;
    }

    public void SetSpeed(float speed) => Speed = speed;

    public void NextView()
    {
        View = View switch
        {
            ReplayCamera.Chase => ReplayCamera.Top,
            ReplayCamera.Top => ReplayCamera.Orbit,
            _ => ReplayCamera.Chase,
        };
        if (View == ReplayCamera.Orbit) _orbitYaw = VehicleYaw() + 180f;
        PlaceCamera(snap: true);
    }

    /// <summary>Moves by game seconds, back (negative) or on.</summary>
    public void Skip(float seconds)
    {
        var now = _pending is not null ? _target : _target > (_sim?.Frame ?? 0) ? _target : _sim?.Frame ?? 0;
        Seek(FrameAt(TimeAt(now) + seconds));
    }

    /// <summary>Goes to a frame: on by stepping the shown replay, back by stepping a fresh one from the start.</summary>
    public void Seek(int frame)
    {
        if (_sim is null) return;
        frame = Math.Clamp(frame, 0, _recording.Frames.Count);
        _owed = 0;
        if (frame >= _sim.Frame && _pending is null)
        {
            _target = frame;
            return;
        }
        if (_pending is null || _pending.Frame > frame)
        {
            _pending?.Dispose();
            _pending = _spare ?? MakeSimulation();
            _spare = null;
        }
        _target = frame;
    }

    public void Back()
    {
        Close();
        Runtime.Destroy(GameObject);
        _back?.Invoke();
        _back = null;
    }

    private void Close()
    {
        if (Runtime.Rendering.World == _sim?.Runtime) Runtime.Rendering.World = null;
        _pending?.Dispose();
        _pending = null;
        _spare?.Dispose();
        _spare = null;
        _sim?.Dispose();
        _sim = null;
        if (_hidden is { IsAlive: true } hidden)
        {
            hidden.SetActive(true);
            Runtime.Time.TimeScale = _heldScale;
        }
        _hidden = null;
    }

    /// <summary>Game seconds from the start to a frame.</summary>
    private double TimeAt(int frame)
    {
        double t = 0;
        var frames = _recording.Frames;
        for (var i = 0; i < frame && i < frames.Count; i++) t += frames[i].Delta * frames[i].TimeScale;
        return t;
    }

    /// <summary>The first frame at or after a game time.</summary>
    private int FrameAt(double seconds)
    {
        double t = 0;
        var frames = _recording.Frames;
        for (var i = 0; i < frames.Count; i++)
        {
            if (t >= seconds - 1e-6) return i;
            t += frames[i].Delta * frames[i].TimeScale;
        }
        return frames.Count;
    }

    // ---- the camera ---------------------------------------------------------------------------

    private Transform? VehicleTransform()
    {
        var level = _sim?.Level;
        if (level is null) return null;
        return level.Vehicle.ActiveInHierarchy ? level.Vehicle.Transform : level.Objects.StartPose;
    }

    private float VehicleYaw()
    {
        var f = VehicleTransform()?.Forward ?? Vector3.UnitZ;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private void PlaceCamera(bool snap)
    {
        if (_sim is null || _camera is not { IsAlive: true } cam) return;
        var world = _sim.Runtime;
        Camera? shown = null;
        foreach (var c in world.FindObjectsOfType<Camera>())
        {
            if (c == cam || c.Offscreen) continue;
            // The level's own camera (the intro's, then the chase camera) is what the chase view copies.
            if (c.Enabled && shown is null) shown = c;
            c.Enabled = false;
        }
        shown ??= _sim.Level?.Camera.GetComponent<Camera>();
        var t = cam.Transform;
        var vehicle = VehicleTransform();
        switch (View)
        {
            case ReplayCamera.Chase when shown is not null:
                t.SetPositionAndRotation(shown.Transform.Position, shown.Transform.Rotation);
                cam.FieldOfView = shown.FieldOfView;
                break;
            case ReplayCamera.Top when vehicle is not null:
                var ahead = Flat(vehicle.Forward);
                var over = vehicle.Position + ahead * 10f;
                t.Position = over + new Vector3(0, 52f, 0) - ahead * 14f;
                t.LookAt(over, ahead);
                cam.FieldOfView = 55f;
                break;
            case ReplayCamera.Orbit when vehicle is not null:
                var yaw = _orbitYaw * MathUtil.Deg2Rad;
                var pitch = _orbitPitch * MathUtil.Deg2Rad;
                var focus = vehicle.Position + new Vector3(0, 1.5f, 0);
                var round = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
                t.Position = focus + _orbitDistance * round;
                t.LookAt(focus);
                cam.FieldOfView = 60f;
                break;
        }
        if (snap) Refresh();
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    // ---- keys, gamepad and mouse ---------------------------------------------------------------

    private void ReadControls()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.K) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.X)
            || input.GetGamepadButtonDown(GamepadButton.Start)) TogglePlay();
        if (input.GetKeyDown(Key.J) || input.GetGamepadButtonDown(GamepadButton.LeftBumper)) Skip(-SkipSeconds);
        if (input.GetKeyDown(Key.L) || input.GetGamepadButtonDown(GamepadButton.RightBumper)) Skip(SkipSeconds);
        if (input.GetKeyDown(Key.Home)) Seek(0);
        if (input.GetKeyDown(Key.Alpha1)) SetSpeed(Speeds[0]);
        if (input.GetKeyDown(Key.Alpha2)) SetSpeed(Speeds[1]);
        if (input.GetKeyDown(Key.Alpha3)) SetSpeed(Speeds[2]);
        if (input.GetKeyDown(Key.V) || input.GetGamepadButtonDown(GamepadButton.Y)) NextView();
        if (input.GetKeyDown(Key.Backspace)) Back();
        if (View == ReplayCamera.Orbit) Orbit(input);
    }

    private void Orbit(InputState input)
    {
        var dt = Runtime.Time.UnscaledDeltaTime;
        var turn = (input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.A) ? 1f : 0f) + input.GetGamepadAxis(GamepadAxis.RightX);
        var tilt = (input.GetKey(Key.W) ? 1f : 0f) - (input.GetKey(Key.S) ? 1f : 0f) - input.GetGamepadAxis(GamepadAxis.RightY);
        var zoom = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f) + input.MouseWheel * 4f;
        _orbitYaw += turn * 90f * dt;
        _orbitPitch += tilt * 60f * dt;
        _orbitDistance *= MathF.Pow(0.5f, zoom * (input.MouseWheel != 0 ? 0.1f : dt));
        // Dragging on the picture (above the bar) turns it too.
        var pointer = input.MousePosition;
        var onPicture = pointer.Y < Runtime.UI.ScreenSize.Y * 0.72f;
        if (input.PointerPressedThisFrame && onPicture) _dragFrom = pointer;
        if (!input.PointerDown) _dragFrom = null;
        if (_dragFrom is { } from)
        {
            _orbitYaw += (pointer.X - from.X) * 0.3f;
            _orbitPitch += (pointer.Y - from.Y) * 0.2f;
            _dragFrom = pointer;
        }
        _orbitPitch = Math.Clamp(_orbitPitch, 5f, 85f);
        _orbitDistance = Math.Clamp(_orbitDistance, 6f, 90f);
    }

    /// <summary>Hands the replay's errors to the game's log.</summary>
    private sealed class ErrorsTo(Log log) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) log.Error("Replay: " + message);
        }
    }
}
