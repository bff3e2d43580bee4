using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public class ClassStateTests
{
    [Fact]
    public void After_a_level_the_one_reset_leaves_the_state_a_fresh_start_has()
    {
        // A level played with a bonus and hits leaves its marks on the class-wide state.
        using (var run = new GamePlay.GamePlayRun(levelIndex: 5, autopilot: true, vehicleNo: 2))
            run.Frames(600);
        timeController.inc = 40;

        Constants.ResetClassState();

        Assert.Equal((0, 0, 0, 0, 0), (Constants.gameMode, Constants.currentLevel, Constants.vehicleNo, Constants.timeCount, Constants.obstacleHitCount));
        Assert.Equal((100f, 100, 25), (timeController.time, timeController.timeI, timeController.inc));
    }
}
