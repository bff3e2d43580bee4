using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Tests.GamePlay;

namespace TransitDrive.Game.Tests.Replays;

[Collection(LevelPlay.GameStateCollection.Name)]
public class ReplayTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Constants.TOTAL_LEVELS; n++) data.Add(n);
        return data;
    }

    /// <summary>The autopilot's attempt, recorded, and the recording as a file gives it back.</summary>
    private static (AutopilotResult Result, int Hits, Recording Recording) Attempt(int number, AutopilotStyle style = AutopilotStyle.Plain)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true, style: style);
        var level = LevelCatalog.Get(number - 1);
        var result = run.RunToEnd(level.TimeLimit + 25f * level.TimeBonuses.Count + 10f);
        Assert.NotNull(result);
        var recording = LastAttempt.For(run.Runtime).Recording;
        Assert.NotNull(recording);
        return (result, Constants.obstacleHitCount, ReplayFile.Read(ReplayFile.Write(recording)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_replay_of_the_autopilots_attempt_ends_as_the_attempt_did(int number)
    {
        var (attempt, hits, recording) = Attempt(number);

        using var replay = new ReplaySimulation(recording);
        var result = replay.RunToEnd();

        Assert.NotNull(result);
        Assert.Equal(attempt.Line, result.Line);
        Assert.Equal(hits, replay.Inside(() => Constants.obstacleHitCount));
        Assert.Equal(recording.EndFrame, replay.ResultFrame);
    }
}
