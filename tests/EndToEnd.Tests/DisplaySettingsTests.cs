using StbImageSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// The window the program opens follows the stored display choices; the command line still wins.
/// Alone, after the rest: windows that come and go fast would race another test's walk over the
/// display's windows (a window gone between listing and asking is an X error that ends the process).
/// </summary>
[Collection(XInputCollection.Name)]
public class DisplaySettingsTests
{
    private static (int Width, int Height, string Log) Open(string prefs, params string[] args)
    {
        using var home = new TestFolder("td-e2e-display-");
        var dir = Path.Combine(home.Path, "config", "transit-drive");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var shot = home.File("shot.png");
        var log = home.File("run.log");
        var r = GameProcess.Run(["--publisher", "off", "--scene", "Demo", "--frames", "20", "--screenshot", shot, "--log", log, .. args],
            withDisplay: true, TimeSpan.FromSeconds(120), home: home.Path);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height, File.ReadAllText(log));
    }

    [SkippableFact]
    public void The_window_opens_at_the_stored_size_unless_the_command_line_gives_one()
    {
        Skip.IfNot(GameProcess.HasDisplay, "needs a display (run under Xvfb)");
        var stored = Open("""{ "WindowWidth": 800 }""");
        Assert.Equal((800, 600), (stored.Width, stored.Height));
        var given = Open("""{ "WindowWidth": 800 }""", "--window", "640x360");
        Assert.Equal((640, 360), (given.Width, given.Height));
        // A size not offered is the usual window, and said once.
        var spoilt = Open("""{ "WindowWidth": 801 }""");
        Assert.Equal((1280, 720), (spoilt.Width, spoilt.Height));
        Assert.Single(spoilt.Log.Split('\n'), l => l.Contains("Settings: stored WindowWidth 801 is not one of", StringComparison.Ordinal));
    }
}
