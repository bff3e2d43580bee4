/*
 * Checks the built program as a whole: its compiled files, its command line, its scripts and its
 * picture in a window. Apart from the first test, each one starts the program and reads its exit
 * code, its output, and often a log or screenshot written to a temporary folder. The codes tell
 * failures apart: 0 is a clean end, 2 a script file refused at the start, and 3 a script step that
 * failed during the run.
 */
using StbImageSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class ProgramTests
{
    /// <summary>
    /// The plain build carries native code for the program and every library it loads at start,
    /// so its first frame does not wait on the JIT (a build on another machine type keeps IL only).
    /// </summary>
    [Fact]
    public void The_built_program_and_its_libraries_are_compiled_ahead()
    {
        // On any other system the test passes without looking at a file.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        var dir = Path.GetDirectoryName(GameProcess.ProgramPath)!;
        // Collects the names that fail instead of stopping at the first, so the message lists them
        // all.
        var missing = new[] { "TransitDrive", "Engine", "Engine.Desktop", "Game", "Sdk", "PublisherServer", "Raylib-cs", "Aether.Physics2D" }
            .Where(name =>
            {
                // A file with no managed header gives null and one without precompiled code gives
                // size 0; both count as missing. Disposing the reader also closes the stream it
                // was given.
                using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Path.Combine(dir, name + ".dll")));
                // Precompiled code is announced by the managed native header.
                return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size is null or 0;
            })
            .ToList();
        Assert.True(missing.Count == 0, "IL only: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The splash is expected even though --scene names Demo: the option picks what follows it.
    /// </summary>
    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly_without_a_window()
    {
        var r = GameProcess.Run(["--headless", "--frames", "600", "--scene", "Demo"], withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("Scene 'Splash' loaded", r.Output);
        Assert.Contains("Scene 'Demo' loaded", r.Output);
        Assert.Contains("stopped after 600 frames", r.Output);
    }

    /// <summary>
    /// The app id case ends in a newline because a pattern closed with $ would let that through.
    /// Only a non-zero code is asked for here, since the cases fail at different stages.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "Option --frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "expects a whole number above 0, got 'ten'")]
    [InlineData(new[] { "--seconds", "-1" }, "expects a number of seconds above 0, got '-1'")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--frames", "1", "--publisher", "off", "--app-id", "com.zarn.transitdrive\n" }, "Option --app-id expects letters, digits")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, "unknown scene 'Nowhere'")]
    [InlineData(new[] { "--headless", "--script", "/nonexistent/steps.txt" }, "Cannot read script '/nonexistent/steps.txt'")]
    public void Bad_arguments_print_a_clear_message_and_exit_non_zero(string[] args, string message)
    {
        var r = GameProcess.Run(args, withDisplay: false);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(message, r.Error);
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, so the refusal has to come from the kind of file,
    /// not its content. Comparing the whole error text also proves that nothing else was printed
    /// there.
    /// </summary>
    [Fact]
    public void A_script_that_is_a_device_is_refused_with_exit_code_2()
    {
        var r = GameProcess.Run(["--headless", "--script", "/dev/zero"], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("transit-drive: Cannot read script '/dev/zero': not a regular file (it is a character device)", r.Error.Trim());
    }

    [Fact]
    public void A_script_click_works_headless_and_a_failed_click_fails_the_run()
    {
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var good = Path.Combine(dir, "good.txt");
        // Drive straight ahead: through the zone and into the wall, then press the button.
        File.WriteAllText(good, "wait 0.3\nkeydown Up\nwait 4\nkeyup Up\nclick DemoButton\nwait 0.2\n");
        var log = Path.Combine(dir, "run.log");
        // The script has no quit and the run no frame limit, so the program must stop by itself
        // after the last step.
        var r = GameProcess.Run(["--headless", "--scene", "Demo", "--publisher", "off", "--script", good, "--log", log], withDisplay: false);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var lines = File.ReadAllText(log);
        Assert.Contains("Demo: entered the zone", lines);
        Assert.Contains("Demo: bumped into the wall", lines);
        Assert.Contains("Demo: sound played (1)", lines);

        var bad = Path.Combine(dir, "bad.txt");
        File.WriteAllText(bad, "click NoSuchButton\n");
        r = GameProcess.Run(["--headless", "--scene", "Demo", "--publisher", "off", "--script", bad], withDisplay: false);
        // The script file itself is readable here; it is the step that fails, hence 3 and not the
        // 2 of a refused file.
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no clickable UI object named 'NoSuchButton'", r.Error);
    }

    [Fact]
    public void A_click_that_a_full_screen_ad_takes_fails_the_run_and_names_the_ad()
    {
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var script = Path.Combine(dir, "under-ad.txt");
        // The shipped copy keeps interstitials off a session's first minute; headless, the wait
        // past it (and the test ads' loads) run on the game's own clock.
        File.WriteAllText(script, "wait 61\nclick ShowInterstitialButton\nwait 0.5\nclick ShowBanner1Button\n");
        // Waiting 61 s passes the 60 s in which interstitials are held back, and the 0.5 s lets
        // the ad come up over the second button. That second click is the script's fourth line,
        // which is the 4 in the expected "under-ad.txt:4".
        var log = Path.Combine(dir, "run.log");
        var r = GameProcess.Run(["--headless", "--scene", "SdkDemo", "--publisher", "off", "--script", script, "--log", log], withDisplay: false);
        Assert.True(r.ExitCode == 3, r.Output + r.Error);
        Assert.Contains("under-ad.txt:4: 'ShowBanner1Button' is not on top; on top under the pointer: 'AdFullScreenCanvas/AdInterstitial'", r.Error);
        var lines = File.ReadAllText(log);
        Assert.Contains("Script: clicked 'ShowInterstitialButton'", lines);
        // The refused click must not be logged as done, or the log would contradict the exit code.
        Assert.DoesNotContain("Script: clicked 'ShowBanner1Button'", lines);
    }

    /// <summary>
    /// SkippableFact lets a machine without a display report the test as skipped rather than passed
    /// or failed.
    /// </summary>
    [SkippableFact]
    public void In_a_window_a_script_clicks_the_demo_button_and_the_screenshot_is_not_blank()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var shot = Path.Combine(dir, "after-click.png");
        var script = Path.Combine(dir, "click.txt");
        // The click comes before the screenshot, so the picture shows the scene after the button
        // has been used.
        File.WriteAllText(script, $"""
            wait 0.5
            hold Up 0.8
            click DemoButton
            wait 0.3
            screenshot {shot}
            quit
            """);
        var log = Path.Combine(dir, "run.log");
        var r = GameProcess.Run(["--scene", "Demo", "--publisher", "off", "--script", script, "--log", log], withDisplay: true);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("Demo: sound played (1)", File.ReadAllText(log));

        // Asking for RedGreenBlue gives three bytes a pixel whatever the file holds, and the
        // sampling below relies on that.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(image.Width >= 640 && image.Height >= 360);
        var colours = new HashSet<int>();
        // A step of 21 bytes takes every seventh pixel: 640 by 360 gives 32,915 samples. Each is
        // packed into one number, so red 255, green 128, blue 0 becomes 0xFF8000. The index stays
        // a multiple of three, as the length is, so i + 2 never runs past the end.
        for (var i = 0; i < image.Data.Length; i += 3 * 7)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        // A blank or single-colour frame has a handful; lit shapes, text and panels give hundreds.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
    }
}
