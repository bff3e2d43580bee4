/*
 * Exercises the file log sink against real files in a temporary folder. The first class covers
 * what ends up in the file: repaired text, writes after disposal, and lines held back while a file
 * is opened ahead. The second puts something other than a regular file at the log's path and
 * checks that opening refuses it, by exception when the constructor is used and by a single
 * message when it is opened ahead. Both dispose the sink before looking at the outcome, so that
 * pending work is finished first.
 */
using System.Text;
using System.Text.RegularExpressions;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Tests.LogSinks;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has a folder of its own and fixed file
    /// names cannot collide.
    /// </summary>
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
        // A second disposal has to be harmless.
        sink.Dispose();

        // Strict decoding: a lone surrogate that reached the file as invalid bytes would throw
        // here instead of being quietly read as U+FFFD.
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

        // The half character goes through the late write as well, so neither the closed file nor
        // the bad text may throw.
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
        // Holds the opening back until SetResult, so "one" and "two" are certain to be written
        // before the file can be opened.
        var opening = new TaskCompletionSource();
        var sink = FileLogSink.OpenAhead(path, opening.Task);
        var log = new Log();
        log.AddSink(sink);
        log.Info("one");
        log.Error("two");
        // Holds in both cases, because File.Exists is false for a directory too.
        Assert.False(File.Exists(path));

        opening.SetResult();
        // May arrive while the held lines are still being written out, yet must land after them.
        log.Info("three");
        sink.Dispose();

        // With no file to read, the case only shows that writing and disposing do not throw or
        // hang.
        if (!canOpen) return;
        var lines = File.ReadAllLines(path);
        // Cuts the 24 characters in front of the level, leaving the level padded to five
        // characters, a space and the message.
        Assert.Equal(["INFO  one", "ERROR two", "INFO  three"], lines.Select(l => l[24..]));
    }
}

public sealed class LogFileSquatterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-squat-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Squatter { NamedPipe, LinkToDevNull, Directory }

    /// <summary>
    /// Puts the squatter where the log should go and returns that path. The temporary folder takes
    /// it away again on disposal.
    /// </summary>
    private string Make(Squatter squatter)
    {
        var path = Path.Combine(_dir, "game.log");
        switch (squatter)
        {
            case Squatter.NamedPipe: Storage.Posix.MakeFifo(path); break;
            case Squatter.LinkToDevNull: File.CreateSymbolicLink(path, "/dev/null"); break;
            default: Directory.CreateDirectory(path); break;
        }
        return path;
    }

    /// <summary>
    /// Runs the act on a pool thread and fails the test after 30 seconds rather than letting it
    /// hang. Awaiting the finished task passes on its result or its exception.
    /// </summary>
    private static async Task<T> Returns<T>(Func<T> act)
    {
        // A pipe with no reader would hold the open for good.
        var task = Task.Run(act);
        Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(30))) == task, "opening the log did not return");
        return await task;
    }

    [Theory]
    [InlineData(Squatter.NamedPipe, "a named pipe")]
    [InlineData(Squatter.LinkToDevNull, "a character device")]
    [InlineData(Squatter.Directory, "a directory")]
    public async Task A_log_file_that_must_open_refuses_anything_but_a_file(Squatter squatter, string what)
    {
        var path = Make(squatter);

        // The exception is caught inside the act and returned as a value, so Returns only has to
        // judge whether the opening came back.
        var error = await Returns(() => Record.Exception(() => new FileLogSink(path).Dispose()));

        var refused = Assert.IsType<NotRegularFileException>(error);
        Assert.Equal($"not a regular file (it is {what})", refused.Message);
    }

    [Theory]
    [InlineData(Squatter.NamedPipe, "a named pipe")]
    [InlineData(Squatter.LinkToDevNull, "a character device")]
    [InlineData(Squatter.Directory, "a directory")]
    public async Task A_log_file_opened_ahead_says_once_why_it_is_left_alone_and_lets_the_program_end(Squatter squatter, string what)
    {
        var path = Make(squatter);
        var said = new List<string>();

        await Returns(() =>
        {
            // The message may come from another thread than the test's, so the list is locked
            // while it is added to.
            var sink = FileLogSink.OpenAhead(path, line => { lock (said) said.Add(line); });
            sink.Write(LogLevel.Info, "a line");
            sink.Dispose();
            return sink;
        });

        var line = Assert.Single(said);
        Assert.Equal($"The log file '{path}' is not a regular file (it is {what}); it is left alone and the log goes to the console only", line);
        // The squatter must survive: a directory is still there, and below, the link still points
        // where it did rather than being replaced by a file.
        Assert.Equal(squatter == Squatter.Directory, Directory.Exists(path));
        if (squatter == Squatter.LinkToDevNull) Assert.Equal("/dev/null", new FileInfo(path).LinkTarget);
    }
}
