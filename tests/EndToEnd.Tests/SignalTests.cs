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
        // The saves, the folder's lock and, headless, level 1's run kept as its best; no temporary file left behind.
        string[] files = window ? ["prefs.json", "transit-drive.lock"] : ["ghost-level01.bin", "prefs.json", "transit-drive.lock"];
        Assert.Equal(files, Directory.GetFiles(prefsDir).Select(Path.GetFileName).Order());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefsDir, "prefs.json")));
        Assert.Equal(window ? 500 : 600, prefs.RootElement.GetProperty("CASH").GetInt32());
        Assert.Equal(3, prefs.RootElement.GetProperty("kKEYMaxUnlockedLvl").GetInt32());
    }

    public static TheoryData<bool, string, string> Bursts => new()
    {
        // in a window?, where the signals arrive, which (alternating for "mixed")
        { false, "menu", "SIGTERM" },
        { false, "menu", "SIGINT" },
        { false, "download", "SIGTERM" },
        { false, "download", "mixed" },
        { false, "download before a level", "SIGINT" },
        { true, "menu", "SIGINT" },
        { true, "download", "SIGTERM" },
    };

    /// <summary>
    /// However many signals arrive, and wherever: the first quits, the rest change nothing, the
    /// exit is 0. A start-up download that would wait out its time-out is given up instead.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Bursts))]
    public void A_burst_of_signals_ends_the_game_once_and_cleanly(bool window, string where, string which)
    {
        Skip.If(window && !GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var dirFolder = new TestFolder("td-e2e-");
        var log = dirFolder.File("run.log");
        using var silent = new LoopbackServer();
        var download = where.StartsWith("download", StringComparison.Ordinal);
        List<string> args = ["--log", log];
        if (where.EndsWith("level", StringComparison.Ordinal)) args.AddRange(["--level", "1"]);
        if (download) args.AddRange(["--publisher", silent.BaseAddress]);
        if (!window) args.Insert(0, "--headless");

        using var game = GameProcess.Start(args, withDisplay: window, prepareHome: SeedPreferences);
        if (download)
        {
            Assert.True(silent.WaitForConnections(2, TimeSpan.FromSeconds(90)), "the start-up documents were never asked for: " + game.Output);
            // A window says when the frame has begun to wait for them; headless, the signals may
            // come a frame before.
            if (window) Assert.True(game.WaitForOutput("the window keeps answering meanwhile", TimeSpan.FromSeconds(90)), game.Output);
        }
        else
            Assert.True(game.WaitForOutput("Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90)), "never reached the menu: " + game.Output);
        // Twenty at once, then more until it has gone, however long its shutdown takes.
        game.SignalUntilExit(i => which == "mixed" ? i % 2 == 0 ? PosixSignal.SIGTERM : PosixSignal.SIGINT : Enum.Parse<PosixSignal>(which), 5000);
        var r = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l.Contains("Received SIG") && l.EndsWith(": quitting"));
        // Signals of one kind sent together may reach the process as one.
        Assert.InRange(lines.Count(l => l.Contains("Received SIG") && l.EndsWith(" again: already quitting")), which == "mixed" ? 1 : 0, 1);
        Assert.Contains(lines, l => l.Contains("Transit Drive stopped after"));
        if (download)
        {
            // Given up at the signal, long before the documents' time-out.
            Assert.DoesNotContain(lines, l => l.Contains("timed out"));
            Assert.DoesNotContain(lines, l => l.Contains("Scene 'MainMenu' loaded") || l.Contains("Scene 'GamePlay' loaded"));
        }
        else Assert.Contains(lines, l => l.Contains("Publisher: embedded server stopped"));
        // Quit before the start-up frame, the SDK never starts, and has nothing to record.
        AssertQuitHooksAndSave(game.Home, started: window || !download);
    }

    internal static void SeedPreferences(string home)
    {
        var prefsDir = Path.Combine(home, "config", "transit-drive");
        Directory.CreateDirectory(prefsDir);
        File.WriteAllText(Path.Combine(prefsDir, "prefs.json"), """{ "CASH": 500, "kKEYMaxUnlockedLvl": 3 }""");
    }

    /// <summary>
    /// The preferences were saved whole, the seeded ones kept; once the start-up frame had ended
    /// (before it, nothing is recorded), the analytics manager's quit hook ran and what the first
    /// run's start writes was saved too.
    /// </summary>
    internal static void AssertQuitHooksAndSave(string home, bool started = true)
    {
        if (started)
        {
            var flurry = File.ReadAllText(Path.Combine(home, "data", "transit-drive", "analytics", "flurry.jsonl"));
            Assert.Contains("\"name\":\"OnApplicationQuit\"", flurry);
        }
        var prefsDir = Path.Combine(home, "config", "transit-drive");
        // The saves and the folder's lock; no temporary file left behind.
        Assert.Equal(["prefs.json", "transit-drive.lock"], Directory.GetFiles(prefsDir).Select(Path.GetFileName).Order());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefsDir, "prefs.json")));
        Assert.Equal(500, prefs.RootElement.GetProperty("CASH").GetInt32());
        Assert.Equal(3, prefs.RootElement.GetProperty("kKEYMaxUnlockedLvl").GetInt32());
        if (started) Assert.Equal(1, prefs.RootElement.GetProperty("FirstPlay").GetInt32());
    }
}
