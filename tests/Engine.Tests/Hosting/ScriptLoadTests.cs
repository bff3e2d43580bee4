/*
 * Checks how Script.Load treats files: anything but a regular file of bounded size is refused with
 * a message saying why, and a leading byte order mark is skipped. The files are made in a
 * temporary directory of the test's own.
 */
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Tests.Storage;

namespace TransitDrive.Engine.Tests.Hosting;

public sealed class ScriptLoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own directory and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("script-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/dev/zero", "not a regular file (it is a character device)")]
    [InlineData("fifo", "not a regular file (it is a named pipe)")]
    [InlineData("dir", "not a regular file (it is a directory)")]
    [InlineData("huge", "it is larger than 1048576 bytes")]
    [InlineData("missing", "no such file")]
    public void OnlyARegularFileOfBoundedSizeIsReadAsAScript(string what, string why)
    {
        var path = what.StartsWith('/') ? what : Path.Combine(_dir, what);
        if (what == "fifo") Posix.MakeFifo(path);
        if (what == "dir") Directory.CreateDirectory(path);
        // One step is 7 bytes, so 149797 of them make 1048579 bytes, 3 over the limit.
        if (what == "huge") File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 1\n", Script.MaxFileBytes / 7 + 1)));

        var loading = Task.Run(() => Script.Load(path));
        // Reading a pipe with no writer or an endless device could block for ever, so the load
        // runs on a task with a time limit. Waiting on the handle does not throw the task's
        // exception, which is left for the assertion below.
        Assert.True(((IAsyncResult)loading).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)), "loading did not return");

        var error = Assert.Throws<ScriptException>(() => loading.GetAwaiter().GetResult());
        Assert.Equal($"Cannot read script '{path}': {why}", error.Message);
    }

    [Fact]
    public void AByteOrderMarkIsNotAStep()
    {
        var path = Path.Combine(_dir, "bom.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "wait 2\nquit\n"u8]);

        var script = Script.Load(path);

        Assert.Equal([ScriptStepKind.Wait, ScriptStepKind.Quit], script.Steps.Select(s => s.Kind));
    }
}
