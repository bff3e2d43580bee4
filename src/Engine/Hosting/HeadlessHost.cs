using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// No window, no sound, no devices: the one way to step a runtime without a window, for the
/// program, the tests' host and the benchmarks. Unpaced, it moves the runtime's
/// <see cref="ManualClock"/> by a fixed frame time as fast as it can, so a run's outcome never
/// depends on the machine's speed; paced, it waits for the runtime's wall clock instead, for runs
/// against real servers. Either way each frame lasts from the last frame to the clock's now, the
/// same real time the real-time waits and the script read.
/// </summary>
public class HeadlessHost : IHost
{
    private readonly IRealClock _clock;
    private readonly ManualClock? _manual;
    private readonly bool _paced;
    private double _lastFrameAt;

    /// <param name="runtime">A runtime on <see cref="CreateClock"/>'s clock for the same <paramref name="paced"/>.</param>
    /// <param name="frameSeconds">Length of each frame.</param>
    /// <param name="paced">Keep to wall-clock speed.</param>
    public HeadlessHost(GameRuntime runtime, float frameSeconds = 1f / 60f, bool paced = false)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        _paced = paced;
        _clock = runtime.Time.RealClock;
        _manual = _clock as ManualClock;
        if (!paced && _manual is null)
            throw new ArgumentException("An unpaced headless host needs a runtime on a ManualClock", nameof(runtime));
        if (paced && _manual is not null)
            throw new ArgumentException("A paced headless host needs a runtime on a clock that runs by itself", nameof(runtime));
        _lastFrameAt = _clock.Now;
        runtime.Rendering.Drawn = false;
    }

    /// <summary>The clock a runtime for this host is made with: fake time unpaced, the wall clock paced.</summary>
    public static IRealClock CreateClock(bool paced = false) => paced ? new StopwatchClock() : new ManualClock();

    public GameRuntime Runtime { get; }
    public float FrameSeconds { get; }
    public bool ShouldClose => Runtime.Application.QuitRequested;

    /// <summary>One frame of <see cref="FrameSeconds"/>: at once unpaced, after the wall clock has moved on by it paced.</summary>
    public void Frame()
    {
        if (!_paced)
        {
            Frame(FrameSeconds);
            return;
        }
        var wait = _lastFrameAt + FrameSeconds - _clock.Now;
#pragma warning disable RS0030 // The host, not game logic, paces the loop.
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
        RunToNow();
    }

    /// <summary>Unpaced: moves the fake clock on by <paramref name="seconds"/> and runs the frame up to it.</summary>
    protected void Frame(float seconds)
    {
        if (_manual is null) throw new InvalidOperationException("Only an unpaced headless host steps frames of a chosen length");
        _manual.Advance(seconds);
        RunToNow();
    }

    /// <summary>Runs the runtime's frame over the real time since the last one (a stall included; the runtime clamps it).</summary>
    private void RunToNow()
    {
        var now = _clock.Now;
        var dt = (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        Runtime.RunFrame(dt);
    }

    public bool Screenshot(string path)
    {
        Runtime.Log.Info($"Screenshot '{path}' skipped: the headless host draws nothing");
        return false;
    }

    /// <summary>The runtime is the caller's; a test host that made its own disposes it here.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
