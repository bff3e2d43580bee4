/*
 * Exercises PreferenceStore against real files in a temporary folder: round trips, files it cannot
 * use, failed writes, background saves and a writer process killed in mid-run. The usual proof is
 * to open a second store over the same path, because only a fresh store shows what reached the
 * disk. A log with a memory sink lets the tests count error lines as well. SaveSoon leaves the
 * writing to a background writer, so the tests that use it call Save, which waits, before they
 * look at the file.
 */
using System.Diagnostics;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder,
    /// a sink or a log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    /// <summary>
    /// The sink is attached before a test opens a store, so lines logged while a store is being
    /// opened are caught too.
    /// </summary>
    public PreferenceStoreTests() => _log.AddSink(_sink);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Evaluated afresh at each use, over what all stores of this test have logged so far; a count
    /// of one therefore covers the earlier steps as well.
    /// </summary>
    private IEnumerable<string> Errors => _sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ValuesSurviveANewStoreOverTheSameFile()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("coins", 120);
        store.SetInt("negative", int.MinValue);
        // Quotes, a line break and non-ASCII letters in a key must survive the escaping on the way
        // out and back.
        store.SetInt("odd \"key\"\n ü ✓", 7);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        var reopened = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(120, reopened.GetInt("coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(7, reopened.GetInt("odd \"key\"\n ü ✓"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(Errors);
        // A finished save leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void MissingKeysReadTheDefaultAndAMissingFileIsEmpty()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(-5, store.GetInt("nothing", -5));
        Assert.False(store.HasKey("nothing"));
        Assert.False(store.IsDirty);
        // Checks lines of every level: a first start without a file is not worth even a warning.
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteAll();
        // Works only if DeleteAll marks the store as changed; otherwise this save would write
        // nothing and the reopened store would still find both keys.
        store.Save();

        var reopened = new PreferenceStore(PrefsPath, _log);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void SavingWritesNothingWhenNothingChanged()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.Save();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 1);
        store.Save();
        // With the file gone, any write would show as a new file. Setting "a" to the value it
        // already has and deleting an absent key must both leave the store unchanged, so the save
        // after them writes nothing.
        File.Delete(PrefsPath);
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        store.Save();
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void AFailedSaveKeepsTheValuesAndRetries()
    {
        // A directory where the file should be makes every write fail without needing permissions.
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);
        var store = new PreferenceStore(blocked, _log);
        store.SetInt("a", 3);

        store.Save();
        // The second failure is the same as the first, so it must add no second error line.
        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("a"));
        Assert.Single(Errors, e => e.StartsWith("Could not save", StringComparison.Ordinal));

        Directory.Delete(blocked);
        // No value is set again before this save: it writes only because the failed ones left the
        // store dirty.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(3, new PreferenceStore(blocked, _log).GetInt("a"));
    }

    /// <summary>
    /// Each case fails in its own way: not JSON, cut off, a string, a fraction, a number above
    /// int.MaxValue (2147483647), an array instead of an object, and no content at all.
    /// </summary>
    [Theory]
    [InlineData("garbage \u0001\u0002 not json")]
    [InlineData("{\"coins\": 12, \"name\": ")]
    [InlineData("{\"coins\": \"12\"}")]
    [InlineData("{\"coins\": 1.5}")]
    [InlineData("{\"coins\": 99999999999}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsFromDefaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // Kept as bytes, so that the file set aside can be shown to be an exact copy of what was
        // there.
        var bytes = File.ReadAllBytes(PrefsPath);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("coins"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = Assert.Single(Errors);
        Assert.Contains(PrefsPath, error);
        // The one error line names both paths, so a player can find the old file again.
        Assert.Contains(aside, error);

        // The old file has been moved away, so the path is free and saving works as usual.
        store.SetInt("coins", 4);
        store.Save();
        Assert.Equal(4, new PreferenceStore(PrefsPath, _log).GetInt("coins"));
    }

    /// <summary>
    /// What can sit at the preferences path in place of a regular file.
    /// </summary>
    public enum Squatter { NamedPipe, LinkToDevZero, Directory }

    [Theory]
    [InlineData(Squatter.NamedPipe, "a named pipe")]
    [InlineData(Squatter.LinkToDevZero, "a character device")]
    [InlineData(Squatter.Directory, "a directory")]
    public async Task SomethingOtherThanAFileGetsOneLineAndTheRunsEarningsAreSavedOnceThePathTakesAFile(Squatter squatter, string what)
    {
        switch (squatter)
        {
            case Squatter.NamedPipe: Posix.MakeFifo(PrefsPath); break;
            case Squatter.LinkToDevZero: File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            default: Directory.CreateDirectory(PrefsPath); break;
        }

        // A pipe with no writer would hold the start for good, /dev/zero would fill the memory.
        var opening = Task.Run(() => new PreferenceStore(PrefsPath, _log));
        // WhenAny gives back whichever task ends first, so an open that hangs becomes a failed
        // assertion after 30 seconds and not a stuck test run.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) == opening, "opening the store did not return");
        var store = await opening;

        var line = Assert.Single(Errors);
        Assert.Contains($"'{PrefsPath}' is not a regular file ({"it is " + what})", line);
        Assert.False(store.HasKey("CASH"));
        // Only a regular file with bad content is set aside; these are left where they are when
        // the store opens.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));

        store.SetInt("CASH", 600);
        store.Save();
        // The first save already replaces the pipe or the link, and the final read of 600 proves a
        // real file stands there. A directory cannot be replaced that way, so the store stays
        // dirty until it is removed.
        if (squatter == Squatter.Directory)
        {
            store.Save();
            Assert.True(store.IsDirty);
            Directory.Delete(PrefsPath);
            store.Save();
        }
        Assert.False(store.IsDirty);
        Assert.Equal(600, new PreferenceStore(PrefsPath, _log).GetInt("CASH"));
    }

    /// <summary>Reads as a player's file does when another user's permissions keep it from this one (root reads anything).</summary>
    private static FileReadResult Denied(string path, int maxBytes) => new(FileReadStatus.Denied, [], "Permission denied");

    [Fact]
    public void AFileThatMayNotBeReadIsLeftAsItIsAndNeverWrittenOver()
    {
        File.WriteAllText(PrefsPath, "{\"CASH\": 500, \"kKEYMaxUnlockedLvl\": 6}");
        var bytes = File.ReadAllBytes(PrefsPath);

        // The reader passed in stands for the file system's refusal, so the case can be tested
        // even when the tests run as root.
        var store = new PreferenceStore(PrefsPath, _log, Denied);

        Assert.False(store.HasKey("CASH"));
        var line = Assert.Single(Errors);
        Assert.Contains($"'{PrefsPath}' cannot be read (Permission denied)", line);
        // NotSaving carries the reason and the path for as long as the store refuses to write.
        Assert.Contains("Permission denied", store.NotSaving);
        Assert.Contains(PrefsPath, store.NotSaving);

        // The run's own changes stay in memory: saving them would replace the player's progress.
        store.SetInt("CASH", 100);
        store.Save();
        store.Save();

        Assert.Equal(100, store.GetInt("CASH"));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
        // The file is alone in the folder: no copy was set aside and no temporary file was left.
        Assert.Equal([PrefsPath], Directory.GetFiles(_dir));
        // Still the line from opening; the two saves that were held back add none.
        Assert.Single(Errors);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileWithNoReadPermissionIsReadAsDenied()
    {
        // Root would read the file in spite of its mode, and the store would then load it normally
        // and save over it.
        Skip.If(Environment.IsPrivilegedProcess, "root reads a file whatever its permissions; the store's own handling is tested through its reader above");
        File.WriteAllText(PrefsPath, "{\"CASH\": 500}");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.NotNull(store.NotSaving);
        store.SetInt("CASH", 100);
        store.Save();
        // The test itself needs the permission back before it can read the file to compare it.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"CASH\": 500}", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        // The first three bytes are the UTF-8 byte order mark; the file is written as raw bytes so
        // that they are exactly what the store meets.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"CASH\": 500, \"kKEYMaxUnlockedLvl\": 3}"u8]);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(500, store.GetInt("CASH"));
        Assert.Equal(3, store.GetInt("kKEYMaxUnlockedLvl"));
        Assert.Empty(Errors);
        Assert.True(File.Exists(PrefsPath));
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("{\"CASH\": 5, \"\\ud800\": 1}")]
    public void AnOversizedOrUnreadableKeyFileIsSetAside(string content)
    {
        // Spaces before the closing brace keep the JSON valid, so size alone can be the reason for
        // refusal: the text is 11 characters more than MaxFileBytes. It is built here because an
        // attribute argument must be a constant. The other case has a lone surrogate as a key,
        // which is no valid string.
        if (content == "huge") content = "{\"CASH\": 5" + new string(' ', PreferenceStore.MaxFileBytes) + "}";
        File.WriteAllText(PrefsPath, content);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("CASH"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Single(Errors);
    }

    [Fact]
    public void ASaveThatKeepsFailingTheSameWayLogsOneLineThoughEachTryHasItsOwnTempFile()
    {
        // Nothing can be created under /proc, not even by root; the error names the temp file.
        var store = new PreferenceStore("/proc/self/transit-drive-prefs.json", _log);
        store.SetInt("CASH", 1);

        for (var i = 0; i < 5; i++) store.Save();

        Assert.True(store.IsDirty);
        // The messages differ in the name of the temp file, so the store cannot tell repeats by
        // comparing whole messages.
        Assert.Single(Errors);
    }

    [Fact]
    public async Task ABurstOfBackgroundSavesEndsWithTheLastOnDiskAndNeverGoesBack()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        // Only the reader task touches this list until it has been awaited, so it needs no lock.
        var seen = new List<int>();
        using var stop = new CancellationTokenSource();
        // A reader beside the writer: every file it finds, which must be whole, in the order it finds them.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                if (ReadN() is { } n) seen.Add(n);
        });
        for (var i = 1; i <= 2000; i++)
        {
            store.SetInt("n", i);
            // Seven keys take turns, so each save differs from the one before in more than "n".
            store.SetInt($"k{i % 7}", i);
            store.SaveSoon();
        }
        store.Save();
        Assert.False(store.IsDirty);
        stop.Cancel();
        // A half-written file would make the parse in ReadN throw, and awaiting the reader brings
        // that exception into the test.
        await reader;
        var onDisk = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(2000, onDisk.GetInt("n"));
        // The last seven rounds, 1994 to 2000, hit each remainder of 7 once: 1994 wrote k6, 1995
        // wrote k0 and 2000 wrote k5.
        Assert.All(Enumerable.Range(1994, 7), i => Assert.Equal(i, onDisk.GetInt($"k{i % 7}")));
        Assert.NotEmpty(seen);
        // Equal to its own sorted copy means the values never went down; repeats are allowed,
        // since the reader may find the same file twice.
        Assert.Equal(seen.Order(), seen);
        Assert.Empty(Errors);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>"n" as the file holds it now; null while there is no file yet.</summary>
    private int? ReadN()
    {
        string text;
        try
        {
            text = File.ReadAllText(PrefsPath);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        // Parsing fails on a cut-off text, so this doubles as the check that the file is whole.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("n").GetInt32();
    }

    [Fact]
    public async Task AWaitedSaveIsNeverOverwrittenByAnEarlierOneStillWithTheWriter()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs with the background writer, before it writes: it reports that the writer has begun,
        // then holds it there. The time limit keeps a failing test from leaving it held for good.
        store.BeforeBackgroundWrite = () =>
        {
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        store.SetInt("coins", 1);
        store.SaveSoon();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        // The writer holds the first values; the quit's save of later ones must stay.
        store.SetInt("coins", 2);
        // Runs on another thread because Save may wait for the held writer, which only this thread
        // lets go.
        var saving = Task.Run(store.Save);
        // Gives the save up to ten seconds to put its file down while the writer is held. If it
        // does, the release makes the write of coins 1 the later one, which must not replace coins
        // 2.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(PrefsPath) && DateTime.UtcNow < until) Thread.Sleep(5);
        release.Set();
        await saving;
        Assert.False(store.IsDirty);
        Assert.Equal(2, new PreferenceStore(PrefsPath, _log).GetInt("coins"));
    }

    [Fact]
    public void AFailedBackgroundSaveIsTriedAgainAtTheNextOne()
    {
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);
        var store = new PreferenceStore(blocked, _log);
        store.SetInt("a", 3);
        store.SaveSoon();
        // Waits for the writer, which failed; tries again, and fails the same way (one line).
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Single(Errors, e => e.StartsWith("Could not save", StringComparison.Ordinal));

        Directory.Delete(blocked);
        store.SaveSoon();
        // Waits for the background try before the result is checked.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(3, new PreferenceStore(blocked, _log).GetInt("a"));
    }

    /// <summary>
    /// Runs once with the writer saving in the foreground and once with the "background" argument
    /// passed to it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingAWriterAtAnyMomentNeverLeavesATornFile(bool background)
    {
        const int keys = 50;
        var helper = Path.Combine(AppContext.BaseDirectory, "helpers", "PrefsStress", "PrefsStress.dll");
        Assert.True(File.Exists(helper), $"helper not built at {helper}");

        var lastSeen = 0;
        for (var round = 0; round < 5; round++)
        {
            var (first, last) = RunAndKill(helper, keys, generations: 200, background);
            // Each round goes on from the file the last one left, so its first generation must lie
            // above what was read back then.
            Assert.True(first > lastSeen, $"round {round} started at generation {first}, after {lastSeen} was on disk");

            var store = new PreferenceStore(PrefsPath, _log);
            // All keys carry the number of the generation that wrote them. A file mixing two saves
            // would give two distinct values, and a lost key would add -1.
            var values = Enumerable.Range(0, keys).Select(k => store.GetInt($"key{k}", -1)).Distinct().ToArray();
            var value = Assert.Single(values);
            // Each line is printed after its save returned; the writer may have got further since.
            Assert.True(value >= last, $"round {round}: read generation {value}, but {last} had been saved");
            Assert.Empty(Errors);
            lastSeen = value;
        }
    }

    /// <summary>Runs the writer until it has done <paramref name="generations"/> saves, then kills it hard.</summary>
    private (int First, int Last) RunAndKill(string helper, int keys, int generations, bool background)
    {
        // The dotnet command sets this variable for the processes it starts; without it, dotnet is
        // looked up on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(helper);
        info.ArgumentList.Add(PrefsPath);
        info.ArgumentList.Add(keys.ToString());
        if (background) info.ArgumentList.Add("background");

        using var process = Process.Start(info)!;
        // Read alongside standard output, so the writer cannot block on a full error pipe; the
        // text goes into the failure message.
        var stderr = process.StandardError.ReadToEndAsync();
        int first = 0, last = 0;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                last = int.Parse(line);
                // Zero means nothing read yet. With a first line of 1 and 200 generations, the
                // loop ends at 201.
                if (first == 0) first = last;
                if (last - first >= generations) break;
            }
        }
        finally
        {
            process.Kill();
            // The writer must be gone before the caller opens the file, or it could still be
            // changing it.
            process.WaitForExit();
        }
        // Reached with too few lines when the writer ended by itself and ReadLine gave null.
        Assert.True(last - first >= generations, $"writer stopped early: {stderr.Result}");
        return (first, last);
    }
}

internal static partial class Posix
{
    public static void MakeFifo(string path)
    {
        // C# has no octal literals: 0x1B6 is octal 666, read and write for everyone, less what the
        // process's umask takes away.
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo '{path}' failed: {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError is what makes GetLastPInvokeError return the error of this call.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
