using System.Diagnostics;

namespace TransitDrive.Engine.Diagnostics;

/// <summary>
/// Marks on the way from process start to the first frame, for the start-up benchmark: with
/// <c>TRANSIT_DRIVE_STARTUP_TRACE=1</c> each mark is noted in memory and <see cref="Flush"/>
/// (once the first frame is drawn) prints one line <c>startup-trace NAME TICKS THREAD</c> for each,
/// where TICKS is <see cref="Stopwatch.GetTimestamp"/> (the system's monotonic clock, so another
/// process can line the marks up with its own). Printing as they come would put the console's
/// start on the path being measured. Off, a mark costs one flag test.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "TRANSIT_DRIVE_STARTUP_TRACE";
    public const string Prefix = "startup-trace ";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly (string Name, long Ticks, int Thread)[] Marks = new (string, long, int)[64];
    private static int _count;

    public static void Mark(string name)
    {
        if (!On) return;
#pragma warning disable RS0030 // The marks line up with another process's clock, not the game's: the system's monotonic one.
        var ticks = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        var i = Interlocked.Increment(ref _count) - 1;
        if (i < Marks.Length) Marks[i] = (name, ticks, Environment.CurrentManagedThreadId);
    }

    /// <summary>Prints the marks noted so far, once.</summary>
    public static void Flush()
    {
        if (!On) return;
        var n = Math.Min(Interlocked.Exchange(ref _count, int.MaxValue / 2), Marks.Length);
        for (var i = 0; i < n; i++)
        {
            var (name, ticks, thread) = Marks[i];
            if (name is not null) Console.Out.WriteLine($"{Prefix}{name} {ticks} {thread}");
        }
        Console.Out.Flush();
    }
}
