/*
 * Renders a fixed set of PNG screenshots in one desktop window, first the town preview views, then
 * selected levels played by the autopilot. Run drives the whole sequence, moving a manual clock
 * and the host by the same step each frame. Save writes the current picture and queues a line of
 * renderer counters in a shared list, which is printed once the runtime is disposed.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Repeatable pictures for comparing the renderer before and after a change: every town preview
/// view, and levels 1, 11 and 15 from the chase camera after the same fixed-step lead-in of the
/// autopilot. Fixed 1/60 s frames and a fixed seed make two runs draw the same moments.
/// </summary>
public static class SceneShots
{
    private static readonly int[] Levels = [1, 11, 15];
    private const int LeadInFrames = 420;

    private static readonly List<string> Figures = [];

    private static void Save(DesktopHost host, string dir, string name)
    {
        host.SaveScreenshot(Path.Combine(dir, name));
        var r = host.Renderer!;
        Figures.Add($"// {name}: {r.DrawCalls} draw calls ({r.MergedDrawCalls} merged), {r.Vertices:N0} vertices ({r.MergedVertices:N0} merged), {r.Cameras.Count} cameras; {r.Merged.Members} static renderers in {r.Merged.Meshes} merged meshes");
    }

    public static void Run(string outputDir)
    {
        Directory.CreateDirectory(outputDir);
        var dir = Directory.CreateTempSubdirectory("td-shots-").FullName;
        var clock = new ManualClock();
        var rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(dir, "prefs.json"), RealClock = clock, Seed = 1 });
        rt.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
        rt.Resources.AddEmbedded(typeof(DemoScene).Assembly);
        using var host = new DesktopHost(rt, new DesktopOptions { VSync = false, TargetFps = 0, Audio = false });
        host.Open();
        if (!host.IsOpen) throw new InvalidOperationException("The scene shots need a display (set DISPLAY)");

        // With draw false the game still advances by a full step, so a lead-in can skip rendering.
        void Frame(bool draw)
        {
            clock.Advance(1 / 60.0);
            host.RunFrame(1 / 60f, draw);
        }

        TownPreviewScene.ShowLevel(rt, 15);
        TownPreviewScene.Register(rt);
        rt.Scenes.LoadImmediately(TownPreviewScene.Name);
        for (var i = 0; i < 3; i++) Frame(true);
        var views = rt.FindObjectOfType<PreviewViews>()!;
        for (var v = 0; v < views.Views.Count; v++)
        {
            views.Show(v);
            Frame(true);
            Save(host, outputDir, $"town-{v + 1}.png");
        }

        // The lambda captures the variable, not its value, so one registration serves all levels;
        // session must be assigned before each load.
        AutopilotSession session = null!;
        rt.Scenes.Register(GamePlayScene.Name, r => GamePlayScene.Build(r, session));
        // Of the 420 lead-in frames (7 s at 1/60 s), only 415 to 419 are drawn, the last being the
        // one saved.
        foreach (var level in Levels)
        {
            // Static state and preferences outlive a scene load, so both are cleared before each
            // level. currentLevel counts from zero: level 11 is stored as 10.
            Constants.ResetClassState();
            Constants.currentLevel = level - 1;
            rt.Preferences.DeleteAll();
            session = new AutopilotSession { QuitWhenDone = false };
            rt.Scenes.LoadImmediately(GamePlayScene.Name);
            for (var i = 0; i < LeadInFrames; i++) Frame(i >= LeadInFrames - 5);
            Save(host, outputDir, $"level-{level:D2}.png");

        }
        rt.Dispose();
        foreach (var line in Figures) Console.WriteLine(line);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
