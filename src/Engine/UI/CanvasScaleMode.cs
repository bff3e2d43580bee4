namespace TransitDrive.Engine.UI;

/// <summary>How a canvas turns its reference size into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference
    /// fits in any window, and the spare room goes to the longer side.</summary>
    Fit,

    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    Match,
}
