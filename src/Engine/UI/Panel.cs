using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>A plain coloured rectangle behind other UI, usually rounded.</summary>
public sealed class Panel : Graphic
{
    public float CornerRadius { get; set; } = 12f;
    public Color? BorderColor { get; set; }
    public float BorderWidth { get; set; } = 2f;
}
