using System.Runtime.InteropServices;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// Ends the game on SIGTERM and SIGINT (Ctrl+C) the way closing the window does. The handler runs
/// on a signal thread, so it only asks for the quit; the frame loop carries it out on the main
/// thread, with the quit hooks and the last save.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    public QuitSignals(GameRuntime runtime)
    {
        _runtime = runtime;
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has both; the window's close button still works.
            }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Left to the runtime, the signal ends the process at once: no quit hooks, no last save.
        context.Cancel = true;
        switch (Interlocked.Increment(ref _received))
        {
            case 1:
                _runtime.Log.Info($"Received {context.Signal}: quitting");
                _runtime.MainThread.Post(_runtime.Application.Quit);
                break;
            case 2:
                // The quit is already on its way; nothing waits here, so a second Ctrl+C cannot hang it.
                _runtime.Log.Info($"Received {context.Signal} again: already quitting");
                break;
            // A flood of signals adds nothing more, not even log lines.
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
