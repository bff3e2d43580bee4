using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>The guided autopilot finds its way from the screen, whatever the level's data would have told it.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class GuidedAutopilotTests
{
    private const int FirstPassengers = 4;

    /// <summary>The level's data as a liar tells it: the stop 60 m further along, and no line to drive.</summary>
    private static LevelData Lie(LevelData real) => real with
    {
        PassengerGroups = [.. real.PassengerGroups.Select(g => g with { Stop = g.Stop with { Z = g.Stop.Z - 60f } })],
        Waypoints = [],
    };

    private static (AutopilotResult? Result, bool Boarded) Drive(GamePlayRun run, float seconds)
    {
        var boarded = false;
        var frames = (int)(seconds / GamePlayRun.FrameSeconds);
        for (var i = 0; i < frames && run.Session!.Result is null; i++)
        {
            run.Frames(1);
            boarded |= run.Level.Passengers.sittingPassengers[0].ActiveSelf;
        }
        return (run.Session!.Result, boarded);
    }

    [Theory]
    [InlineData(AutopilotStyle.Careful, false)]
    [InlineData(AutopilotStyle.Guided, true)]
    public void Told_a_lie_about_the_stop_only_the_guided_driver_still_finds_it(AutopilotStyle style, bool finds)
    {
        var real = LevelCatalog.Load();
        using var run = new GamePlayRun(FirstPassengers - 1, autopilot: true, levels: real, style: style, view: Lie);
        var (result, boarded) = Drive(run, real[FirstPassengers - 1].TimeLimit + 10f);

        Assert.Equal(finds, boarded);
        Assert.Equal(finds, result?.Completed ?? false);
    }

    [Fact]
    public void With_the_level_line_taken_out_of_the_scene_the_guided_driver_still_finds_the_stop_and_the_finish()
    {
        // The scene itself built without the line: the map then leads along the middle of the roads by
        // the shortest way, where the town's cars would meet the vehicle head on, so they stay away.
        var levels = LevelCatalog.Load().Select(l => l.Number == FirstPassengers ? l with { Waypoints = [], Route = [], Traffic = false } : l).ToArray();
        using var run = new GamePlayRun(FirstPassengers - 1, autopilot: true, levels: levels, style: AutopilotStyle.Guided);
        var (result, boarded) = Drive(run, levels[FirstPassengers - 1].TimeLimit + 10f);

        var v = run.Level.Vehicle.Transform.Position;
        Assert.True(boarded, $"the passengers never boarded: {result?.Line}, hits {Constants.obstacleHitCount}, at ({v.X:0.0}, {v.Z:0.0})");
        Assert.True(run.Level.Objects.Groups[0].Arrived.ActiveSelf, "the passengers never got off at their drop-off");
        Assert.True(result?.Completed, result?.Line);
    }

    /// <summary>
    /// Come to rest beside the stop's bay rather than in it (put there as the driver stops), the
    /// guided driver sees the sign stay yellow and edges along to the bay's middle, forwards or
    /// back, until the passengers board.
    /// </summary>
    [Theory]
    [InlineData(-7.6f)]
    [InlineData(7.6f)]
    public void Stopped_beside_the_bay_the_guided_driver_edges_into_it_until_the_sign_turns_green(float offset)
    {
        using var run = new GamePlayRun(FirstPassengers - 1, autopilot: true, style: AutopilotStyle.Guided);
        var pilot = run.Level.Autopilot!;
        for (var i = 0; i < 60 * 60 && pilot.State != AutopilotDriver.Phase.Holding; i++) run.Frames(1);
        Assert.Equal(AutopilotDriver.Phase.Holding, pilot.State);
        var v = run.Level.Vehicle.Transform;
        var p = v.Position + v.Forward * offset;
        v.SetPositionAndRotation(p, v.Rotation);

        var boarded = Drive(run, 40f).Boarded;
        Assert.True(boarded, $"the passengers never boarded; the vehicle stands at ({v.Position.X:0.0}, {v.Position.Z:0.0})");
    }
}
