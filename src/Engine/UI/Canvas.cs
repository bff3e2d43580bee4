using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>Makes a UI tree: screen-space, scaled from a 1280×720 reference.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    /// <summary>With <see cref="CanvasScaleMode.Match"/>: 0 scales with width, 1 with height; between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders draw on top and take clicks first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Its place in the UI's list of live canvases, or -1.</summary>
    internal int LiveSlot { get; set; } = -1;

    internal override void OnLiveChanged(bool live) => Runtime.UI.SetCanvasLive(this, live);

    internal override void OnDetached() => Runtime.UI.SetCanvasLive(this, false);
}
