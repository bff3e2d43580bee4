using System.Collections.Concurrent;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Core;

/// <summary>
/// The one way background work (HTTP completions, ad timers) reaches game code: actions posted from
/// any thread run on the main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    public MainThreadQueue(Log log) => _log = log;

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs what was posted before the call; each action guarded so one failure does not drop the rest.</summary>
    public void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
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
}
