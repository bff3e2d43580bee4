using System.Globalization;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>
/// The best runs of this runtime's player, by level: read from disk on first asking (the level
/// selection's tiles and the level itself ask), and replaced when a better run is saved.
/// </summary>
public sealed class GhostLibrary
{
    /// <summary>The settings' switch for drawing the best run: 1 (at first) or 0.</summary>
    public const string ShowKey = "GhostOn";

    private readonly Dictionary<int, GhostRun?> _runs = [];

    public static GhostLibrary For(GameRuntime runtime) => runtime.Local<GhostLibrary>();

    public static bool Shown(GameRuntime runtime) => runtime.Preferences.GetInt(ShowKey, 1) != 0;

    /// <summary>The best run of level <paramref name="level"/> (its number, from 1), or null.</summary>
    public GhostRun? Best(GameRuntime runtime, int level)
    {
        if (_runs.TryGetValue(level, out var run)) return run;
        run = GhostFile.Load(GhostFile.PathFor(runtime.Preferences, level), level, runtime.Log);
        _runs[level] = run;
        return run;
    }

    /// <summary>Keeps <paramref name="run"/> if it beats the best on record; true when it does.</summary>
    public bool Offer(GameRuntime runtime, GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!run.IsBetterThan(Best(runtime, run.Level))) return false;
        _runs[run.Level] = run;
        // Saves this user may not read mean a game that saves nothing: the run lasts the session.
        if (runtime.Preferences.NotSaving is not null) return true;
        var path = GhostFile.PathFor(runtime.Preferences, run.Level);
        if (!GhostFile.Save(path, run, runtime.Log))
            _runs.Remove(run.Level);
        else
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Best run of level {run.Level} kept ({run.TimeLeft:0.0} s left)"));
        return _runs.ContainsKey(run.Level);
    }
}
