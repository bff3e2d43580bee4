using TransitDrive.Game.Content;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// The autopilot's standing order for a run of the program: while one is given, each gameplay
/// scene gets an <see cref="AutopilotDriver"/>, which reports the attempt's end here.
/// </summary>
public sealed class AutopilotSession
{
    private readonly List<AutopilotResult> _results = [];

    /// <summary>Ask the application to quit once the attempt has ended (the program's own runs do).</summary>
    public bool QuitWhenDone { get; init; } = true;

    public AutopilotStyle Style { get; init; } = AutopilotStyle.Plain;

    /// <summary>What the autopilot is told of the level, from the level itself; tests tell it a different story.</summary>
    public Func<LevelData, LevelData>? View { get; init; }

    /// <summary>Whether a level built now drives itself; a script switches it between levels.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The first attempt's end.</summary>
    public AutopilotResult? Result => _results.Count > 0 ? _results[0] : null;

    /// <summary>Every attempt's end, in order, when the session drives several levels.</summary>
    public IReadOnlyList<AutopilotResult> Results => _results;

    /// <summary>Raised once an attempt has ended and the saves holding its result are on disk (as far as they can be written).</summary>
    public event Action<AutopilotResult>? Finished;

    internal void Report(AutopilotResult result)
    {
        _results.Add(result);
        Finished?.Invoke(result);
    }
}
