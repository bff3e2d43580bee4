/*
 * Runs the game as a separate process to record attempts at levels and to play the files back, and
 * judges it by its exit code, its output and the files it leaves. Most tests record first, by
 * autopilot or by script, then replay the file and compare the single line starting with "result "
 * from both runs. The others cover attempts that never ended, files that are no valid replay and
 * options that do not go together. Each test that writes files does so in a temporary folder of
 * its own, and window tests are skipped without a display.
 */
using System.Buffers.Binary;
using StbImageSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

/// <summary>The command line's replays: an attempt recorded with --record plays back with --replay to the same result line.</summary>
public class ReplayCommandTests
{
    /// <summary>
    /// Empty lines are dropped and a carriage return is trimmed, so a closing line break does not
    /// count as a second line where a test asks for exactly one.
    /// </summary>
    private static string[] Lines(string text) =>
        [.. text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)];

    /// <summary>
    /// Fails on no result line and also on two, so a run that reports its attempt twice does not
    /// pass.
    /// </summary>
    private static string ResultLine(GameProcess.Result r) =>
        Assert.Single(Lines(r.Output), l => l.StartsWith("result ", StringComparison.Ordinal));

    /// <summary>The autopilot's attempt at a level, recorded; the file's path and the attempt's result line.</summary>
    private static (string File, string Line, int ExitCode) Record(string dir, int level, params string[] style)
    {
        var file = Path.Combine(dir, $"level{level}.tdr");
        // `style` follows directly after --autopilot, so "careful" is read together with that
        // option; an empty array leaves the option bare.
        var r = GameProcess.Run(["--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot", .. style,
            "--record", file, "--publisher", "off"], withDisplay: false, TimeSpan.FromSeconds(180));
        // The exit code is handed back rather than checked, since an attempt that fails its level
        // is still a valid recording. What must exist is the file.
        Assert.True(File.Exists(file), r.Output + r.Error);
        return (file, ResultLine(r), r.ExitCode);
    }

    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(9, new[] { "careful" })]
    [InlineData(15, new string[0])]
    public void A_recorded_attempt_replays_headless_to_the_same_result_line(int level, string[] style)
    {
        var dir = Directory.CreateTempSubdirectory("td-replay-").FullName;
        try
        {
            var (file, line, code) = Record(dir, level, style);

            // No level or autopilot is given here: what is played has to come from the file.
            var replay = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(120));

            Assert.Equal(line, ResultLine(replay));
            Assert.Equal(code, replay.ExitCode);
            Assert.True(replay.Error.Length == 0, replay.Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_players_attempt_prints_its_result_line_and_replays_to_it_and_the_file_is_all_that_is_left()
    {
        var dir = Directory.CreateTempSubdirectory("td-replay-").FullName;
        try
        {
            var file = Path.Combine(dir, "mine.tdr");
            // Recording must replace a file already at that path; if the old text stayed, the
            // replay below could not give the result line.
            File.WriteAllText(file, "an older file in the way");
            var script = Path.Combine(dir, "play.txt");
            // OK, a short drive, then standing still until the countdown runs out.
            File.WriteAllText(script, "waitfor OkButton 20\nclick OkButton\nhold Up 2\nhold Left 1\nwait 50\nquit\n");
            var attempt = GameProcess.Run(["--headless", "--level", "1", "--record", file, "--script", script, "--publisher", "off"],
                withDisplay: false, TimeSpan.FromSeconds(120));
            var line = ResultLine(attempt);
            // The script drives for about 3 seconds and then waits 50, which outlasts the limit of
            // 45, so the attempt ends by itself before `quit`.
            Assert.StartsWith("result level=1 outcome=failed limit=45 remaining=0 ", line);
            // The folder may hold only the recording and the script, which rules out a temporary
            // file left over from writing.
            Assert.Equal(["mine.tdr", "play.txt"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            var replay = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(60));

            Assert.Equal(line, ResultLine(replay));
            // A replayed attempt that failed its level exits with 1, even though the replay itself
            // worked.
            Assert.Equal(1, replay.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_attempt_left_before_its_end_is_written_and_its_replay_says_it_never_ended()
    {
        var dir = Directory.CreateTempSubdirectory("td-replay-").FullName;
        try
        {
            var file = Path.Combine(dir, "short.tdr");
            // --seconds stops the run after 6 seconds, while the level is still going, so there is
            // no result line but the recording must still be written.
            var attempt = GameProcess.Run(["--headless", "--level", "3", "--autopilot", "--record", file, "--seconds", "6", "--publisher", "off"],
                withDisplay: false, TimeSpan.FromSeconds(60));
            Assert.DoesNotContain("result ", attempt.Output);

            var replay = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(60));

            Assert.Equal(1, replay.ExitCode);
            Assert.Contains("the replay ends before its level did", Assert.Single(Lines(replay.Error)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void An_attempt_in_a_window_with_its_uneven_frames_replays_headless_to_the_same_result_line()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var folder = new TestFolder("td-replay-");
        var file = Path.Combine(folder.Path, "window.tdr");
        // Frames in a window vary in length from run to run, unlike the headless ones, so equal
        // result lines show that the replay follows the recorded timing and not its own.
        var attempt = GameProcess.Run(["--level", "1", "--autopilot", "--record", file, "--publisher", "off"], withDisplay: true,
            TimeSpan.FromSeconds(180));
        var line = ResultLine(attempt);

        var replay = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(60));

        Assert.Equal(line, ResultLine(replay));
    }

    [SkippableFact]
    public void In_a_window_the_replay_shows_the_levels_world_under_its_bar()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No X display (run ./test.sh, which starts Xvfb)");
        using var folder = new TestFolder("td-replay-");
        var (file, _, _) = Record(folder.Path, 2);
        var shot = Path.Combine(folder.Path, "replay.png");

        // Recorded headless but replayed in a window; the run ends after 240 frames and leaves the
        // screenshot that is examined below.
        var r = GameProcess.Run(["--replay", file, "--publisher", "off", "--frames", "240", "--screenshot", shot], withDisplay: true);

        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Between the readout and the bar lies the town: many colours, where a world not drawn is black.
        var colours = new HashSet<int>();
        // Samples every third pixel of a rectangle given in fractions of the picture, so it holds
        // at other window sizes. At 1280 by 720 it would span x 426 to 1023 and y 288 to 503,
        // about 14,400 samples.
        for (var y = image.Height * 2 / 5; y < image.Height * 7 / 10; y += 3)
            for (var x = image.Width / 3; x < image.Width * 4 / 5; x += 3)
            {
                var i = (y * image.Width + x) * 3;
                // Packs the three bytes into one number, so that the set counts distinct colours:
                // (255, 128, 0) becomes 0xFF8000.
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours where the town should be");
    }

    [Fact]
    public void A_retry_is_written_over_the_attempt_before_it()
    {
        using var folder = new TestFolder("td-replay-");
        var file = Path.Combine(folder.Path, "retry.tdr");
        var script = Path.Combine(folder.Path, "retry.txt");
        // The first attempt runs out of time; the retry is left after a short drive.
        File.WriteAllText(script, "waitfor OkButton 20\nclick OkButton\nwaitfor RetryButton 60\nclick RetryButton\n"
            + "waitfor OkButton 20\nclick OkButton\nhold Up 2\nquit\n");
        var attempt = GameProcess.Run(["--headless", "--level", "1", "--record", file, "--script", script, "--publisher", "off"],
            withDisplay: false, TimeSpan.FromSeconds(120));
        Assert.True(attempt.ExitCode == 0, attempt.Output + attempt.Error);
        // ResultLine accepts exactly one line, so this also proves that the abandoned retry
        // printed none.
        Assert.StartsWith("result level=1 outcome=failed", ResultLine(attempt));

        var replay = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(60));

        Assert.Equal(1, replay.ExitCode);
        // Exit code 1 would also come from replaying the failed first attempt; this message is
        // what shows that the file holds the unfinished retry.
        Assert.Contains("the replay ends before its level did", Assert.Single(Lines(replay.Error)));
    }

    /// <summary>
    /// The first value picks the case in the test's switch, the second is a part of the expected
    /// error line. A new kind needs a case there too, or no file is made.
    /// </summary>
    public static TheoryData<string, string> NotReplays() => new()
    {
        { "garbage", "is not a replay file" },
        { "empty", "is not a replay file" },
        { "version", "is a replay of version 7; this game plays version 1" },
        { "truncated", "ends early" },
        { "count", "ends early" },
        { "huge", "larger than 8 MiB" },
        { "directory", "cannot be read as a replay" },
    };

    [Theory]
    [MemberData(nameof(NotReplays))]
    public void A_file_that_is_no_replay_of_this_version_exits_2_with_one_line(string kind, string message)
    {
        var dir = Directory.CreateTempSubdirectory("td-replay-").FullName;
        try
        {
            var file = Path.Combine(dir, "bad.tdr");
            // Plays and records level 1 in the same folder, as level1.tdr beside bad.tdr. Being a
            // function, it costs a game run only in the cases that damage a real recording.
            byte[] Real() => File.ReadAllBytes(Record(dir, 1).File);
            switch (kind)
            {
                case "garbage": File.WriteAllText(file, "result level=1 outcome=complete\n"); break;
                case "empty": File.WriteAllBytes(file, []); break;
                case "version":
                    var v = Real();
                    // The version is a 16-bit little-endian number right after the 8 bytes of
                    // magic. All else stays valid, so only the version can be the reason for the
                    // refusal.
                    BinaryPrimitives.WriteUInt16LittleEndian(v.AsSpan(8), 7);
                    File.WriteAllBytes(file, v);
                    break;
                case "truncated":
                    var t = Real();
                    File.WriteAllBytes(file, t[..(t.Length / 2)]);
                    break;
                case "count":
                    // The frame count, right after the fixed-size header, claims far more than the file holds.
                    var c = Real();
                    // HeaderBytes adds up to 131, and the count is written there as 2,147,483,647.
                    // A change to the header's layout must be followed in that sum, or this would
                    // damage some other field.
                    BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(HeaderBytes), int.MaxValue);
                    File.WriteAllBytes(file, c);
                    break;
                case "huge":
                    // The inner block closes the file before the game is started on it.
                    using (var s = File.Create(file))
                    {
                        s.Write("TDREPLAY"u8);
                        // The right magic comes first, then the length is set to 9 MiB without
                        // writing the rest, so it is the size limit of 8 MiB that has to refuse
                        // it.
                        s.SetLength(9 * 1024 * 1024);
                    }
                    break;
                case "directory": Directory.CreateDirectory(file); break;
            }

            var r = GameProcess.Run(["--replay", file, "--headless"], withDisplay: false, TimeSpan.FromSeconds(60));

            // 2 stands apart from the 1 of a replay that ran but failed or never ended.
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(Lines(r.Error));
            Assert.Contains(message, line);
            Assert.DoesNotContain("result ", r.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Magic, version, the header's ints, floats and the clocks, then the end frame: where the frame count lies.</summary>
    private const int HeaderBytes = 8 + 2 + 3 * 4 + 1 + 4 + 4 + 3 * 4 + 2 * 4 + 4 + 4 + 4 + 5 * 4 + 3 * 8 + 4 + 2 * 8 + 4;

    [Theory]
    [InlineData(new[] { "--record", "x.tdr" }, "Option --record writes the attempt at a level")]
    [InlineData(new[] { "--replay", "x.tdr", "--level", "2" }, "Option --replay plays a recorded attempt")]
    [InlineData(new[] { "--replay" }, "Option --replay needs a value")]
    public void Replay_options_out_of_place_are_refused_with_exit_code_2(string[] args, string message)
    {
        // The tested options come last, so in the third row --replay ends the command line and has
        // no value to take. No x.tdr is made: the refusal has to be about the options.
        var r = GameProcess.Run(["--headless", .. args], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, Assert.Single(Lines(r.Error)));
    }
}
