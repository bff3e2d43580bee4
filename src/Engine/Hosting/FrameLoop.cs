/*
 * Wraps each host frame in the optional script's BeforeFrame and AfterFrame, testing the stop
 * conditions before it, then tries the final screenshot.
 */
namespace TransitDrive.Engine.Hosting;

/// <summary>The one main loop both hosts share.</summary>
public static class FrameLoop
{
    /// <summary>Runs until a limit, the script's end or quit; returns the script's failures.</summary>
    public static IReadOnlyList<string> Run(IHost host, FrameLoopOptions options)
    {
        var runner = options.Script is null ? null : new ScriptRunner(options.Script, host);
        var frames = 0;
        var rt = host.Runtime;
        while (!host.ShouldClose)
        {
            // Tested before the frame runs, so a limit of 0 runs none.
            if (options.MaxFrames is { } maxF && frames >= maxF) break;
            if (options.MaxSeconds is { } maxS && rt.Time.UnscaledTime >= maxS - 1e-9) break;
            if (runner is { Finished: true } && options.StopWhenScriptEnds) break;
            runner?.BeforeFrame();
            host.Frame();
            runner?.AfterFrame();
            frames++;
        }
        var failures = new List<string>(runner?.Failures ?? []);
        // A headless host is still asked, but its false is not a failure because it draws nothing.
        if (options.FinalScreenshot is { } shot && !host.Screenshot(shot) && host is not HeadlessHost)
            failures.Add($"could not write screenshot '{shot}'");
        return failures;
    }
}
