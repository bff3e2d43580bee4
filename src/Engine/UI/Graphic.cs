using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>Something drawn in the UI: has a colour and may take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether it takes pointer hits (and so blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Colour that a button's look multiplies in (hover, pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    public Color DrawColor => Color * Tint;
}
