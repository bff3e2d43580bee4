namespace TransitDrive.Engine.Core;

/// <summary>
/// The game's clocks for the current frame. Scaled time stops while <see cref="TimeScale"/> is 0;
/// unscaled and real time go on. Unscaled time adds up frame lengths after the clamp of
/// <see cref="MaximumDeltaTime"/>; real time is the real clock's, stalls and all.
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

    /// <summary>
    /// Real seconds since the runtime was made, read from the real clock: the one real time that
    /// real-time waits and the script runner count on, unclamped, so a stall counts in full for both.
    /// </summary>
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

    /// <summary>Every clock as it stands between two frames; a replay starts its own runtime's clocks from the attempt's.</summary>
    public GameClockState Capture() => new(_timeScale, _fixedDeltaTime, MaximumDeltaTime, FrameDeltaTime, UnscaledDeltaTime,
        Time, UnscaledTime, FixedTime, FrameCount, LevelLoadTime, FixedAccumulator);

    /// <summary>Sets the clocks to a captured state (the real clock is left alone), so later frames step exactly as they did after it.</summary>
    public void Restore(in GameClockState s)
    {
        TimeScale = s.TimeScale;
        FixedDeltaTime = s.FixedDeltaTime;
        MaximumDeltaTime = s.MaximumDeltaTime;
        FrameDeltaTime = s.FrameDeltaTime;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
        Time = s.Time;
        UnscaledTime = s.UnscaledTime;
        FixedTime = s.FixedTime;
        FrameCount = s.FrameCount;
        LevelLoadTime = s.LevelLoadTime;
        FixedAccumulator = s.FixedAccumulator;
    }
}
