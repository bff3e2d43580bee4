using System.Numerics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>
/// The one look of every screen: the game's menus and gameplay screens, the driving display,
/// the demonstrations and the SDK's placeholder ads all take their colours, corner radii and
/// sizes from here, so they read as one product. Sizes are in reference pixels.
/// </summary>
public static class UiStyle
{
    // ---- palette ------------------------------------------------------------------------------

    /// <summary>Full-screen shade behind a card.</summary>
    public static readonly Color Dim = new(6, 10, 18, 170);

    public static readonly Color Card = new(22, 30, 46, 240);
    public static readonly Color CardBorder = new(92, 122, 172);

    /// <summary>Small see-through boxes over the driving view.</summary>
    public static readonly Color Hud = new(14, 20, 32, 190);

    /// <summary>An opaque full-screen background (loading, full-screen ads).</summary>
    public static readonly Color Backdrop = new(12, 16, 26, 250);

    public static readonly Color Gold = new(255, 214, 90);
    public static readonly Color Text = Color.White;
    public static readonly Color Soft = new(200, 212, 230);
    public static readonly Color Faint = new(150, 164, 186);
    public static readonly Color Success = new(120, 230, 140);
    public static readonly Color Failure = new(250, 110, 96);

    // Button faces: the main action, other actions, offers, going back, leaving.
    public static readonly Color Go = new(46, 160, 90);
    public static readonly Color Blue = new(50, 118, 210);
    public static readonly Color Orange = new(232, 140, 36);
    public static readonly Color Grey = new(88, 98, 116);
    public static readonly Color Red = new(200, 70, 60);

    // ---- shapes -------------------------------------------------------------------------------

    public const float CardRadius = 22f;
    public const float CardBorderWidth = 3f;
    public const float ButtonRadius = 16f;
    public const float BoxRadius = 12f;

    // ---- text sizes ---------------------------------------------------------------------------

    public const float TitleSize = 52f;
    public const float ButtonTextSize = 34f;
    public const float SmallButtonTextSize = 28f;
    public const float BodySize = 30f;
    public const float CaptionSize = 20f;

    // ---- button sizes -------------------------------------------------------------------------

    /// <summary>A button of a row of two or three.</summary>
    public static readonly Vector2 ButtonSize = new(220, 84);

    /// <summary>A button of a column.</summary>
    public static readonly Vector2 ColumnButtonSize = new(320, 80);

    /// <summary>A small corner button (back, close).</summary>
    public static readonly Vector2 SmallButtonSize = new(150, 60);

    /// <summary>Space kept between a card and the screen's edges or an ad's place.</summary>
    public const float Gap = 12f;

    // ---- applying ------------------------------------------------------------------------------

    public static void AsCard(Panel p)
    {
        p.Color = Card;
        p.BorderColor = CardBorder;
        p.BorderWidth = CardBorderWidth;
        p.CornerRadius = CardRadius;
    }

    public static void AsShade(Panel p)
    {
        p.Color = Dim;
        p.CornerRadius = 0;
    }

    public static void AsButtonFace(Image i, Color face)
    {
        i.Color = face;
        i.CornerRadius = ButtonRadius;
    }

    /// <summary>A label in the house text: shadowed, shrunk to fit its rectangle.</summary>
    public static void AsLabel(Text t, string content, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Shadow = true;
        t.BestFit = true;
    }
}
