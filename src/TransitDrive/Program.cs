using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Logging;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;

namespace TransitDrive;

public static class Program
{
    public const string Title = "Transit Drive";

    public static int Main(string[] args) => Run(args);

    /// <summary>
    /// Exit codes: 0 done, 1 could not start, 2 bad command line or script, 3 a script step failed.
    /// With --autopilot: 0 the level was completed, 1 it failed (or the run stopped before it ended).
    /// </summary>
    public static int Run(string[] args)
    {
        CommandLine options;
        Script? script = null;
        var scriptSteps = new AutopilotScriptSteps();
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.ScriptPath is not null) script = Script.Load(options.ScriptPath, scriptSteps);
        }
        catch (Exception ex) when (ex is CommandLineException or ScriptException)
        {
            Console.Error.WriteLine("transit-drive: " + ex.Message);
            return 2;
        }

        // The window takes a while to open: the splash's pictures are painted meanwhile.
        if (!options.Headless) Game.FrontEnd.MenuArt.PaintSplashAhead();
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        FileLogSink? fileSink = null;
        var logPath = options.LogPath ?? DefaultLogPath();
        try
        {
            fileSink = new FileLogSink(logPath);
            log.AddSink(fileSink);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (options.LogPath is not null)
            {
                Console.Error.WriteLine($"transit-drive: cannot write the log file '{logPath}': {ex.Message}");
                return 2;
            }
        }

        try
        {
            return RunGame(options, script, scriptSteps, log);
        }
        finally
        {
            fileSink?.Dispose();
        }
    }

    private static int RunGame(CommandLine options, Script? script, AutopilotScriptSteps scriptSteps, Log log)
    {
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
            ZarnDomains.Configure(settings.PublisherDomains);
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine("transit-drive: bad settings: " + ex.Message);
            return 2;
        }

        IRealClock clock = options.Headless && !options.Realtime ? new ManualClock() : new StopwatchClock();
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            AppIdentifier = options.AppId ?? settings.AppIdentifier,
            AppVersion = settings.AppVersion,
            Seed = options.Seed,
            RealClock = clock,
            Log = log,
        });
        // From here on SIGTERM and Ctrl+C end the game through the frame loop, as closing the window does.
        using var signals = new QuitSignals(runtime);
        runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        runtime.Resources.AddEmbedded(typeof(Game.Scenes.DemoScene).Assembly);

        var scene = options.Scene ?? (options.Level is null ? Scenes.DefaultScene : CommandLine.LevelScene);
        Constants.ResetClassState();
        if (options.Level is { } level) Constants.currentLevel = level - 1;
        // The whole game goes on from level to level; a script switches the autopilot level by level.
        var style = options.CarefulAutopilot ? AutopilotStyle.Careful : AutopilotStyle.Plain;
        var autopilot = options.Autopilot ? new AutopilotSession { QuitWhenDone = options.Level is not null, Style = style }
            : scriptSteps.Used ? new AutopilotSession { QuitWhenDone = false, Enabled = false, Style = style }
            : null;
        scriptSteps.Session = autopilot;
        if (autopilot is not null) autopilot.Finished += result => Console.Out.WriteLine(result.Line);
        Scenes.RegisterAll(runtime, scene == FirstScene.Name ? "" : scene, autopilot);
        if (!runtime.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"transit-drive: unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.SceneNames)}.");
            return 2;
        }

        // The embedded server starts while the window opens; the first scene waits for it.
        var publisherStart = Task.Run(() => ConnectPublisher(options.Publisher, log));
        try
        {
            return RunHost(options, script, log, runtime, settings, autopilot, publisherStart);
        }
        finally
        {
            var publisher = publisherStart.GetAwaiter().GetResult();
            if (publisher is not null)
            {
                publisher.Dispose();
                log.Info("Publisher: embedded server stopped");
            }
        }
    }

    private static int RunHost(CommandLine options, Script? script, Log log, GameRuntime runtime, GameSettings settings,
        AutopilotSession? autopilot, Task publisherStart)
    {
        IHost host;
        if (options.Headless)
        {
            host = new HeadlessHost(runtime, 1f / 60f, paced: options.Realtime);
        }
        else
        {
            var defaults = new DesktopOptions();
            var desktop = new DesktopHost(runtime, new DesktopOptions
            {
                Title = Title,
                Width = options.Window?.Width ?? defaults.Width,
                Height = options.Window?.Height ?? defaults.Height,
                MsaaSamples = Game.FrontEnd.DisplaySettings.StoredAntiAliasing(runtime.Preferences) ? 4 : 0,
                RegularFontPath = ShippedOr(defaults.RegularFontPath),
                BoldFontPath = ShippedOr(defaults.BoldFontPath),
            });
            desktop.Open();
            if (!desktop.IsOpen)
            {
                desktop.Dispose();
                Console.Error.WriteLine("transit-drive: could not open a window (is a display available?). Use --headless to run without one.");
                return 1;
            }
            host = desktop;
        }

        using (host)
        {
            log.Info($"{Title} {settings.AppVersion} starting ({(options.Headless ? options.Realtime ? "headless, real time" : "headless" : "window")})");
            publisherStart.GetAwaiter().GetResult();
            runtime.Scenes.LoadImmediately(FirstScene.Name);
            var pilot = options.Autopilot && options.Level is null ? WholeGamePilot.Create(runtime, autopilot!) : null;
            var failures = FrameLoop.Run(host, new FrameLoopOptions
            {
                MaxFrames = options.Frames,
                MaxSeconds = options.Seconds,
                Script = script,
                StopWhenScriptEnds = options.Headless,
                FinalScreenshot = options.ScreenshotPath,
            });
            runtime.Quit();
            foreach (var f in failures) Console.Error.WriteLine("transit-drive: " + f);
            log.Info($"{Title} stopped after {runtime.Time.FrameCount} frames");
            if (failures.Count > 0) return 3;
            if (!options.Autopilot) return 0;
            if (pilot is not null) return WholeGameOutcome(pilot, autopilot!);
            if (autopilot!.Result is not { } result)
            {
                Console.Error.WriteLine("transit-drive: the run stopped before the autopilot's level ended.");
                return 1;
            }
            return result.Completed ? 0 : 1;
        }
    }

    /// <summary>0 once the last level was completed; 1 for a failed level or a run that stopped before it.</summary>
    private static int WholeGameOutcome(WholeGamePilot pilot, AutopilotSession session)
    {
        var results = session.Results;
        if (results.Count > 0 && !results[^1].Completed) return 1;
        if (results.Count == 0 || results[^1].Level < pilot.LastLevel || pilot.Stalled)
        {
            Console.Error.WriteLine($"transit-drive: the run stopped before level {pilot.LastLevel} ended ({results.Count} levels played).");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// A font shipped in fonts/ beside the program (the published build carries its own, for
    /// machines without them), else the system's.
    /// </summary>
    private static string ShippedOr(string systemPath)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "fonts", Path.GetFileName(systemPath));
        return File.Exists(shipped) ? shipped : systemPath;
    }

    /// <summary>
    /// Points the game's publisher domain at a server: one started in this process, another
    /// one by address, or (off) a loopback port where nothing listens, so the shipped
    /// documents apply at once.
    /// </summary>
    private static PublisherServerHost? ConnectPublisher(string publisher, Log log)
    {
        switch (publisher)
        {
            case "off":
                ZarnDomains.Set(FirstScene.Domain, OfflineAddress);
                log.Info("Publisher: off; the shipped ads and analytics documents apply");
                return null;
            case "embedded":
                try
                {
                    var host = PublisherServerHost.Start(new PublisherServerOptions
                    {
                        ContentRoot = PublisherServerHost.DefaultContentRoot,
                        Log = line => log.Info("PublisherServer: " + line),
                    });
                    ZarnDomains.Set(FirstScene.Domain, host.BaseAddress.ToString());
                    log.Info($"Publisher: embedded server at {host.BaseAddress}");
                    return host;
                }
                catch (Exception ex) when (ex is IOException or DirectoryNotFoundException or InvalidOperationException
                                               or System.Net.Sockets.SocketException)
                {
                    log.Error($"Publisher: the embedded server could not start ({ex.Message}); playing offline");
                    ZarnDomains.Set(FirstScene.Domain, OfflineAddress);
                    return null;
                }
            default:
                ZarnDomains.Set(FirstScene.Domain, publisher);
                log.Info($"Publisher: {publisher}");
                return null;
        }
    }

    /// <summary>The discard port on this machine: connections are refused at once.</summary>
    private const string OfflineAddress = "http://127.0.0.1:9/";

    /// <summary><c>$XDG_STATE_HOME/transit-drive/transit-drive.log</c>, or under <c>~/.local/state</c>.</summary>
    public static string DefaultLogPath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "transit-drive", "transit-drive.log");
    }
}
