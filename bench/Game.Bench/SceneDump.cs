using System.Globalization;
using System.Text;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// A text listing of levels 1, 11 and 15 as built and after the same headless lead-in of the
/// autopilot: every object's path, whether it is active, its pose (to the centimetre and the tenth
/// of a degree) and its components. Two builds that should differ in nothing a player sees give
/// the same files, which `diff` compares.
/// </summary>
public static class SceneDump
{
    private static readonly int[] Levels = [1, 11, 15];
    private const int LeadInFrames = 420;

    public static void Run(string outputDir)
    {
        Directory.CreateDirectory(outputDir);
        var dir = Directory.CreateTempSubdirectory("td-dump-").FullName;
        try
        {
            foreach (var level in Levels)
            {
                Constants.ResetClassState();
                Constants.currentLevel = level - 1;
                using var rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
                rt.Resources.AddEmbedded(typeof(DemoScene).Assembly);
                var host = new HeadlessHost(rt);
                rt.Preferences.DeleteAll();
                var session = new AutopilotSession { QuitWhenDone = false };
                rt.Scenes.Register(GamePlayScene.Name, r => GamePlayScene.Build(r, session));
                rt.Scenes.LoadImmediately(GamePlayScene.Name);
                File.WriteAllText(Path.Combine(outputDir, $"level-{level:D2}-built.txt"), Describe(rt));
                for (var i = 0; i < LeadInFrames; i++) host.Frame();
                File.WriteAllText(Path.Combine(outputDir, $"level-{level:D2}-driven.txt"), Describe(rt));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Describe(GameRuntime rt)
    {
        var text = new StringBuilder();
        foreach (var o in rt.Objects)
        {
            if (!o.IsAlive) continue;
            var t = o.Transform;
            var p = t.Position;
            var e = MathUtil.ToEuler(t.Rotation);
            text.Append(CultureInfo.InvariantCulture, $"{PathOf(o)} {(o.ActiveInHierarchy ? "on" : "off")} ");
            text.Append(CultureInfo.InvariantCulture, $"({p.X:F2} {p.Y:F2} {p.Z:F2}) yaw {Round(e.Y):F1} [");
            text.AppendJoin(' ', o.Components.Select(c => c.GetType().Name));
            text.Append("]\n");
        }
        return text.ToString();
    }

    // -0.0 and 360 read as 0, so a pose the same to the eye prints the same.
    private static float Round(float degrees)
    {
        var r = MathF.Round(degrees, 1);
        return r is 0f or 360f or -360f ? 0f : r;
    }

    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
