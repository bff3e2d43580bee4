/*
 * Lays out capital letters as one Strokes shape. Layout moves a cursor along the text in units of
 * the letter height, AddLetter adds each letter's lines and half circles at that cursor, and
 * Strokes turns the units into pixels. Measure adds up the same advances and gaps, so a caller can
 * place a word before laying it out: TD is 0.62 + 0.34 + 0.62 = 1.58 heights, or 158 pixels at
 * height 100. Widths run between stroke centres, so the ink can reach half a stroke width further
 * on either side.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>
/// Capital letters built from lines and half circles, in a box one unit high. Enough for the
/// initials on the promotion pictures; no font file or text library is needed.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Space between neighbouring letters, in letter heights. Measure and Layout must use the same
    /// value, or measured words would not match drawn ones.
    /// </summary>
    private const double Gap = 0.34;

    /// <summary>Width of a letter in units of its height.</summary>
    public static double Advance(char letter) => letter switch
    {
        'M' or 'W' => 0.78,
        'I' => 0.0,
        _ => 0.62,
    };

    /// <summary>Width of a word in units of its height.</summary>
    public static double Measure(string text) =>
        text.Sum(Advance) + Gap * Math.Max(0, text.Length - 1);

    /// <summary>The strokes of <paramref name="text"/> with its top-left at (x, y), letters <paramref name="height"/> pixels high.</summary>
    public static Strokes Layout(string text, double x, double y, double height, double strokeWidth)
    {
        // The height serves as the scale, so one unit in AddLetter is one letter height in both
        // directions.
        var strokes = new Strokes(x, y, height, strokeWidth);
        double cursor = 0;
        foreach (char letter in text)
        {
            AddLetter(strokes, letter, cursor);
            // For TD the T starts at 0 and the D at 0.62 + 0.34 = 0.96. The gap added after the
            // last letter has no effect.
            cursor += Advance(letter) + Gap;
        }

        return strokes;
    }

    /// <summary>
    /// x is the letter's left edge in units; y runs from 0 at the top to 1 at the foot. A letter's
    /// shape must fit the width Advance gives it, or it would run into the gap.
    /// </summary>
    private static void AddLetter(Strokes s, char letter, double x)
    {
        switch (letter)
        {
            case 'A':
                // The bar's ends lie on the legs: at y = 0.64 the left leg is 0.31 * 0.36 = 0.11
                // from the edge.
                s.Path((x, 1), (x + 0.31, 0), (x + 0.62, 1)).Line(x + 0.12, 0.64, x + 0.5, 0.64);
                break;
            case 'B':
                // Both bowls have radius 0.25 and so meet at the middle bar, y = 0.5; the lower
                // one sits 0.02 further right.
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.33, 0).Line(x, 0.5, x + 0.35, 0.5).Line(x, 1, x + 0.35, 1)
                    .HalfArc(x + 0.33, 0.25, 0.25, HalfSide.Right).HalfArc(x + 0.35, 0.75, 0.25, HalfSide.Right);
                break;
            case 'C':
                // Radius 0.31 makes the letter 0.62 wide, and centres at 0.31 and 0.69 make the
                // arcs touch y = 0 and y = 1. The right side stays open.
                s.HalfArc(x + 0.31, 0.31, 0.31, HalfSide.Top).HalfArc(x + 0.31, 0.69, 0.31, HalfSide.Bottom).Line(x, 0.31, x, 0.69);
                break;
            case 'D':
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.12, 0).Line(x, 1, x + 0.12, 1).HalfArc(x + 0.12, 0.5, 0.5, HalfSide.Right);
                break;
            case 'E':
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.6, 0).Line(x, 0.5, x + 0.48, 0.5).Line(x, 1, x + 0.6, 1);
                break;
            case 'F':
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.6, 0).Line(x, 0.5, x + 0.48, 0.5);
                break;
            case 'G':
                // The strokes of C, plus a short rise from the lower arc's right end and a bar
                // going inwards.
                s.HalfArc(x + 0.31, 0.31, 0.31, HalfSide.Top).HalfArc(x + 0.31, 0.69, 0.31, HalfSide.Bottom).Line(x, 0.31, x, 0.69)
                    .Line(x + 0.62, 0.69, x + 0.62, 0.55).Line(x + 0.36, 0.55, x + 0.62, 0.55);
                break;
            case 'H':
                s.Line(x, 0, x, 1).Line(x + 0.62, 0, x + 0.62, 1).Line(x, 0.5, x + 0.62, 0.5);
                break;
            case 'I':
                // A single upright has no width, which matches the advance of 0.
                s.Line(x, 0, x, 1);
                break;
            case 'J':
                s.Line(x + 0.5, 0, x + 0.5, 0.75).Line(x + 0.22, 0, x + 0.5, 0).HalfArc(x + 0.25, 0.75, 0.25, HalfSide.Bottom);
                break;
            case 'K':
                s.Line(x, 0, x, 1).Line(x, 0.6, x + 0.6, 0).Line(x + 0.2, 0.42, x + 0.62, 1);
                break;
            case 'L':
                s.Line(x, 0, x, 1).Line(x, 1, x + 0.58, 1);
                break;
            case 'M':
                s.Path((x, 1), (x, 0), (x + 0.39, 0.62), (x + 0.78, 0), (x + 0.78, 1));
                break;
            case 'N':
                s.Path((x, 1), (x, 0), (x + 0.62, 1), (x + 0.62, 0));
                break;
            case 'O':
                s.HalfArc(x + 0.31, 0.31, 0.31, HalfSide.Top).HalfArc(x + 0.31, 0.69, 0.31, HalfSide.Bottom)
                    .Line(x, 0.31, x, 0.69).Line(x + 0.62, 0.31, x + 0.62, 0.69);
                break;
            case 'P':
                // A radius of 0.28 makes the bowl end exactly on the bars at y = 0 and y = 0.56,
                // with its right edge at 0.34 + 0.28 = 0.62.
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.34, 0).Line(x, 0.56, x + 0.34, 0.56).HalfArc(x + 0.34, 0.28, 0.28, HalfSide.Right);
                break;
            case 'R':
                s.Line(x, 0, x, 1).Line(x, 0, x + 0.34, 0).Line(x, 0.56, x + 0.34, 0.56).HalfArc(x + 0.34, 0.28, 0.28, HalfSide.Right)
                    .Line(x + 0.3, 0.56, x + 0.62, 1);
                break;
            case 'T':
                s.Line(x, 0, x + 0.62, 0).Line(x + 0.31, 0, x + 0.31, 1);
                break;
            case 'U':
                s.Line(x, 0, x, 0.69).Line(x + 0.62, 0, x + 0.62, 0.69).HalfArc(x + 0.31, 0.69, 0.31, HalfSide.Bottom);
                break;
            case 'V':
                s.Path((x, 0), (x + 0.31, 1), (x + 0.62, 0));
                break;
            case 'W':
                // The points mirror around 0.39, half of this letter's wider advance of 0.78.
                s.Path((x, 0), (x + 0.18, 1), (x + 0.39, 0.38), (x + 0.6, 1), (x + 0.78, 0));
                break;
            case 'X':
                s.Line(x, 0, x + 0.62, 1).Line(x + 0.62, 0, x, 1);
                break;
            case 'Y':
                s.Path((x, 0), (x + 0.31, 0.5), (x + 0.62, 0)).Line(x + 0.31, 0.5, x + 0.31, 1);
                break;
            case 'Z':
                s.Path((x, 0), (x + 0.62, 0), (x, 1), (x + 0.62, 1));
                break;
            default:
                // Reached by Q, S, lower case, digits and spaces. Advance gives those 0.62 without
                // complaint, so Measure succeeds on text that Layout then rejects. A new letter
                // needs a case here and, if its width differs, one in Advance.
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "The stroke font has no such letter.");
        }
    }
}
