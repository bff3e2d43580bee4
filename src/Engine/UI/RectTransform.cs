using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors and pivot are fractions of the
/// parent (0,0 top-left, 1,1 bottom-right); <see cref="AnchoredPosition"/> moves the pivot away
/// from the anchor point in reference pixels; <see cref="SizeDelta"/> adds to the anchored size.
/// The object's transform scale (x, y) scales it about its pivot, children included.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Where the last layout put it, in screen pixels.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Where the last layout put it, in the canvas's reference units.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>The size the last layout gave it before scaling, in reference units.</summary>
    public Vector2 LayoutSize { get; internal set; }

    internal Rect LocalRect { get; set; }
    internal Vector2 MapOffset { get; set; }
    internal Vector2 MapScale { get; set; } = Vector2.One;
    internal int LayoutFrame { get; set; } = -1;

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Anchors to one point of the parent (0..1 each way), with the pivot there too.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public static class Anchors
    {
        public static readonly Vector2 TopLeft = new(0, 0);
        public static readonly Vector2 Top = new(0.5f, 0);
        public static readonly Vector2 TopRight = new(1, 0);
        public static readonly Vector2 Left = new(0, 0.5f);
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 Right = new(1, 0.5f);
        public static readonly Vector2 BottomLeft = new(0, 1);
        public static readonly Vector2 Bottom = new(0.5f, 1);
        public static readonly Vector2 BottomRight = new(1, 1);
    }
}
