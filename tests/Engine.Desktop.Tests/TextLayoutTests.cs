/*
 * Checks how TextLayout.Layout cuts text into lines, with each character 1 wide so that widths and
 * limits can be counted by eye.
 */
namespace TransitDrive.Engine.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character one em wide, so widths are character counts.</summary>
    private sealed class Mono : IGlyphAdvance
    {
        public float Advance(char c) => 1f;
    }

    private static List<string> Lines(string text, bool wrap, float width, out List<TextLine> lines)
    {
        lines = [];
        TextLayout.Layout(text, new Mono(), wrap, width, lines);
        // Layout reports offsets into the source text, so cutting them out shows exactly which
        // characters a line keeps.
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToList();
    }

    [Fact]
    public void Wraps_at_spaces_within_the_width()
    {
        // The first line is exactly 11 wide, so a line may fill the limit completely.
        var lines = Lines("hello world foo bar", true, 11, out var spans);
        Assert.Equal(["hello world", "foo bar"], lines);
        Assert.Equal([11f, 7f], spans.Select(s => s.Width));
    }

    [Fact]
    public void Explicit_breaks_always_split_and_trailing_spaces_do_not_count()
    {
        // With wrapping off the width of 1 has no effect; "\r\n" is one break, and the empty line
        // is kept.
        var lines = Lines("ab  \ncd\r\n\nef", false, 1, out var spans);
        Assert.Equal(["ab", "cd", "", "ef"], lines);
        Assert.Equal(2f, spans[0].Width);
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        Assert.Equal(["one two three"], Lines("one two three", false, 4, out _));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_between_characters()
    {
        // The long word starts on a fresh line instead of filling up the one after "ab".
        Assert.Equal(["ab", "abcd", "efgh", "ij"], Lines("ab abcdefghij", true, 4, out _));
    }

    [Fact]
    public void Spaces_at_a_wrap_point_are_not_carried_to_the_next_line()
    {
        Assert.Equal(["aaa", "bbb"], Lines("aaa    bbb", true, 5, out _));
    }
}
