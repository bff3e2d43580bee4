/*
 * Measures the lines of C# source text against one limit and reports the ones beyond it. Offenders
 * takes path and text pairs, so the fact can pass it the files found under src/ and the theory can
 * probe the limit from both sides with a built string. The reported line numbers count from one.
 */
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests;

/// <summary>No line of a file under src/ is longer than the editors' ruler (.editorconfig's max_line_length).</summary>
public class SourceLineLengthTests
{
    public const int MaxLength = 150;

    /// <summary>"file:line (length)" for each line over the limit.</summary>
    public static IEnumerable<string> Offenders(IEnumerable<(string Path, string Text)> files)
    {
        foreach (var (path, text) in files)
        {
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // A carriage return is not counted, so 150 characters before a CRLF measure 150
                // and pass.
                var length = lines[i].TrimEnd('\r').Length;
                if (length > MaxLength) yield return $"{path}:{i + 1} ({length})";
            }
        }
    }

    [Fact]
    public void No_source_line_is_longer_than_the_limit()
    {
        var src = Path.Combine(HostilePictures.RepoRoot, "src");
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Select(p => (Path.GetRelativePath(src, p), File.ReadAllText(p)))
            .ToList();

        Assert.NotEmpty(files);
        // Listed once, since both the count and the message need it.
        var offenders = Offenders(files).ToList();
        Assert.True(offenders.Count == 0, $"Lines over {MaxLength} characters:\n{string.Join("\n", offenders)}");
    }

    [Theory]
    [InlineData(150, false)]
    [InlineData(151, true)]
    public void The_check_finds_a_line_one_past_the_limit(int length, bool offends) =>
        Assert.Equal(offends, Offenders([("A.cs", "short\r\n" + new string('x', length) + "\r\nend")]).Any());
}
