/*
 * Scans C# source text with a regular expression and reports each file whose top-level types are
 * anything but one type named after the file. Offenders works on path and text pairs alone, so the
 * theory can feed it small made-up sources while the fact feeds it what it reads from src/. Both
 * go through the same rule, so the theory shows that an empty result for the real tree means
 * something.
 */
using System.Text.RegularExpressions;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests;

/// <summary>Every file under src/ holds one top-level type, named as the file is.</summary>
public partial class SourceLayoutTests
{
    // File-scoped namespaces: a top-level type starts its line, a nested one is indented.
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|readonly|partial|ref|unsafe)\s+)*"
        + @"(?:(?:class|struct|enum|interface|record(?:\s+struct|\s+class)?)\s+(?<name>\w+)|delegate\s+[^(]*?\s(?<name>\w+)\s*[<(])",
        RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>The top-level types of each file that declares a namespace (scripts of top-level statements do not).</summary>
    public static IEnumerable<string> Offenders(IEnumerable<(string Path, string Text)> files)
    {
        foreach (var (path, text) in files)
        {
            // Without this skip the Tool.cs case would offend: its B and C start their lines, yet
            // it has no namespace.
            if (!Regex.IsMatch(text, @"^namespace\s", RegexOptions.Multiline)) continue;
            var names = TopLevelType().Matches(text).Select(m => m.Groups["name"].Value).ToList();
            // Cutting at the first dot lets a partial's file carry a suffix: A.Part.cs gives A.
            var stem = Path.GetFileName(path).Split('.')[0];
            // A file with no match offends too, with nothing after the colon.
            if (names.Count != 1 || names[0] != stem) yield return $"{path}: {string.Join(", ", names)}";
        }
    }

    [Fact]
    public void Each_source_file_holds_one_top_level_type_of_its_own_name()
    {
        var src = Path.Combine(HostilePictures.RepoRoot, "src");
        var files = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Select(p => (Path.GetRelativePath(src, p), File.ReadAllText(p)))
            .ToList();

        // An empty list would pass the next check without a file having been looked at.
        Assert.NotEmpty(files);
        Assert.Empty(Offenders(files));
    }

    [Theory]
    [InlineData("A.cs", "namespace N;\n\npublic sealed class A\n{\n    private sealed class Inner { }\n}\n", false)]
    [InlineData("A.Part.cs", "namespace N;\n\npublic sealed partial class A { }\n", false)]
    [InlineData("A.cs", "namespace N;\n\npublic sealed class A { }\n\ninternal enum B { X }\n", true)]
    [InlineData("A.cs", "namespace N;\n\npublic delegate void A(int x);\n\npublic readonly record struct C(int X);\n", true)]
    [InlineData("A.cs", "namespace N;\n\npublic static class B { }\n", true)]
    [InlineData("Tool.cs", "var x = 1;\nstatic class B { }\nstatic class C { }\n", false)]
    public void The_check_finds_a_second_type_or_a_misnamed_one(string path, string text, bool offends) =>
        Assert.Equal(offends, Offenders([(path, text)]).Any());
}
