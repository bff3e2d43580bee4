using System.Globalization;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// One of the display's quality presets and what it sets. Medium is the picture the game has
/// always drawn; high adds smooth edges (the window's multisampling, from the next start); low
/// drops the blob shadows, draws the town only so far (fogged towards the edge) and draws the 3D
/// scene at half the window's size, scaled up.
/// </summary>
public sealed record QualityPreset(int Id, string Name, bool Shadows, float DrawDistance, bool Smoothing, float RenderScale)
{
    public const int LowId = 0, MediumId = 1, HighId = 2;

    public static readonly QualityPreset Low = new(LowId, "LOW", Shadows: false, DrawDistance: 200f, Smoothing: false, RenderScale: 0.5f);
    public static readonly QualityPreset Medium = new(MediumId, "MEDIUM", Shadows: true, float.PositiveInfinity, Smoothing: false, RenderScale: 1f);
    public static readonly QualityPreset High = new(HighId, "HIGH", Shadows: true, float.PositiveInfinity, Smoothing: true, RenderScale: 1f);

    public static readonly QualityPreset[] All = [Low, Medium, High];

    public static QualityPreset ById(int id) => All.FirstOrDefault(p => p.Id == id) ?? Medium;

    /// <summary>What the preset changes, in one line for the display page.</summary>
    public string Describe() =>
        $"Shadows {(Shadows ? "on" : "off")} · draw distance "
        + (float.IsFinite(DrawDistance) ? DrawDistance.ToString("0", CultureInfo.InvariantCulture) + " m" : "full")
        + $" · smooth edges {(Smoothing ? "on" : "off")} · render scale {(RenderScale * 100).ToString("0", CultureInfo.InvariantCulture)} %";
}
