using System.Diagnostics;

namespace TransitDrive.Engine.Diagnostics;

/// <summary>
/// Marks on the way from process start to the first frame, for the start-up benchmark: with
/// <c>TRANSIT_DRIVE_STARTUP_TRACE=1</c> each mark prints one line
/// <c>startup-trace NAME TICKS</c>, where TICKS is <see cref="Stopwatch.GetTimestamp"/> (the
/// system's monotonic clock, so another process can line the marks up with its own). Off, a mark
/// costs one flag test.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "TRANSIT_DRIVE_STARTUP_TRACE";
    public const string Prefix = "startup-trace ";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    public static void Mark(string name)
    {
        if (!On) return;
        var ticks = Stopwatch.GetTimestamp();
        Console.Out.WriteLine($"{Prefix}{name} {ticks} {Environment.CurrentManagedThreadId}");
        Console.Out.Flush();
    }
}
