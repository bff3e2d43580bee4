using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// No window, no sound, no devices: steps a fixed frame time as fast as it can, so a run's outcome
/// never depends on the machine's speed. Paced mode waits for the wall clock instead, for runs
/// against real servers.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly ManualClock? _clock;
    private readonly bool _paced;
    private readonly StopwatchClock _wall = new();
    private double _lastWall;

    /// <param name="runtime">A runtime made with <see cref="CreateClock"/>'s clock unless paced.</param>
    /// <param name="frameSeconds">Length of each frame.</param>
    /// <param name="paced">Keep to wall-clock speed (the runtime should then use a stopwatch clock).</param>
    public HeadlessHost(GameRuntime runtime, float frameSeconds = 1f / 60f, bool paced = false)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        _paced = paced;
        _clock = runtime.Time.RealClock as ManualClock;
        if (!paced && _clock is null)
            throw new ArgumentException("An unpaced headless host needs a runtime on a ManualClock", nameof(runtime));
    }

    public static ManualClock CreateClock() => new();

    public GameRuntime Runtime { get; }
    public float FrameSeconds { get; }
    public bool ShouldClose => Runtime.Application.QuitRequested;

    public void Frame()
    {
        if (!_paced)
        {
            _clock!.Advance(FrameSeconds);
            Runtime.RunFrame(FrameSeconds);
            return;
        }

        var target = _lastWall + FrameSeconds;
        var wait = target - _wall.Now;
#pragma warning disable RS0030 // The host, not game logic, paces the loop.
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
        var now = _wall.Now;
        var dt = (float)(now - _lastWall);
        _lastWall = now;
        _clock?.Advance(dt);
        Runtime.RunFrame(dt);
    }

    public bool Screenshot(string path)
    {
        Runtime.Log.Info($"Screenshot '{path}' skipped: the headless host draws nothing");
        return false;
    }

    public void Dispose() { }
}
