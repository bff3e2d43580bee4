namespace TransitDrive.Engine.Desktop;

/// <summary>Advance widths of characters, in ems (multiples of the font size).</summary>
public interface IGlyphAdvance
{
    float Advance(char c);
}
