/*
 * Writes through FileLogSink to real files and reads them back to check what reached the disk. The
 * tests cover text that is not valid UTF-16, writes after Dispose, and a sink that must hold its
 * lines until its file may be opened. Each test gets its own temporary folder, deleted in Dispose,
 * so the sinks have to be closed before a test ends.
 */
using System.Text;
using System.Text.RegularExpressions;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Tests.LogSinks;

public sealed class LogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Spelled with escapes the test unescapes: the runner mangles lone surrogates in its case data.
    [Theory]
    [InlineData(@"key abc\ud83d", @"key abc\uFFFD")]
    [InlineData(@"\ude00 low first", @"\uFFFD low first")]
    [InlineData(@"two \ud800\ud800 highs", @"two \uFFFD\uFFFD highs")]
    [InlineData(@"reversed \ude00\ud83d pair", @"reversed \uFFFD\uFFFD pair")]
    [InlineData(@"whole \ud83d\ude00 emoji", @"whole \ud83d\ude00 emoji")]
    public void Half_characters_are_replaced_and_no_line_is_lost(string escaped, string writtenEscaped)
    {
        var text = Regex.Unescape(escaped);
        var written = Regex.Unescape(writtenEscaped);
        var path = Path.Combine(_dir, "run.log");
        var log = new Log();
        var sink = new FileLogSink(path);
        log.AddSink(sink);

        log.Info("before");
        log.Error(text);
        log.Info("after");
        sink.Dispose();
        // A second Dispose must do no harm.
        sink.Dispose();

        // Strict decoding throws on any malformed byte, so a half character written raw would fail
        // here instead of being read as a replacement character.
        var lines = File.ReadAllLines(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO  before", lines[0]);
        Assert.EndsWith("ERROR " + written, lines[1]);
        Assert.EndsWith("INFO  after", lines[2]);
    }

    [Fact]
    public void Lines_after_dispose_are_dropped_without_throwing()
    {
        var path = Path.Combine(_dir, "late.log");
        var sink = new FileLogSink(path);
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();

        sink.Write(LogLevel.Info, "late \ud83d");

        Assert.Single(File.ReadAllLines(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_opened_ahead_gets_the_lines_written_while_it_opened_first_and_in_order(bool canOpen)
    {
        // A folder where the file should be: it cannot be opened.
        var path = Path.Combine(_dir, "nested", "ahead.log");
        if (!canOpen) Directory.CreateDirectory(path);
        // Stands for the work the sink has to wait for. Until SetResult is called no file may
        // appear, so the first two lines have to be held in memory.
        var opening = new TaskCompletionSource();
        var sink = FileLogSink.OpenAhead(path, opening.Task);
        var log = new Log();
        log.AddSink(sink);
        log.Info("one");
        log.Error("two");
        Assert.False(File.Exists(path));

        opening.SetResult();
        log.Info("three");
        sink.Dispose();

        // With a folder in the way there is nothing to read, and the test only shows that logging
        // and Dispose do not throw.
        if (!canOpen) return;
        var lines = File.ReadAllLines(path);
        // Skips the first 24 characters of each line, so the comparison starts at the level.
        Assert.Equal(["INFO  one", "ERROR two", "INFO  three"], lines.Select(l => l[24..]));
    }
}
