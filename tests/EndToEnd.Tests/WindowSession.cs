using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;
using Xunit.Abstractions;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>
/// A scripted session of the real program in a window, its screenshots checked against the
/// pictures in <c>References/</c>. The window has a fixed size and the run a fixed seed; what still
/// moves with real time (the promotion's rotation, a turntable, a scene behind an end screen) is
/// masked shot by shot.
/// </summary>
public static class WindowSession
{
    public static string ReferenceFolder { get; } = Path.GetFullPath(typeof(WindowSession).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ReferencePath").Value!);

    /// <summary>Any channel may stray this far (the software renderer repeats itself exactly; this leaves room for rounding).</summary>
    public const int Tolerance = 8;

    /// <summary>Pixels past the tolerance a shot may have: far traffic a frame further on, the end of a progress bar.</summary>
    public const int Budget = 400;

    /// <summary>The whole picture, to be masked around what is kept.</summary>
    public static readonly PixelRect Everything = new(0, 0, 1280, 720);

    /// <summary>The promotion icon's picture and title, which turn every five seconds of real time.</summary>
    public static readonly PixelRect MenuPromotionIcon = new(40, 170, 150, 150);
    public static readonly PixelRect LevelPromotionIcon = new(30, 190, 112, 112);

    public static ShotRule Plain { get; } = new(Tolerance, Budget);

    public sealed record Outcome(GameProcess.Result Run, string Home, string Log);

    public static Dictionary<string, int> Prefs(string home) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(home, "config", "transit-drive", "prefs.json")))!;

    public static List<string> ResultLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("result ", StringComparison.Ordinal)).ToList();

    public static List<string> Clicks(string log) =>
        Regex.Matches(log, "Script: clicked '([A-Za-z0-9]+)'").Select(m => m.Groups[1].Value).ToList();

    /// <summary>Runs <paramref name="script"/> in a window from <paramref name="home"/> and returns what it printed and logged.</summary>
    public static Outcome Run(string home, string script, params string[] args)
    {
        var path = Path.Combine(home, "session.txt");
        File.WriteAllText(path, script);
        var log = Path.Combine(home, "run.log");
        var r = GameProcess.Run(["--script", path, "--log", log, "--window", "1280x720", "--seed", "1", .. args],
            withDisplay: true, TimeSpan.FromSeconds(400), workDir: home, home: home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return new Outcome(r, home, File.ReadAllText(log));
    }

    /// <summary>
    /// Checks every shot the session saved against its reference, by its rule (null: looked at,
    /// not compared). Shots that differ go with their difference pictures into a folder under the
    /// test's output, named in the failure.
    /// </summary>
    public static void CheckShots(string home, string session, IReadOnlyDictionary<string, ShotRule?> rules, ITestOutputHelper output)
    {
        var shots = Directory.GetFiles(Path.Combine(home, "shots"), "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(rules.Keys.Order(), shots);
        var failures = Path.Combine(AppContext.BaseDirectory, "picture-failures", session);
        TestFolder.Delete(failures);
        var pictures = new ReferencePictures(ReferenceFolder, failures);
        var problems = new List<string>();
        foreach (var (name, rule) in rules.OrderBy(r => r.Key))
        {
            if (rule is null) continue;
            var problem = pictures.Check(Path.Combine(home, "shots", name), rule, out var d);
            if (d is { } f) output.WriteLine($"{name}: {f.Differing} of {f.Compared} pixels past {rule.Tolerance} (at most {rule.Budget}), largest {f.Worst}, mean {f.Mean:F3}");
            if (problem is not null) problems.Add(problem);
        }
        if (problems.Count == 0) RemoveEmpty(Path.GetDirectoryName(failures)!);
        Assert.True(problems.Count == 0, $"{problems.Count} shots differ from their references (pictures in {failures}; "
            + $"a change meant to show is taken in with {ReferencePictures.UpdateVariable}=1):\n" + string.Join("\n", problems));
    }

    /// <summary>A passing run leaves no failure folder behind; another session's, still in use, stays.</summary>
    private static void RemoveEmpty(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (IOException)
        {
        }
    }
}
