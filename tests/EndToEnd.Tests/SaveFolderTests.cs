using StbImageSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>Two games started on one save folder (twice from the desktop's menu, say): the second must leave the first's saves alone.</summary>
public class SaveFolderTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_game_on_the_same_saves_says_so_exits_1_and_touches_nothing(bool window)
    {
        Skip.If(window && !GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var home = new TestFolder("td-e2e-shared-");
        var saves = Path.Combine(home.Path, "config", "transit-drive");
        var script = home.File("hold.txt");
        // Into the menu, where nothing changes the saves, then on until killed.
        File.WriteAllText(script, "wait 4\nlog holding the saves\nwait 100000\n");
        using var first = GameProcess.Start(["--realtime", "--publisher", "off", "--script", script], withDisplay: false, home: home.Path);
        Assert.True(first.WaitForOutput("Script: holding the saves", TimeSpan.FromSeconds(90)), "the first game never got going: " + first.Output);

        // A save of the first one's on its way to the disk.
        var inFlight = Path.Combine(saves, "prefs.json.0123456789abcdef.tmp");
        File.WriteAllText(inFlight, "{}");
        var before = Snapshot(saves);
        var shot = home.File("second.png");
        string[] args = window
            ? ["--publisher", "off", "--frames", "20", "--screenshot", shot]
            : ["--headless", "--publisher", "off", "--frames", "20"];

        var second = GameProcess.Run(args, withDisplay: window, TimeSpan.FromSeconds(90), home: home.Path);

        Assert.True(second.ExitCode == 1, second.Output + second.Error);
        Assert.Equal($"transit-drive: Transit Drive is already running with the saves in '{saves}'. Close that one first: two games on one save folder undo each other's progress.",
            second.Error.Trim());
        Assert.DoesNotContain("starting", second.Output);
        Assert.Equal(before, Snapshot(saves));
        if (window) AssertShowsTheMessage(shot);

        // However the first one ends, the operating system lets go of its hold.
        first.Dispose();
        var third = GameProcess.Run(["--headless", "--publisher", "off", "--frames", "5"], withDisplay: false, home: home.Path);
        Assert.True(third.ExitCode == 0, third.Output + third.Error);
        Assert.False(File.Exists(inFlight));
    }

    /// <summary>Every file in the folder with its bytes (the held lock file's cannot be read here, and are none).</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f),
            f => Path.GetFileName(f) == "transit-drive.lock" ? $"{new FileInfo(f).Length} bytes" : Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>A small window of text with a yellow OK button in its lower right.</summary>
    private static void AssertShowsTheMessage(string shot)
    {
        Assert.True(File.Exists(shot), "the message window wrote no picture");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(image.Width <= 800 && image.Height <= 400, $"{image.Width}x{image.Height} is no small window");
        int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * image.Width + x) * 3;
                    if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
                }
            return n;
        }
        // Light text over the upper half, a yellow button in the lower right corner.
        var text = Count(0, 0, image.Width, image.Height / 2, (r, g, b) => r > 180 && g > 180 && b > 180);
        var button = Count(image.Width * 3 / 4, image.Height * 3 / 4, image.Width, image.Height, (r, g, b) => r > 200 && g > 150 && b < 100);
        Assert.True(text > 500, $"only {text} text pixels");
        Assert.True(button > 1000, $"only {button} button pixels");
    }
}

public class UnreadableSavesTests
{
    /// <summary>Saves that the player's user may not read (made by another user, or a wrong chmod) are progress all the same.</summary>
    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Saves_that_may_not_be_read_stay_as_they_are_and_the_game_plays_from_defaults_without_saving()
    {
        Skip.If(Environment.IsPrivilegedProcess && !File.Exists("/usr/bin/setpriv"), "root reads a file whatever its permissions, and setpriv is missing to run the game as another user");
        const string saved = """{ "CASH": 500, "kKEYMaxUnlockedLvl": 6 }""";
        using var game = GameProcess.Start(["--headless", "--publisher", "off", "--level", "1", "--autopilot"], withDisplay: false, unprivileged: true, prepareHome: home =>
        {
            var prefsDir = Path.Combine(home, "config", "transit-drive");
            Directory.CreateDirectory(prefsDir);
            File.WriteAllText(Path.Combine(prefsDir, "prefs.json"), saved);
            File.SetUnixFileMode(Path.Combine(prefsDir, "prefs.json"), UnixFileMode.None);
        });
        var r = game.WaitForExit(TimeSpan.FromSeconds(120));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var prefs = Path.Combine(game.Home, "config", "transit-drive", "prefs.json");
        Assert.Single(r.Error.Split('\n'), l => l == $"[error] Preferences file '{prefs}' cannot be read (Permission denied); left as it is, playing with defaults and saving nothing");
        // From defaults: level 1's pay alone.
        Assert.Matches(@"result level=1 outcome=complete limit=\d+ remaining=\d+ coins=(1[0-9][0-9]) unlocked=1", r.Output);
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(saved, File.ReadAllText(prefs));
        Assert.Equal(["prefs.json", "transit-drive.lock"], Directory.GetFiles(Path.GetDirectoryName(prefs)!).Select(Path.GetFileName).Order());
    }
}

/// <summary>Keys struck on the display reach whatever window is under the pointer: no other window test may run meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class XInputCollection
{
    public const string Name = "Keys struck on the X display";
}

[Collection(XInputCollection.Name)]
public class MessageWindowKeyTests
{
    [SkippableTheory]
    [InlineData(XTestInput.Return)]
    [InlineData(XTestInput.Escape)]
    public void The_second_games_message_window_goes_at_a_key_and_the_game_exits_1(uint key)
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var keys = XTestInput.Open(out _);
        Skip.If(keys is null, "The X display has no XTEST extension to strike keys with");
        using var home = new TestFolder("td-e2e-shared-");
        var script = home.File("hold.txt");
        File.WriteAllText(script, "log holding the saves\nwait 100000\n");
        using var first = GameProcess.Start(["--realtime", "--publisher", "off", "--script", script], withDisplay: false, home: home.Path);
        Assert.True(first.WaitForOutput("Script: holding the saves", TimeSpan.FromSeconds(90)), "the first game never got going: " + first.Output);

        // No --frames: only the player ends it.
        using var second = GameProcess.Start(["--publisher", "off"], withDisplay: true, home: home.Path);
        var ended = false;
        var struck = false;
        for (var attempt = 0; attempt < 240 && !ended; attempt++)
        {
            // The window opens in the middle of the screen, under the pointer, which gives it the
            // keys; they are struck only once it is there, so no other window gets them.
            keys!.MovePointer(640, 360);
            // Once a second while it stays: a key struck while it was still being made may be lost.
            if (attempt % 4 == 0 && keys.WindowUnderPointer() == (600, 230))
            {
                keys.Strike(key);
                struck = true;
            }
            ended = second.ExitsWithin(TimeSpan.FromMilliseconds(250));
        }

        Assert.True(struck, "the message window never came up");
        Assert.True(ended, "the message window did not go");
        var r = second.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("is already running with the saves in", r.Error);
    }
}
