using System.Diagnostics;

namespace TransitDrive.Engine.Diagnostics;

/// <summary>
/// Every drawn frame's end, for the hitch benchmark: with <c>TRANSIT_DRIVE_FRAME_TRACE=1</c> a
/// window's host notes each frame's end (the system's monotonic clock) and the scene it showed,
/// and whether that scene was loaded in it, and how long the frame's own work took (input, the
/// game's frame and drawing, up to the picture's hand-over, which waits for the display and the
/// frame cap); <see cref="Flush"/> (as the host closes) prints one line
/// <c>frame-trace TICKS WORK_MICROSECONDS LOADED SCENE</c> a frame. Kept in memory until then, so the console
/// is never on the frames measured. Off, a frame costs one flag test.
/// </summary>
public static class FrameTrace
{
    public const string Variable = "TRANSIT_DRIVE_FRAME_TRACE";
    public const string Prefix = "frame-trace ";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    // An hour at 60 frames a second; later frames are not noted.
    private const int Capacity = 216_000;
    private static (long Ticks, long Work, bool Loaded, string Scene)[]? _frames;
    private static int _count;

    /// <param name="work">The frame's own work, in microseconds.</param>
    public static void Frame(string scene, bool loaded, long work)
    {
        if (!On) return;
#pragma warning disable RS0030 // Lined up with the benchmark's clock, not the game's: the system's monotonic one.
        var ticks = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        _frames ??= new (long, long, bool, string)[Capacity];
        if (_count < Capacity) _frames[_count++] = (ticks, work, loaded, scene);
    }

    /// <summary>Prints the frames noted so far, once.</summary>
    public static void Flush()
    {
        if (!On || _frames is null) return;
        var w = Console.Out;
        for (var i = 0; i < _count; i++)
        {
            var (ticks, work, loaded, scene) = _frames[i];
            w.WriteLine($"{Prefix}{ticks} {work} {(loaded ? 1 : 0)} {scene}");
        }
        w.Flush();
        _frames = null;
        _count = 0;
    }
}
