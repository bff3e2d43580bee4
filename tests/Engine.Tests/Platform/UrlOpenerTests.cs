/*
 * Checks which addresses UrlOpener accepts, in what form it passes them on, and that they cannot
 * turn into commands. Most tests use a recording launcher and a log kept in memory, so nothing is
 * really opened and both the address handed over and the error line can be read back. The last two
 * go further down, to the start info the system launcher builds and to a real launch.
 */
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Platform;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();
    private readonly RecordingUrlLauncher _launcher = new();

    public UrlOpenerTests() => _log.AddSink(_sink);

    /// <summary>
    /// Scheme and host become lower case, spaces and quotes are escaped, and a market address
    /// becomes the store's web page. Escapes already in the id stay as they are: %26 must not turn
    /// into an ampersand, which would start a new parameter.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/game", "https://example.com/game")]
    [InlineData("HTTP://Example.COM/a b?q=\"x\"", "http://example.com/a%20b?q=%22x%22")]
    [InlineData("market://details?id=com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("MARKET://details?id=a%20b%26c", "https://play.google.com/store/apps/details?id=a%20b%26c")]
    public void AcceptedAddressesReachTheLauncherNormalised(string url, string expected)
    {
        var opener = new UrlOpener(_log, _launcher);

        Assert.True(opener.Open(url));
        Assert.Equal([expected], _launcher.Opened);
        Assert.DoesNotContain(_sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_accepted_address_nothing_could_open_reports_the_failure()
    {
        _launcher.Fails = true;
        Assert.False(new UrlOpener(_log, _launcher).Open("https://example.com/game"));
        // The address still reached the launcher, so the false comes from the launch and not from
        // a refusal.
        Assert.Equal(["https://example.com/game"], _launcher.Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com/page")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("http://")]
    [InlineData("http:///path")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://search?q=games")]
    [InlineData("market://details?name=x")]
    [InlineData("market://details?id=")]
    public void OtherAddressesAreRefusedWithAnErrorLine(string url)
    {
        var opener = new UrlOpener(_log, _launcher);

        Assert.False(opener.Open(url));
        // A refusal happens before the launcher is called, and leaves exactly one line that quotes
        // the address as it was given.
        Assert.Empty(_launcher.Opened);
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Refused to open URL '{url}': ", line.Message);
    }

    [Theory]
    [InlineData("https://example.com/a;reboot")]
    [InlineData("https://example.com/?a=1|cat /etc/passwd")]
    [InlineData("https://example.com/$(touch /tmp/pwned)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/?a=1&b=2 & whoami")]
    [InlineData("https://example.com/'\"quoted\"'")]
    [InlineData("https://example.com/line\nrm -rf ~")]
    public void ShellMetacharactersStayInsideOneArgumentOfANonShellProgram(string url)
    {
        var opener = new UrlOpener(_log, _launcher);
        Assert.True(opener.Open(url));
        var handed = Assert.Single(_launcher.Opened);
        // Spaces, double quotes, backticks and line breaks are escaped by now. Others, such as a
        // semicolon, may remain, so the checks below matter as well.
        Assert.DoesNotContain(handed, c => c is ' ' or '"' or '`' or '\n');

        var info = SystemUrlLauncher.BuildStartInfo(handed);

        Assert.False(info.UseShellExecute);
        // Compared without the extension, so cmd.exe would be caught as cmd.
        Assert.DoesNotContain(Path.GetFileNameWithoutExtension(info.FileName), new[] { "sh", "bash", "cmd", "powershell", "pwsh" });
        Assert.Equal("", info.Arguments);
        // The address travels whole as the last entry of the argument list. The Arguments string,
        // which would be split on spaces and quotes, stays empty.
        Assert.Equal(handed, info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(new[] { "xdg-open", handed }, info.ArgumentList.Prepend(info.FileName));
    }

    [Fact]
    public void TheRealLauncherNeverRunsCommandsHiddenInTheAddress()
    {
        // A fresh name for each run, so a file left from an earlier one cannot fail the test. The
        // address tries to create it in three shell forms.
        var marker = Path.Combine(Path.GetTempPath(), $"url-opener-{Guid.NewGuid():N}");
        Assert.True(UrlOpener.TryNormalise($"https://127.0.0.1:9/$(touch {marker})`touch {marker}`;touch {marker}", out var target, out _));

        // Port 9 discards, so if an opener is installed it finds nothing to show.
        using (var process = new SystemUrlLauncher(_log).Start(target))
        {
            // Start may give no process, which the using accepts. An opener still running after
            // five seconds is killed with its children, so that it does not outlive the test.
            if (process != null && !process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
        }

        // Looked for only after the process has ended or been killed, which gives a hidden command
        // time to show itself.
        Assert.False(File.Exists(marker));
    }
}
