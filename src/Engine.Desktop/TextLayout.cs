/*
 * Layout walks the text once and emits each line as a range of indices into the original string,
 * so no text is copied. It keeps a running width and the latest space, and Measure and Trimmed
 * recompute or correct that width when a line is cut. MaxWidth then reads the finished list.
 */
namespace TransitDrive.Engine.Desktop;

/// <summary>Splits text into lines by explicit breaks and, when wrapping, by a maximum width.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first). Widths are in ems, so a layout holds for any
    /// font size with <paramref name="maxWidthEm"/> = pixel width / size. Words longer than a line
    /// are broken between characters.
    /// </summary>
    public static void Layout(string text, IGlyphAdvance glyphs, bool wrap, float maxWidthEm, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                lines.Add(Trimmed(text, glyphs, start, i - start, width));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                i++;
                continue;
            }
            var advance = glyphs.Advance(c);
            if (c == ' ')
            {
                // A space never triggers a wrap itself; widthAtBreak excludes it, as it will end
                // the line.
                lastBreak = i;
                widthAtBreak = width;
                width += advance;
                i++;
                continue;
            }
            // The small tolerance absorbs float rounding in the sum. Requiring i > start puts at
            // least one character on each wrapped line, so the loop always advances.
            if (wrap && width + advance > maxWidthEm + 1e-4f && i > start)
            {
                if (lastBreak >= start)
                {
                    lines.Add(Trimmed(text, glyphs, start, lastBreak - start, widthAtBreak));
                    start = lastBreak + 1;
                    while (start < i && text[start] == ' ') start++;
                    // The part of the word already passed moves down: with 0.5 em glyphs and a 2
                    // em limit, "ab cde" overflows at 'd', giving "ab" and restarting with "c" at
                    // 0.5.
                    width = Measure(text, glyphs, start, i - start);
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
                // i stays put, so the same character is tested again on the new line.
                continue;
            }
            width += advance;
            i++;
        }
        // Runs even for empty text or after a final newline, giving a zero-length line.
        lines.Add(Trimmed(text, glyphs, start, text.Length - start, width));
    }

    /// <summary>The widest line, in ems.</summary>
    public static float MaxWidth(List<TextLine> lines)
    {
        var max = 0f;
        foreach (var l in lines) max = Math.Max(max, l.Width);
        return max;
    }

    private static float Measure(string text, IGlyphAdvance glyphs, int start, int length)
    {
        var w = 0f;
        for (var k = start; k < start + length; k++)
            if (text[k] != '\r') w += glyphs.Advance(text[k]);
        return w;
    }

    /// <summary>
    /// The width passed in must cover exactly this range, since trailing spaces are subtracted from
    /// it.
    /// </summary>
    private static TextLine Trimmed(string text, IGlyphAdvance glyphs, int start, int length, float width)
    {
        while (length > 0 && (text[start + length - 1] == ' ' || text[start + length - 1] == '\r'))
        {
            width -= text[start + length - 1] == ' ' ? glyphs.Advance(' ') : 0;
            length--;
        }
        return new TextLine(start, length, Math.Max(0, width));
    }
}
