namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The last few messages the driving display put up during the level, oldest first, kept for
/// the pause screen's log: a message up for two and a half seconds is easily missed. One per
/// runtime; a level's build empties it.
/// </summary>
public sealed class MessageLog
{
    public const int Capacity = 8;

    private readonly List<(string Text, double At)> _lines = [];

    /// <summary>Bumped on every change, so a view redraws only then.</summary>
    public int Revision { get; private set; }

    public IReadOnlyList<(string Text, double At)> Lines => _lines;

    public void Add(string text, double at)
    {
        if (_lines.Count == Capacity) _lines.RemoveAt(0);
        _lines.Add((text, at));
        Revision++;
    }

    public void Clear()
    {
        if (_lines.Count == 0) return;
        _lines.Clear();
        Revision++;
    }
}
