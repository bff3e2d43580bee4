using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>A picture or part of one, for UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? region = null, string name = "")
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    public Texture2D Texture { get; }

    /// <summary>Source rectangle in texture pixels.</summary>
    public Rect Region { get; }

    public string Name { get; }

    public static Sprite Create(Texture2D texture) => new(texture);
}

/// <summary>How a canvas turns its reference size into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference fits in any window, and the spare room goes to the longer side.</summary>
    Fit,

    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    Match,
}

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

public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Draws only part of the picture (0..1) when <see cref="Filled"/> is on.</summary>
    public bool Filled { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Fill from the far end (right, bottom, or counter-clockwise for radial).</summary>
    public bool FillFromEnd { get; set; }

    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners in reference pixels; 0 for square.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>A plain coloured rectangle behind other UI, usually rounded.</summary>
public sealed class Panel : Graphic
{
    public float CornerRadius { get; set; } = 12f;
    public Color? BorderColor { get; set; }
    public float BorderWidth { get; set; } = 2f;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>A dark offset copy under the text, so it reads on busy backgrounds.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 160);
}
