/*
 * Saves, spoils and reloads ghost files of level 3 in a temporary folder, then checks what comes
 * back, what is left in the folder and what was logged. Run builds a sample, Spoil encodes one and
 * damages it, and Same compares two runs by value. The sink is attached to the log in the
 * constructor, so the counted lines are those of one test's own calls. The last test needs no
 * file: it asks a run for poses between, before and after its samples.
 */
using System.Buffers.Binary;
using TransitDrive.Engine.Logging;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>A level's best run on disk: round trips, hostile files refused and set aside, writers that never tear it.</summary>
public sealed class GhostFileTests : IDisposable
{
    private readonly TestFolder _dir = new("td-ghost-");
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public GhostFileTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File(GhostFile.FileName(3));

    /// <summary>
    /// The six numbers of a pose differ from one another, so swapped fields would show in a round
    /// trip. Pose 10, for instance, is 15, -190, -100 followed by 7, -191, -105.
    /// </summary>
    private static GhostRun Run(float timeLeft, int poses = 50, VehicleKind kind = VehicleKind.TrailerTruck) =>
        new(3, kind, 2, timeLeft, 0.1f,
            [.. Enumerable.Range(0, poses).Select(i => new GhostPose(i * 1.5f, -200f + i, i * 7f - 170f, i * 1.5f - 8f, -201f + i, i * 7f - 175f))]);

    private static void Same(GhostRun a, GhostRun b)
    {
        Assert.Equal((a.Level, a.Kind, a.LoadVariant, a.TimeLeft, a.SampleSeconds), (b.Level, b.Kind, b.LoadVariant, b.TimeLeft, b.SampleSeconds));
        // The poses stand outside the tuple because Assert.Equal compares two sequences element by
        // element, while a tuple would compare the lists as objects.
        Assert.Equal(a.Poses, b.Poses);
    }

    [Fact]
    public void A_saved_run_reads_back_the_same_and_leaves_no_temp_file()
    {
        var run = Run(41.25f);
        Assert.True(GhostFile.Save(FilePath, run, _log));
        Same(run, GhostFile.Load(FilePath, 3, _log)!);
        Assert.Equal([FilePath], Directory.GetFiles(_dir.Path));
        Assert.Empty(_lines.Messages);
    }

    [Fact]
    public void A_saved_run_replaces_the_one_on_disk_only_when_it_has_more_time_left()
    {
        Assert.True(GhostFile.Save(FilePath, Run(30f), _log));
        Assert.False(GhostFile.Save(FilePath, Run(20f), _log));
        // A tie keeps the run already there: 30 seconds with 9 poses loses to 30 seconds with 50,
        // and the pose count read back tells which of them is on disk.
        Assert.False(GhostFile.Save(FilePath, Run(30f, poses: 9), _log));
        Assert.Equal(50, GhostFile.Load(FilePath, 3, _log)!.Poses.Count);
        Assert.True(GhostFile.Save(FilePath, Run(30.5f, poses: 9), _log));
        Assert.Equal(9, GhostFile.Load(FilePath, 3, _log)!.Poses.Count);
    }

    /// <summary>Each a file the game may find: cut short, spoilt, of another version or level, or claiming more than it holds.</summary>
    public static TheoryData<string> Hostile() =>
    [
        "empty", "header only", "cut in a pose", "one byte more", "not a ghost file", "version 2", "another level",
        "no such vehicle", "no poses", "a billion poses", "NaN pose", "endless pose", "negative time left", "zero step",
        "too large", "text",
    ];

    private static byte[] Spoil(string how)
    {
        var good = GhostFile.Encode(Run(30f));
        // The span is a view over the same array, so a write through it changes the bytes returned
        // after the switch. Cases that change the length return an array of their own. The offsets
        // used below follow the header: version at 4, level at 8, vehicle at 12, time left at 20,
        // sample step at 24 and pose count at 28.
        var s = good.AsSpan();
        switch (how)
        {
            case "empty": return [];
            case "header only": return good[..GhostFile.HeaderBytes];
            case "cut in a pose": return good[..(good.Length - 5)];
            case "one byte more": return [.. good, 0];
            case "not a ghost file": s[0] = (byte)'X'; break;
            case "version 2": BinaryPrimitives.WriteInt32LittleEndian(s[4..], 2); break;
            case "another level": BinaryPrimitives.WriteInt32LittleEndian(s[8..], 4); break;
            case "no such vehicle": BinaryPrimitives.WriteInt32LittleEndian(s[12..], 7); break;
            case "no poses": BinaryPrimitives.WriteInt32LittleEndian(s[28..], 0); break;
            case "a billion poses": BinaryPrimitives.WriteInt32LittleEndian(s[28..], 1_000_000_000); break;
            // The bad number is the first float of pose 40 out of 50, so a check of the first
            // poses alone would miss it.
            case "NaN pose": BinaryPrimitives.WriteSingleLittleEndian(s[(GhostFile.HeaderBytes + 40 * GhostFile.PoseBytes)..], float.NaN); break;
            case "endless pose": BinaryPrimitives.WriteSingleLittleEndian(s[(GhostFile.HeaderBytes + 4)..], float.PositiveInfinity); break;
            case "negative time left": BinaryPrimitives.WriteSingleLittleEndian(s[20..], -1f); break;
            case "zero step": BinaryPrimitives.WriteSingleLittleEndian(s[24..], 0f); break;
            case "too large": return new byte[GhostFile.MaxFileBytes + 1];
            case "text": return "{\"level\": 3}"u8.ToArray();
        }
        return good;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void An_unreadable_file_is_set_aside_with_one_line_and_the_next_best_run_takes_its_place(string how)
    {
        var spoilt = Spoil(how);
        File.WriteAllBytes(FilePath, spoilt);

        Assert.Null(GhostFile.Load(FilePath, 3, _log));

        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, GhostFile.FileName(3) + ".corrupt-*"));
        // The bytes set aside must equal the spoilt ones exactly: the file is moved, not repaired
        // or cut.
        Assert.Equal(spoilt, File.ReadAllBytes(aside));
        var line = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("could not be read", line.Message);
        Assert.Contains(aside, line.Message);

        // The spoilt bytes mostly come from a run with 30 seconds left, yet 5 seconds is enough
        // now, because no readable best stands in the way.
        Assert.True(GhostFile.Save(FilePath, Run(5f), _log));
        Assert.Equal(5f, GhostFile.Load(FilePath, 3, _log)!.TimeLeft);
    }

    [Fact]
    public void Something_other_than_a_file_there_is_left_alone()
    {
        Directory.CreateDirectory(FilePath);
        Assert.Null(GhostFile.Load(FilePath, 3, _log));
        Assert.False(GhostFile.Save(FilePath, Run(30f), _log));
        Assert.True(Directory.Exists(FilePath));
        // The refused load and the refused save may leave one message between them, not one each.
        Assert.Single(_lines.Messages);
    }

    [Fact]
    public void Two_games_writing_the_same_file_at_once_leave_one_whole_run()
    {
        // Each writer's runs beat the last on disk now and then, so both keep replacing the file.
        var runs = new[] { Run(10f, poses: 400), Run(10f, poses: 3, kind: VehicleKind.Bus) };
        // Both writers offer 10, 11 and so on up to 69 seconds, and a run that does not beat the
        // one on disk is refused. Who wins each round depends on timing, so the test accepts
        // either run at the end, but only a whole one.
        Parallel.For(0, 2, w =>
        {
            var log = new Log();
            for (var i = 0; i < 60; i++)
            {
                var r = runs[w];
                var better = new GhostRun(r.Level, r.Kind, r.LoadVariant, 10f + i, r.SampleSeconds, [.. r.Poses]);
                GhostFile.Save(FilePath, better, log);
                // Decoding the bytes directly makes a torn file fail here with its reason, where
                // Load would move it aside and carry on.
                var read = GhostFile.Decode(File.ReadAllBytes(FilePath), 3, out var reason);
                Assert.True(read is not null, reason);
            }
        });
        var kept = GhostFile.Load(FilePath, 3, _log)!;
        Assert.Contains(kept.Poses.Count, new[] { 400, 3 });
        Assert.Equal([FilePath], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void The_run_between_its_poses_moves_in_straight_steps_and_holds_at_its_ends()
    {
        GhostPose[] poses = [new(0f, 0f, 170f), new(2f, 4f, -170f)];
        var run = new GhostRun(1, VehicleKind.Bus, 0, 1f, 0.1f, poses);
        Assert.Equal(poses[0], run.PoseAt(-1f));
        Assert.Equal(poses[1], run.PoseAt(5f));
        // 0.05 seconds is half the 0.1 second step, so X is midway from 0 to 2 and Z midway from 0
        // to 4. A plain average of the yaws 170 and -170 would give 0 and turn the vehicle the
        // wrong way.
        var half = run.PoseAt(0.05f);
        Assert.Equal((1f, 2f), (half.X, half.Z));
        // The short way round, through south.
        Assert.Equal(180f, half.Yaw, 0.01f);
    }
}
