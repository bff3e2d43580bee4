/*
 * Checks the Firebase and Flurry clients through the records they leave in an AnalyticsEventLog,
 * which keeps recent entries in memory and, given a path, also writes one JSON line per entry.
 * Accepted and refused calls are both recorded, a refusal with its reason. The Firebase half
 * covers name rules and the mapping of arbitrary names onto them; the Flurry half covers start
 * order and key masking. The remaining tests make the file unwritable in several ways and expect
 * the memory records to survive with a single log line.
 */
using System.Text.Json;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Platform.Analytics;

namespace TransitDrive.Sdk.Tests.Analytics;

/// <summary>The Flurry-like and Firebase-like stand-ins and their records.</summary>
public sealed class AnalyticsClientTests : IDisposable
{
    private const string Key = "CLEARFLURRYKEY123456";

    private readonly string _dir = Directory.CreateTempSubdirectory("td-analytics-clients-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passing test into a failure, so an
        // IOException is dropped.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The "nested" folder is not created here, so a test that writes to this path also shows that
    /// the event log makes missing folders.
    /// </summary>
    private string FileIn(string name) => Path.Combine(_dir, "nested", name);

    /// <summary>
    /// The last name is exactly 40 characters, the longest allowed; the 41-character one in the
    /// next table is refused.
    /// </summary>
    [Theory]
    [InlineData("level_5_complete")]
    [InlineData("A")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghij")]
    public void Firebase_keeps_names_within_its_rules(string name) => Assert.Null(FirebaseEventNames.Violation(name));

    /// <summary>
    /// The first character must be an unaccented letter, so "événement" is refused for its start
    /// and not for its other characters. "firebase_open" is well formed and fails on its prefix
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("", "empty name")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghijk", "name longer than 40 characters")]
    [InlineData("5_level", "name does not start with a letter")]
    [InlineData("_level", "name does not start with a letter")]
    [InlineData("GameLaunch_com.example.app", "name holds characters other than letters, digits and '_'")]
    [InlineData("rate us", "name holds characters other than letters, digits and '_'")]
    [InlineData("événement", "name does not start with a letter")]
    [InlineData("firebase_open", "name uses the reserved prefix 'firebase_'")]
    [InlineData("ga_x", "name uses the reserved prefix 'ga_'")]
    public void Firebase_drops_names_outside_its_rules(string name, string reason)
    {
        Assert.Equal(reason, FirebaseEventNames.Violation(name));

        // A refused event returns false yet still leaves a record, so the drop and its reason can
        // be seen afterwards.
        var client = new FirebaseAnalyticsClient(new AnalyticsEventLog(null));
        Assert.False(client.LogEvent(name));
        var record = Assert.Single(client.Records.Recent);
        Assert.Equal((name, false, reason), (record.Name, record.Accepted, record.Reason));
    }

    /// <summary>
    /// Characters outside the rules become '_', then "e_" goes in front if the start or prefix is
    /// not allowed, then the result is cut to 40. "événement" turns into "_v_nement" and then
    /// "e__v_nement". The 41-character name starting with 1 grows to 43 with its prefix and loses
    /// its last three letters.
    /// </summary>
    [Theory]
    [InlineData("GameLaunch_com.example.app", "GameLaunch_com_example_app")]
    [InlineData("level_5_complete", "level_5_complete")]
    [InlineData("9lives", "e_9lives")]
    [InlineData("_x", "e__x")]
    [InlineData("google_thing", "e_google_thing")]
    [InlineData("événement", "e__v_nement")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghijKLMN", "abcdefghijabcdefghijabcdefghijabcdefghij")]
    [InlineData("1abcdefghijabcdefghijabcdefghijabcdefghij", "e_1abcdefghijabcdefghijabcdefghijabcdefg")]
    [InlineData("", "")]
    public void Firebase_mapping_gives_a_name_the_service_keeps(string name, string mapped)
    {
        Assert.Equal(mapped, FirebaseEventNames.ToServiceName(name));
        // An empty name stays empty, which is still a violation, so only non-empty names are
        // promised a valid result.
        if (name.Length > 0) Assert.Null(FirebaseEventNames.Violation(mapped));
    }

    [Fact]
    public void Flurry_start_and_events_are_recorded_with_the_key_masked_in_memory_file_and_log()
    {
        var path = FileIn("flurry.jsonl");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var client = new FlurryClient(new AnalyticsEventLog(path), log);

        // The order of these calls is the test: an event before the start is refused, the first
        // start wins, a second is refused even with the same key and settings, and an empty event
        // name is refused after the start. The name with dots passes, as Flurry does not apply
        // Firebase's character rules.
        Assert.False(client.LogEvent("too_early"));
        Assert.True(new FlurryBuilder(client).WithCrashReporting(true).WithLogEnabled(true).WithLogLevel(FlurryLogLevel.Verbose).Build(Key));
        Assert.False(client.Start(new FlurryStartSettings(true, true, FlurryLogLevel.Verbose), Key));
        Assert.True(client.LogEvent("GameLaunch_com.example.app"));
        Assert.False(client.LogEvent(""));

        Assert.Equal(
        [
            ("event", "too_early", false, "not started", null),
            ("start", null, true, null, "CLEA…"),
            ("start", null, false, "already started", "CLEA…"),
            ("event", "GameLaunch_com.example.app", true, null, null),
            ("event", "", false, "empty name", null),
        ], client.Records.Recent.Select(r => (r.Kind, r.Name, r.Accepted, r.Reason, r.Key)));

        var fileLines = File.ReadAllLines(path);
        Assert.Equal(5, fileLines.Length);
        // The second line is the successful start, the first entry that carries a key.
        using (var first = JsonDocument.Parse(fileLines[1]))
        {
            Assert.Equal("flurry", first.RootElement.GetProperty("service").GetString());
            Assert.Equal("CLEA…", first.RootElement.GetProperty("key").GetString());
            Assert.EndsWith("Z", first.RootElement.GetProperty("time").GetString());
        }
        Assert.All(client.Records.Recent, r => Assert.Equal(DateTimeKind.Utc, r.Time.Kind));
        Assert.DoesNotContain(Key, File.ReadAllText(path));
        // Without this check the next one would pass on an empty list and prove nothing about
        // masking.
        Assert.NotEmpty(lines.Messages);
        Assert.DoesNotContain(lines.Messages, m => m.Contains(Key));
    }

    [Fact]
    public void Flurry_logs_nothing_of_its_own_unless_logging_is_on()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var client = new FlurryClient(new AnalyticsEventLog(null), log);

        new FlurryBuilder(client).WithLogEnabled(false).Build(Key);
        client.LogEvent("x");

        Assert.Empty(lines.Messages);
    }

    /// <summary>
    /// Eight characters or fewer show none of the key; from nine on, the first four are shown. Null
    /// and empty give an empty text without the ellipsis, so a missing key can be told from a
    /// hidden one.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("12345678", "…")]
    [InlineData("123456789", "1234…")]
    public void Keys_are_masked(string? key, string masked) => Assert.Equal(masked, AnalyticsKeyMask.Mask(key));

    [Fact]
    public void Records_keep_only_the_latest_in_memory_and_survive_an_unwritable_file()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        // A file where the folder should be: every write fails.
        var records = new AnalyticsEventLog(Path.Combine(blocker, "firebase.jsonl"), capacity: 2, log: log);
        var client = new FirebaseAnalyticsClient(records);

        // Each event is accepted although its write fails, so a broken file never reaches the
        // caller as a refusal.
        foreach (var name in new[] { "a", "b", "c" }) Assert.True(client.LogEvent(name));

        // With a capacity of 2, the third record pushes out the oldest, "a".
        Assert.Equal(["b", "c"], records.Recent.Select(r => r.Name));
        // Three failed writes give one error line, which keeps a lasting fault from filling the
        // log.
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Default_folder_follows_the_data_home_setting()
    {
        // The test process points XDG_DATA_HOME at a folder of its own; the fallbacks are the engine's tests'.
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME")!;
        // The variable has to be set for the test process, since Path.Combine throws on null.
        Assert.Equal(Path.Combine(dataHome, "transit-drive", "analytics"), AnalyticsEventLog.DefaultDirectory());
    }
}

/// <summary>
/// Covers a records path that exists but is not a regular file. The cases need a Unix-like system,
/// as they use a named pipe and a link to /dev/null.
/// </summary>
public sealed class AnalyticsRecordFileTests : IDisposable
{
    private readonly TransitDrive.Tests.Support.TestFolder _dir = new("td-analytics-squat-");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a character device")]
    public async Task Something_other_than_a_file_at_the_records_path_gets_one_line_and_the_records_stay_in_memory(string squatter, string what)
    {
        var path = _dir.File("flurry.jsonl");
        // Writes to /dev/null succeed and vanish, so no failed write would reveal this case; the
        // log has to look at what the path leads to.
        if (squatter == "pipe") TransitDrive.Tests.Support.Fifo.Make(path);
        else File.CreateSymbolicLink(path, "/dev/null");
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var records = new AnalyticsEventLog(path, log: log);

        // A pipe with no reader would hold the caller (the main thread) in the open for good.
        var adding = Task.Run(() =>
        {
            records.Add("flurry", "start", null, accepted: true);
            records.Add("flurry", "event", "GameLaunch", accepted: true);
        });
        // Waiting against a 30-second delay turns a blocked open into a failed test instead of a
        // hung run.
        Assert.True(await Task.WhenAny(adding, Task.Delay(TimeSpan.FromSeconds(30))) == adding, "adding a record did not return");

        Assert.Equal(["start", "event"], records.Recent.Select(r => r.Kind));
        var line = Assert.Single(lines.Messages);
        Assert.Equal($"Analytics records cannot be written to '{path}': not a regular file (it is {what})", line);
        // Whatever sits at the path must be left as it was, neither deleted nor replaced by a
        // regular file.
        if (squatter == "pipe") Assert.True(TransitDrive.Tests.Support.Fifo.IsFifo(path));
        else Assert.Equal("/dev/null", new FileInfo(path).LinkTarget);
    }
}
