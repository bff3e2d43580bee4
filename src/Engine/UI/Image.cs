namespace TransitDrive.Engine.UI;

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

    /// <summary>Degrees clockwise about the rectangle's centre; drawn turned only when neither masked nor filled.</summary>
    public float Rotation { get; set; }
}
