using System.Runtime.InteropServices;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// Ends the game on SIGTERM and SIGINT (Ctrl+C) the way closing the window does. The handler runs
/// on a signal thread, so it only asks for the quit (<see cref="Platform.AppPlatform.Quit"/>,
/// which also makes a blocked start-up download give up); the frame loop carries it out on the
/// main thread, with the quit hooks and the last save.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    // Registered once and never given back: a disposed registration hands the signal its default
    // action again, and the next of a burst would kill the process mid-shutdown (no last save,
    // exit by the signal). Between runtimes, and after the last, every signal is cancelled and
    // nothing more happens.
    private static readonly Lock Gate = new();
    private static readonly List<PosixSignalRegistration> Registrations = [];
    private static QuitSignals? _listening;

    private readonly GameRuntime _runtime;
    private int _received;

    public QuitSignals(GameRuntime runtime)
    {
        _runtime = runtime;
        lock (Gate)
        {
            if (Registrations.Count == 0) Register();
            _listening = this;
        }
    }

    private static void Register()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has both; the window's close button still works.
            }
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Left to the runtime, the signal ends the process at once: no quit hooks, no last save.
        context.Cancel = true;
        // Held while the runtime's log is written, so Dispose waits for a handler under way.
        lock (Gate) _listening?.Received(context.Signal);
    }

    private void Received(PosixSignal signal)
    {
        switch (++_received)
        {
            case 1:
                _runtime.Log.Info($"Received {signal}: quitting");
                _runtime.Application.Quit();
                break;
            case 2:
                // The quit is already on its way; nothing waits here, so a second Ctrl+C cannot hang it.
                _runtime.Log.Info($"Received {signal} again: already quitting");
                break;
            // A flood of signals adds nothing more, not even log lines.
        }
    }

    /// <summary>Detaches the runtime: later signals are still caught, and do nothing.</summary>
    public void Dispose()
    {
        lock (Gate)
            if (_listening == this) _listening = null;
    }
}
