using System.Buffers.Binary;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Tests.GamePlay;

namespace TransitDrive.Game.Tests.Replays;

/// <summary>Replay files from outside: whatever their bytes, reading one gives a recording or one <see cref="ReplayFileException"/>.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class ReplayFileTests
{
    private static byte[] RealFile()
    {
        using var run = new GamePlayRun(1, autopilot: true);
        run.RunToEnd(30f);
        return ReplayFile.Write(LastAttempt.For(run.Runtime).Recording!);
    }

    [Fact]
    public void A_file_cut_short_anywhere_is_refused_and_never_read_past()
    {
        var bytes = RealFile();
        for (var n = 0; n < bytes.Length; n++)
        {
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes.AsSpan(0, n), "cut"));
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.Equal(bytes, ReplayFile.Write(ReplayFile.Read(bytes)));
    }

    [Fact]
    public void Any_changed_byte_gives_a_recording_or_one_refusal()
    {
        var bytes = RealFile();
        var random = new Random(3);
        var stepped = 0;
        for (var round = 0; round < 3000; round++)
        {
            var copy = (byte[])bytes.Clone();
            var at = round < 400 ? round : random.Next(copy.Length);
            copy[at] = (byte)random.Next(256);
            try
            {
                var r = ReplayFile.Read(copy);
                Assert.InRange(r.Frames.Count, 0, ReplayFile.MaxFrames);
                // One whose header changed, yet reads, still steps to its last frame without a throw.
                if (at < 160 && stepped++ < 12)
                {
                    using var replay = new ReplaySimulation(r);
                    replay.RunToEnd();
                    Assert.True(replay.AtEnd);
                }
            }
            catch (ReplayFileException)
            {
            }
        }
    }

    public static TheoryData<string> TooMuchWork() => ["fine steps", "long", "fast"];

    /// <summary>Well-formed, yet a file that would keep a replay stepping for long is refused as it is read.</summary>
    [Theory]
    [MemberData(nameof(TooMuchWork))]
    public void A_file_asking_for_more_steps_than_any_attempt_takes_is_refused(string how)
    {
        var r = ReplayFile.Read(RealFile());
        switch (how)
        {
            case "fine steps":
                r.Clock = r.Clock with { FixedDeltaTime = 0.001f };
                break;
            case "long":
                // Over an hour of game time in frames of a thirtieth of a second.
                while (r.Frames.Count < 130_000) r.Frames.Add(new ReplayFrame(1f / 30f, 1f));
                break;
            case "fast":
                r.Frames[^1] = r.Frames[^1] with { TimeScale = 100f };
                break;
        }

        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(ReplayFile.Write(r)));
    }

    public static TheoryData<string, int> Counts() => new()
    {
        // Counts that claim more than the file holds, or than a replay may step.
        { "frames", int.MaxValue },
        { "frames", -1 },
        { "frames", ReplayFile.MaxFrames + 1 },
        { "events", int.MaxValue },
        { "events", 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_past_the_file_or_the_bound_is_refused_before_anything_is_allocated(string what, int count)
    {
        var bytes = RealFile();
        var at = what == "frames" ? FrameCountOffset(bytes) : bytes.Length - 4 - 5 * ReplayFile.Read(bytes).Events.Count;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), count);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes, what));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < bytes.Length + 64 * 1024);
    }

    /// <summary>The frame count follows the header, whose size a file with no frames shows.</summary>
    private static int FrameCountOffset(byte[] real)
    {
        var r = ReplayFile.Read(real);
        r.Frames.Clear();
        r.Inputs.Clear();
        r.Events.Clear();
        r.EndFrame = -1;
        return ReplayFile.Write(r).Length - 12;
    }
}
