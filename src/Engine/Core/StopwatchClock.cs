using System.Diagnostics;

namespace TransitDrive.Engine.Core;

/// <summary>Wall-clock time since creation: the clock of a window and of a paced headless run.</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}
