using System.Diagnostics;

namespace TransitDrive.Engine.Core;

/// <summary>Wall-clock time since creation: the clock of a window and of a paced headless run.</summary>
public sealed class StopwatchClock : IRealClock
{
#pragma warning disable RS0030 // This is the real clock every other real-time reading goes through.
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
}
