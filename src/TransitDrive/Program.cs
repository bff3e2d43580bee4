using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Diagnostics;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Net;
using TransitDrive.Engine.Platform;
using TransitDrive.Engine.Storage;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Scenes;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;

namespace TransitDrive;

public static class Program
{
    public const string Title = "Transit Drive";

    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        return Run(args);
    }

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
            if (options.ReplayPath is { } replayPath)
            {
                var recording = ReplayFile.Load(replayPath);
                // A replay played headless needs no saves, window or publisher: it runs on its own.
                if (options.Headless) return RunReplay(recording);
                options = options with { Replay = recording };
            }
        }
        catch (Exception ex) when (ex is CommandLineException or ScriptException or ReplayFileException)
        {
            Console.Error.WriteLine("transit-drive: " + ex.Message);
            return 2;
        }

        StartupTrace.Mark("options");
        using var saveFolder = ClaimSaveFolder(options);
        if (saveFolder is null) return 1;
        // The window takes a while to open: the splash's pictures are painted meanwhile, with
        // the levels their upload needs, and the sounds the second frame takes are synthesised.
        if (!options.Headless)
        {
            Game.FrontEnd.MenuArt.PaintSplashAhead(MipChain.Prepare);
            SoundController.SynthesiseAhead();
        }
        var log = new Log();
        // Offline by choice, the SDK's reports that there is no network are for the log file only.
        log.AddSink(new ConsoleLogSink(static (_, line) => !line.EndsWith(HttpRequest.NoNetworkError, StringComparison.Ordinal)));
        FileLogSink fileSink;
        if (options.LogPath is { } logPath)
        {
            try
            {
                fileSink = new FileLogSink(logPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A pipe or a device is refused too: opening a pipe would wait for a reader.
                Console.Error.WriteLine($"transit-drive: cannot write the log file '{logPath}': {ex.Message}");
                return 2;
            }
        }
        // The usual log opens on the pool (the window is waiting), and goes without a word when it
        // cannot, but for something other than a file in its place.
        else fileSink = FileLogSink.OpenAhead(DefaultLogPath(), log.Error);
        log.AddSink(fileSink);
        if (saveFolder.Claim == SaveFolderClaim.Unavailable)
            log.Error($"The save folder '{saveFolder.Folder}' cannot be locked ({saveFolder.Problem}); another game on it would not be noticed");

        try
        {
            return RunGame(options, script, scriptSteps, log);
        }
        finally
        {
            fileSink.Dispose();
        }
    }

    private static int RunGame(CommandLine options, Script? script, AutopilotScriptSteps scriptSteps, Log log)
    {
        // Of the game's state the window needs only the smoothing switch; it opens on this
        // thread while the pool makes the rest.
        var preferences = new PreferenceStore(GameRuntime.DefaultPreferencesPath(), log);
        TellNotSaving(options, preferences);
        var making = options.Headless
            ? Task.FromResult(MakeGame(options, scriptSteps, log, preferences))
            : Task.Run(() => MakeGame(options, scriptSteps, log, preferences));
        using var window = options.Headless ? null : DesktopWindow.Open(WindowOptions(options, preferences));
        var game = making.GetAwaiter().GetResult();
        if (game.Runtime is not { } runtime) return game.ExitCode;
        // Made on the pool or not, the scene is this thread's from here on.
        runtime.MoveToCurrentThread();
        try
        {
            return RunHost(options, script, log, game, window);
        }
        finally
        {
            StopPublisher(game.PublisherStart, log);
            game.Signals?.Dispose();
            runtime.Dispose();
        }
    }

    /// <summary>
    /// One game per save folder: a second one on it would roll back the first one's progress
    /// with its own saves. Null (said in a line, and in a window unless headless) when another
    /// game holds the folder; then nothing in it is read, swept or written.
    /// </summary>
    private static SaveFolderLock? ClaimSaveFolder(CommandLine options)
    {
        var folder = Path.GetDirectoryName(GameRuntime.DefaultPreferencesPath())!;
        var claim = SaveFolderLock.Take(folder);
        if (claim.Claim != SaveFolderClaim.InUse) return claim;
        claim.Dispose();
        var message = $"{Title} is already running with the saves in '{folder}'."
            + " Close that one first: two games on one save folder undo each other's progress.";
        Console.Error.WriteLine("transit-drive: " + message);
        if (!options.Headless) MessageWindow.Show(Title, message, options.Frames, options.ScreenshotPath);
        return null;
    }

    /// <summary>Saves the game cannot read (nor therefore keep) are shown to the player in a window too; the log has its line.</summary>
    private static void TellNotSaving(CommandLine options, PreferenceStore preferences)
    {
        if (preferences.NotSaving is { } why && !options.Headless) MessageWindow.Show(Title, why, options.Frames, options.ScreenshotPath);
    }

    private sealed record MadeGame(int ExitCode, GameRuntime? Runtime, QuitSignals? Signals,
        AutopilotSession? Autopilot, Task<PublisherServerHost?> PublisherStart);

    /// <summary>The settings, the runtime and its scenes: everything up to the first scene, on any one thread.</summary>
    private static MadeGame MakeGame(CommandLine options, AutopilotScriptSteps scriptSteps, Log log, PreferenceStore preferences)
    {
        var none = Task.FromResult<PublisherServerHost?>(null);
        if (LoadSettings() is not { } settings) return new MadeGame(2, null, null, null, none);
        StartupTrace.Mark("settings");
        var runtime = CreateRuntime(options, settings, log, preferences);
        StartupTrace.Mark("runtime");
        // From here on SIGTERM and Ctrl+C end the game through the frame loop, as closing the window does.
        var signals = new QuitSignals(runtime);

        Constants.ResetClassState();
        if (options.Level is { } level) Constants.currentLevel = level - 1;
        var autopilot = CreateAutopilot(options, scriptSteps);
        if (options.RecordPath is { } recordPath) RecordTo(runtime, recordPath, printResult: autopilot is null, log);
        // The SDK waits for the publisher's start, the splash does not.
        Task<PublisherServerHost?>? publisherStart = null;
        if (!RegisterScenes(runtime, options, autopilot, () => publisherStart?.GetAwaiter().GetResult(), out var scene))
        {
            Console.Error.WriteLine($"transit-drive: unknown scene '{scene}'. Scenes: {string.Join(", ", runtime.Scenes.SceneNames)}.");
            signals.Dispose();
            runtime.Dispose();
            return new MadeGame(2, null, null, null, none);
        }

        publisherStart = Task.Run(() => ConnectPublisher(options.Publisher, runtime.Application, log));
        // The first scene is made while the window opens: the splash needs nothing of the window.
        log.Info($"{Title} {settings.AppVersion} starting ({(options.Headless ? options.Realtime ? "headless, real time" : "headless" : "window")})");
        runtime.Scenes.LoadImmediately(FirstScene.Name);
        StartupTrace.Mark("scene");
        return new MadeGame(0, runtime, signals, autopilot, publisherStart);
    }

    /// <summary>The shipped settings beside the program, with the publisher's domains applied; null (reported) when they are bad.</summary>
    private static GameSettings? LoadSettings()
    {
        try
        {
            var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
            ZarnDomains.Configure(settings.PublisherDomains);
            return settings;
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine("transit-drive: bad settings: " + ex.Message);
            return null;
        }
    }

    private static GameRuntime CreateRuntime(CommandLine options, GameSettings settings, Log log, PreferenceStore preferences)
    {
        IRealClock clock = options.Headless ? HeadlessHost.CreateClock(paced: options.Realtime) : new StopwatchClock();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            AppIdentifier = options.AppId ?? settings.AppIdentifier,
            AppVersion = settings.AppVersion,
            Seed = options.Seed,
            RealClock = clock,
            Log = log,
            Preferences = preferences,
        });
        runtime.Resources.AddEmbedded(typeof(ZarnAdsManager).Assembly);
        runtime.Resources.AddEmbedded(typeof(Game.Scenes.DemoScene).Assembly);
        return runtime;
    }

    /// <summary>
    /// The autopilot's session, printing each level's result line: on with --autopilot, off but
    /// ready for a script that switches it on level by level, else none.
    /// </summary>
    private static AutopilotSession? CreateAutopilot(CommandLine options, AutopilotScriptSteps scriptSteps)
    {
        // The whole game goes on from level to level; a script switches the autopilot level by level.
        var style = options.GuidedAutopilot ? AutopilotStyle.Guided : options.CarefulAutopilot ? AutopilotStyle.Careful : AutopilotStyle.Plain;
        var autopilot = options.Autopilot ? new AutopilotSession { QuitWhenDone = options.Level is not null, Style = style }
            : scriptSteps.Used ? new AutopilotSession { QuitWhenDone = false, Enabled = false, Style = style }
            : null;
        scriptSteps.Session = autopilot;
        if (autopilot is not null) autopilot.Finished += result => Console.Out.WriteLine(result.Line);
        return autopilot;
    }

    /// <summary>Registers every scene, the asked-for one shown after the first; false when no scene has that name.</summary>
    private static bool RegisterScenes(GameRuntime runtime, CommandLine options, AutopilotSession? autopilot, Action sdkReady, out string scene)
    {
        scene = options.Replay is not null ? ReplayScene.Name
            : options.Scene ?? (options.Level is null ? Scenes.DefaultScene : CommandLine.LevelScene);
        Scenes.RegisterAll(runtime, scene == FirstScene.Name ? "" : scene, autopilot, sdkReady);
        if (options.Replay is { } recording) ReplayScene.Register(runtime, recording, result => Console.Out.WriteLine(result.Line));
        return runtime.Scenes.Exists(scene);
    }

    /// <summary>
    /// Writes each attempt (the first at <c>--level</c>, then any retry or next level) to
    /// <paramref name="path"/> once it ends or is left before its end, so the file holds the last;
    /// a player's attempt prints its result line as the autopilot's does.
    /// </summary>
    private static void RecordTo(GameRuntime runtime, string path, bool printResult, Log log)
    {
        LastAttempt.For(runtime).Finished += (recording, result) =>
        {
            try
            {
                ReplayFile.Save(recording, path);
                log.Info($"Replay: the attempt written to '{path}'");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"transit-drive: cannot write the replay '{path}': {ex.Message}");
            }
            if (printResult && result is not null) Console.Out.WriteLine(result.Line);
        };
    }

    /// <summary>A replay headless: stepped to its end screen, its result line printed; 0 complete, 1 failed or never ended.</summary>
    private static int RunReplay(Recording recording)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(static (level, _) => level >= LogLevel.Error));
        using var replay = new ReplaySimulation(recording, log);
        while (!replay.AtEnd && replay.Result is null) replay.Step(600);
        if (replay.Result is not { } result)
        {
            Console.Error.WriteLine("transit-drive: the replay ends before its level did.");
            return 1;
        }
        Console.Out.WriteLine(result.Line);
        return result.Completed ? 0 : 1;
    }

    private static void StopPublisher(Task<PublisherServerHost?> publisherStart, Log log)
    {
        var publisher = publisherStart.GetAwaiter().GetResult();
        if (publisher is null) return;
        publisher.Dispose();
        log.Info("Publisher: embedded server stopped");
    }

    private static DesktopOptions WindowOptions(CommandLine options, PreferenceStore preferences)
    {
        var defaults = new DesktopOptions();
        // The size the player chose, unless the command line gives one.
        var stored = Game.FrontEnd.Settings.DisplaySettings.StoredWindowSize(preferences);
        return new DesktopOptions
        {
            Title = Title,
            Width = options.Window?.Width ?? stored?.Width ?? defaults.Width,
            Height = options.Window?.Height ?? stored?.Height ?? defaults.Height,
            VSync = Game.FrontEnd.Settings.DisplaySettings.StoredVSync(preferences),
            MsaaSamples = Game.FrontEnd.Settings.DisplaySettings.StoredAntiAliasing(preferences) ? 4 : 0,
            RegularFontPath = ShippedOr(defaults.RegularFontPath),
            BoldFontPath = ShippedOr(defaults.BoldFontPath),
        };
    }

    private static int RunHost(CommandLine options, Script? script, Log log, MadeGame game, DesktopWindow? window)
    {
        var runtime = game.Runtime!;
        var autopilot = game.Autopilot;
        if (CreateHost(options, runtime, window) is not { } host) return 1;
        using (host)
        {
            var pilot = options.Autopilot && options.Level is null ? WholeGamePilot.Create(runtime, autopilot!) : null;
            if (host is DesktopHost desktop)
                desktop.DisplayLost = () => EndWithoutDisplay(log, game, Outcome(options, [], pilot, autopilot));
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
            return Outcome(options, failures, pilot, autopilot);
        }
    }

    /// <summary>The exit code once the frame loop has ended (or would have, the window closed now).</summary>
    private static int Outcome(CommandLine options, IReadOnlyList<string> failures, WholeGamePilot? pilot, AutopilotSession? autopilot)
    {
        if (failures.Count > 0) return 3;
        if (!options.Autopilot) return 0;
        return pilot is not null ? WholeGameOutcome(pilot, autopilot!) : LevelOutcome(autopilot!);
    }

    /// <summary>
    /// The display's connection is gone and Xlib, which called this, cannot be returned to: the
    /// host has sent the quit hooks and the last save; this ends the rest of the shutdown that
    /// needs no window and exits with the code a close would have given. The log file is
    /// written line by line, so nothing of it waits on a flush.
    /// </summary>
    private static void EndWithoutDisplay(Log log, MadeGame game, int exitCode)
    {
        log.Info($"{Title} stopped after {game.Runtime!.Time.FrameCount} frames");
        StopPublisher(game.PublisherStart, log);
        game.Signals?.Dispose();
        Environment.Exit(exitCode);
    }

    /// <summary>The headless host, or the window opened ahead; null (reported) when no window could open.</summary>
    private static IHost? CreateHost(CommandLine options, GameRuntime runtime, DesktopWindow? window)
    {
        if (options.Headless) return new HeadlessHost(runtime, 1f / 60f, paced: options.Realtime);
        var desktop = new DesktopHost(runtime, window!);
        StartupTrace.Mark("game-made");
        desktop.Open();
        if (desktop.IsOpen) return desktop;
        desktop.Dispose();
        Console.Error.WriteLine("transit-drive: could not open a window (is a display available?). Use --headless to run without one.");
        return null;
    }

    /// <summary>0 once the autopilot's level was completed; 1 for a failed level or a run that stopped before it ended.</summary>
    private static int LevelOutcome(AutopilotSession session)
    {
        if (session.Result is not { } result)
        {
            Console.Error.WriteLine("transit-drive: the run stopped before the autopilot's level ended.");
            return 1;
        }
        return result.Completed ? 0 : 1;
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
    /// Points the game's publisher domain at a server: one started in this process, or another
    /// one by address; or (off, or an embedded server that could not start) plays offline: the
    /// SDK opens no connection and the shipped documents apply at once.
    /// </summary>
    private static PublisherServerHost? ConnectPublisher(string publisher, AppPlatform platform, Log log)
    {
        switch (publisher)
        {
            case "off":
                GoOffline(platform);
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
                    GoOffline(platform);
                    return null;
                }
            default:
                ZarnDomains.Set(FirstScene.Domain, publisher);
                log.Info($"Publisher: {publisher}");
                return null;
        }
    }

    /// <summary>
    /// No request leaves the game. The domain still points at the discard port on this machine,
    /// so a request that got past the switch would be refused here rather than reach the internet.
    /// </summary>
    private static void GoOffline(AppPlatform platform)
    {
        platform.InternetReachability = NetworkReachability.NotReachable;
        ZarnDomains.Set(FirstScene.Domain, OfflineAddress);
    }

    private const string OfflineAddress = "http://127.0.0.1:9/";

    /// <summary><c>$XDG_STATE_HOME/transit-drive/transit-drive.log</c>, or under <c>~/.local/state</c>.</summary>
    public static string DefaultLogPath() => Path.Combine(UserFolders.State(), "transit-drive.log");
}
