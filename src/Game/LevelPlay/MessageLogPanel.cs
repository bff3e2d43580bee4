using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.LevelPlay;

/// <summary>The pause screen's log of the level's messages: a row each, oldest at the top, with the level time it came at.</summary>
public sealed class MessageLogPanel : Behaviour
{
    public const string EmptyText = "No messages yet";

    public Text[] Rows = [];

    private int _shown = -1;

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    /// <summary>The rows' texts as shown, top to bottom, empty rows left out.</summary>
    public IEnumerable<string> Shown => Rows.Select(r => r.Content).Where(c => c.Length > 0);

    private void Refresh(bool force)
    {
        var log = Runtime.Local<MessageLog>();
        if (!force && log.Revision == _shown) return;
        _shown = log.Revision;
        var lines = log.Lines;
        for (var i = 0; i < Rows.Length; i++)
        {
            Rows[i].Content = i < lines.Count ? Stamp(lines[i].At) + "  " + lines[i].Text : lines.Count == 0 && i == 0 ? EmptyText : "";
        }
    }

    private static string Stamp(double seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
