using System.Runtime.InteropServices;
using System.Text.Json;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class SignalTests
{
    public static TheoryData<bool, string> Cases => new()
    {
        // in a window?, signals sent one right after the other
        { false, "SIGTERM" },
        { false, "SIGINT" },
        { false, "SIGTERM SIGINT" },
        { true, "SIGINT" },
        { true, "SIGINT SIGTERM" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_terminal_signal_ends_the_game_as_closing_the_window_does(bool window, string signals)
    {
        Skip.If(window && !GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var dirFolder = new TestFolder("td-e2e-");
        var dir = dirFolder.Path;
        var log = Path.Combine(dir, "run.log");
        List<string> args = ["--level", "1", "--log", log];
        string ready;
        if (window)
        {
            ready = "Scene 'GamePlay' loaded";
        }
        else
        {
            // Headless, the script plays level 1 to the end (paying 100 coins), then waits for the signal.
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, "click OkButton\nkeydown Up\nwait 20\nkeyup Up\nlog waiting for a signal\nwait 100000\n");
            args.InsertRange(0, ["--headless", "--script", script]);
            ready = "Script: waiting for a signal";
        }

        using var game = GameProcess.Start(args, withDisplay: window, prepareHome: home =>
        {
            var prefsDir = Path.Combine(home, "config", "transit-drive");
            Directory.CreateDirectory(prefsDir);
            File.WriteAllText(Path.Combine(prefsDir, "prefs.json"), """{ "CASH": 500, "kKEYMaxUnlockedLvl": 3 }""");
        });
        Assert.True(game.WaitForOutput(ready, TimeSpan.FromSeconds(90)), "never got ready: " + game.Output);
        var sent = signals.Split(' ').Select(Enum.Parse<PosixSignal>).ToArray();
        foreach (var s in sent) game.Signal(s);
        var r = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l.Contains("Received SIG") && l.EndsWith(": quitting"));
        Assert.Equal(sent.Length - 1, lines.Count(l => l.Contains("Received SIG") && l.EndsWith(" again: already quitting")));
        Assert.Contains(lines, l => l.Contains("Publisher: embedded server stopped"));
        Assert.Contains(lines, l => l.Contains("Transit Drive stopped after"));
        // The quit hooks ran: the analytics manager sent its quit event.
        var flurry = File.ReadAllText(Path.Combine(game.Home, "data", "transit-drive", "analytics", "flurry.jsonl"));
        Assert.Contains("\"name\":\"OnApplicationQuit\"", flurry);

        var prefsDir = Path.Combine(game.Home, "config", "transit-drive");
        Assert.Equal(["prefs.json", "transit-drive.lock"], Directory.GetFiles(prefsDir).Select(Path.GetFileName).Order());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefsDir, "prefs.json")));
        Assert.Equal(window ? 500 : 600, prefs.RootElement.GetProperty("CASH").GetInt32());
        Assert.Equal(3, prefs.RootElement.GetProperty("kKEYMaxUnlockedLvl").GetInt32());
    }
}
