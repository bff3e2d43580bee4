using System.Globalization;

namespace TransitDrive.Game.LevelPlay.FreeDrive;

/// <summary>
/// A free drive by autopilot for the program: drive to <see cref="Stops"/> stops in turn, a line
/// for each served, and an end, reached or not. The program prints the lines and takes the exit
/// code from <see cref="Succeeded"/>.
/// </summary>
public sealed class FreeDriveSession
{
    /// <summary>Game seconds allowed from one stop (or the start) to the next before giving up.</summary>
    public const float SecondsPerStop = 120f;

    public required int Stops { get; init; }

    /// <summary>Ask the application to quit once the run has ended (the program's own runs do).</summary>
    public bool QuitWhenDone { get; init; } = true;

    public bool Finished { get; private set; }
    public bool Succeeded { get; private set; }

    private readonly List<string> _lines = [];

    /// <summary>Every line reported so far.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised with each line as it comes.</summary>
    public event Action<string>? Line;

    public static string StopLine(int n, int boarded, int dropped) =>
        string.Create(CultureInfo.InvariantCulture, $"stop {n} boarded={boarded} dropped={dropped}");

    public static string FailLine(int n) =>
        string.Create(CultureInfo.InvariantCulture, $"stop {n} not reached within {SecondsPerStop:0} s");

    internal void Served(int n, int boarded, int dropped)
    {
        if (Finished) return;
        Say(StopLine(n, boarded, dropped));
        if (n >= Stops) End(true);
    }

    internal void Failed(int n)
    {
        if (Finished) return;
        Say(FailLine(n));
        End(false);
    }

    private void Say(string line)
    {
        _lines.Add(line);
        Line?.Invoke(line);
    }

    private void End(bool ok)
    {
        Finished = true;
        Succeeded = ok;
    }
}
