using System.Diagnostics;

namespace TransitDrive.Engine.Core;

/// <summary>A source of real (unscaled) time in seconds. The loop is handed one, so tests can fake it.</summary>
public interface IRealClock
{
    double Now { get; }
}

/// <summary>Wall-clock time since creation.</summary>
public sealed class StopwatchClock : IRealClock
{
#pragma warning disable RS0030 // This is the real clock every other real-time reading goes through.
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
}

/// <summary>Real time that moves only when told: the headless host advances it by each frame's length.</summary>
public sealed class ManualClock : IRealClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0, seconds);
}

/// <summary>
/// The game's clocks for the current frame. Scaled time stops while <see cref="TimeScale"/> is 0;
/// unscaled and real time go on.
/// </summary>
public sealed class GameTime
{
    private readonly IRealClock _realClock;
    private readonly double _realStart;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public GameTime(IRealClock realClock)
    {
        _realClock = realClock;
        _realStart = realClock.Now;
    }

    public IRealClock RealClock => _realClock;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Length of one physics step; 0.02 s unless a setting says otherwise.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f && float.IsFinite(value) ? value : 0.02f;
    }

    /// <summary>A frame longer than this counts as this long, so a stall cannot trigger a flood of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled frame time; during FixedUpdate, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? (float)(_fixedDeltaTime) : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public double TimeSinceLevelLoad => Time - LevelLoadTime;
    public double RealtimeSinceStartup => _realClock.Now - _realStart;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double LevelLoadTime { get; set; }
    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = Math.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
