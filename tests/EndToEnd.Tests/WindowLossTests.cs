using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>What the desktop does to the game's window from outside: a close, a destroyed window, a killed connection.</summary>
public class WindowLossTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // what another X client does, and when: at the menu, or while the splash waits for a silent publisher
        { "close", "download" },
        { "destroy", "download" },
        { "destroy", "menu" },
        { "kill", "download" },
        { "kill", "menu" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_game_ends_as_a_close_does_with_its_quit_hooks_and_save(string act, string when)
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var dir = new TestFolder("td-e2e-");
        var log = dir.File("run.log");
        using var silent = new LoopbackServer();
        var download = when == "download";
        List<string> args = ["--log", log];
        if (download) args.AddRange(["--publisher", silent.BaseAddress]);

        using var game = GameProcess.Start(args, withDisplay: true, prepareHome: SignalTests.SeedPreferences);
        // The splash shows CONNECTING while the frame waits; the window keeps answering meanwhile.
        Assert.True(game.WaitForOutput(download ? "the window keeps answering meanwhile" : "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90)),
            "never got there: " + game.Output);
        using (var x = new XClient())
        {
            var window = x.WindowOf(game.Pid);
            Assert.True(window != 0, "the game's window was not found");
            switch (act)
            {
                case "close": x.AskToClose(window); break;
                case "destroy": x.Destroy(window); break;
                default: x.KillClientOf(window); break;
            }
        }
        var r = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains(act == "close" ? "Window: closed; quitting" : "Window: lost ("));
        Assert.Contains(lines, l => l.Contains("Transit Drive stopped after"));
        if (download)
        {
            // Given up at once: no time-out, and the menu never came.
            Assert.DoesNotContain(lines, l => l.Contains("timed out"));
            Assert.DoesNotContain(lines, l => l.Contains("Scene 'MainMenu' loaded"));
        }
        else Assert.Contains(lines, l => l.Contains("Publisher: embedded server stopped"));
        // A lost connection cannot be returned from: the start-up frame, waiting for its download,
        // never ends.
        SignalTests.AssertQuitHooksAndSave(game.Home, started: !(act == "kill" && download));
    }
}
