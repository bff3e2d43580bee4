namespace TransitDrive.Engine.Hosting;

public sealed class FrameLoopOptions
{
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop after this much unscaled game time.</summary>
    public double? MaxSeconds { get; init; }

    public Script? Script { get; init; }

    /// <summary>Stop when the script has run out (the headless host does; a window stays open).</summary>
    public bool StopWhenScriptEnds { get; init; }

    /// <summary>Written after the last frame.</summary>
    public string? FinalScreenshot { get; init; }
}
