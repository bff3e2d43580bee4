using System.Collections.Concurrent;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Core;

/// <summary>
/// The one way background work (HTTP completions, the stand-in networks' loads) reaches game
/// code: actions posted from any thread run on the main thread at the start of the next frame,
/// or of the first frame at which the runtime's real clock has run a given delay.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ConcurrentQueue<(double Due, Action Action)> _delayedIncoming = new();
    // Main thread only: delayed actions not yet due, in the order they fall due.
    private readonly List<(double Due, Action Action)> _delayed = [];
    private readonly Log _log;
    private readonly IRealClock _clock;

    /// <summary>A queue whose delayed actions count on <paramref name="clock"/>, the runtime's real clock.</summary>
    public MainThreadQueue(Log log, IRealClock clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>Actions that will run at the next drain, delayed ones not yet due left out.</summary>
    public int Pending => _queue.Count;

    /// <summary>Delayed actions still waiting for their time.</summary>
    public int Delayed => _delayedIncoming.Count + _delayed.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>
    /// Runs <paramref name="action"/> at the first drain at which the runtime's real clock has run
    /// <paramref name="delay"/> since this call: headless, that clock moves by the fixed frames, so
    /// the action comes in the same frame on any machine. Zero or less is <see cref="Post"/>.
    /// </summary>
    public void PostAfter(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (delay <= TimeSpan.Zero)
        {
            Post(action);
            return;
        }
        _delayedIncoming.Enqueue((_clock.Now + delay.TotalSeconds, action));
    }

    /// <summary>
    /// Runs what was posted before the call, then the delayed actions that are due, earliest first;
    /// each action guarded so one failure does not drop the rest.
    /// </summary>
    public void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++) Run(action);

        while (_delayedIncoming.TryDequeue(out var incoming)) Insert(incoming.Due, incoming.Action);
        // The same allowance as the real-time waits of coroutines, so a delay of whole frames is not a frame late.
        var now = _clock.Now + 1e-6;
        var due = 0;
        while (due < _delayed.Count && _delayed[due].Due <= now) due++;
        if (due == 0) return;
        var ready = _delayed.GetRange(0, due);
        _delayed.RemoveRange(0, due);
        foreach (var entry in ready) Run(entry.Action);
    }

    private void Insert(double due, Action action)
    {
        // After every entry due at the same time, so equal delays keep the order they were posted in.
        var at = _delayed.Count;
        while (at > 0 && _delayed[at - 1].Due > due) at--;
        _delayed.Insert(at, (due, action));
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _log.Error("Exception in a main-thread callback", ex);
        }
    }
}
