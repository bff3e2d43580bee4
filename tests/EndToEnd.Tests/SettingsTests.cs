/*
 * Copies the program's whole folder, puts a spoilt settings.json in the copy and starts the game
 * from there, so the installed settings are never touched.
 */
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>The settings file beside the program, spoilt: each is refused with exit code 2 and a line saying why.</summary>
public class SettingsTests
{
    public enum Spoilt { NewlineAfterTheAppId, Oversized, NamedPipe }

    [Theory]
    [InlineData(Spoilt.NewlineAfterTheAppId, "application identifier 'com.zarn.transitdrive\n' must be letters, digits, '.', '_' or '-'")]
    [InlineData(Spoilt.Oversized, "it is larger than 1048576 bytes")]
    [InlineData(Spoilt.NamedPipe, "not a regular file (it is a named pipe)")]
    public void Spoilt_settings_are_refused_with_exit_code_2(Spoilt spoilt, string reason)
    {
        using var copy = new TestFolder("td-e2e-program-");
        CopyFolder(Path.GetDirectoryName(GameProcess.ProgramPath)!, copy.Path);
        var settings = copy.File("settings.json");
        // Clears the path first, since a named pipe cannot be created where a file already stands.
        File.Delete(settings);
        switch (spoilt)
        {
            case Spoilt.NewlineAfterTheAppId:
                // In a raw string the \n stays a backslash and an n, a valid JSON escape; the line
                // break appears only once the game has parsed the value.
                File.WriteAllText(settings, """{ "AppIdentifier": "com.zarn.transitdrive\n" }""");
                break;
            // The padding alone is 2097152 bytes, twice the limit of 1048576 named in the message.
            case Spoilt.Oversized:
                // Valid JSON, but no settings file is two megabytes: read whole, a huge one took gigabytes.
                File.WriteAllText(settings, "{ \"AppVersion\": \"1.0\"" + new string(' ', 2 * 1024 * 1024) + "}");
                break;
            default:
                Fifo.Make(settings);
                break;
        }

        using var game = GameProcess.Start(["--headless", "--publisher", "off", "--frames", "1"], withDisplay: false,
            program: Path.Combine(copy.Path, Path.GetFileName(GameProcess.ProgramPath)));
        // Opening a pipe that has no writer can block for good, so the time limit matters most in
        // that case.
        var r = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(r.ExitCode == 2, r.Output + r.Error);
        // Compared whole, so nothing else may be printed as an error. Trim takes off only the
        // outer white space; the line break inside the quoted identifier stays.
        Assert.Equal($"transit-drive: bad settings: {settings}: {reason}", r.Error.Trim());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
