/*
 * Lets the autopilot drive levels from the start to a result and checks the outcome, the coins and
 * what is saved. Each test makes a GamePlayRun with the autopilot on and advances it until the
 * session has a result or the time allowed runs out; in the latter case the result stays null and
 * the test fails. The default, careful and guided styles are each tried on every level, and the
 * last two must also keep time in hand and stay below a share of the top speed. Single levels are
 * then used to look at the saved values and at the passengers.
 */
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// Constants.obstacleHitCount is static, so a level played in parallel could add its hits to this
/// one's count; sharing a collection prevents that.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class AutopilotLevelTests
{
    /// <summary>
    /// Numbers run from 1 to TOTAL_LEVELS, as the result reports them; the tests subtract one for
    /// the catalogue and the run.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Constants.TOTAL_LEVELS; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_completes_the_level_within_its_time_limit(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true);
        var level = LevelCatalog.Get(number - 1);
        // The limit plus the bonuses it could collect, plus the end sequence: beyond that something is stuck.
        var result = run.RunToEnd(level.TimeLimit + 25f * level.TimeBonuses.Count + 10f);

        Assert.NotNull(result);
        Assert.True(result.Completed, $"{result.Line}; hits {Constants.obstacleHitCount}");
        Assert.Equal(number, result.Level);
        // The limit reported is the catalogue's own, not one raised by time bonuses picked up on
        // the way.
        Assert.Equal(level.TimeLimit, result.Limit);
        Assert.True(result.Remaining > 0, result.Line);
        // No obstacle touched, and a drop-off is no hit.
        Assert.Equal(0, Constants.obstacleHitCount);
        // A completion pays 100, each group's drop-off 25 more.
        Assert.Equal(100 + 25 * level.PassengerGroups.Count, result.Coins);
    }

    [Fact]
    public void When_the_result_is_out_the_saves_on_disk_already_hold_it()
    {
        using var run = new GamePlayRun(0, autopilot: true);
        var path = run.Runtime.Preferences.FilePath;
        (int Cash, int Unlocked)? onDisk = null;
        // What a process killed at the result line would find on its next start.
        run.Session!.Finished += _ =>
        {
            // Reads the file itself, inside the event, and not the preferences object: values held
            // only in memory, or saved after the event, do not count.
            using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            // A key missing from the file reads as 0, so a value not yet saved shows up as a wrong
            // number and not as an exception.
            int Read(string key) => saved.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            onDisk = (Read(Constants.PrefKeys.Cash), Read(Constants.kKEYMaxUnlockedLvl));
        };

        var result = run.RunToEnd(120f);

        Assert.NotNull(result);
        Assert.True(result.Completed, result.Line);
        // Had the event never come, onDisk would still be null and this comparison would fail.
        Assert.Equal((result.Coins, result.Unlocked), onDisk);
        Assert.Equal(1, result.Unlocked);
    }

    /// <summary>
    /// The measure of fairness: driving as a careful person would, from fresh preferences, every
    /// level is completed with at least a tenth of its time limit left, without touching an obstacle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_careful_autopilot_completes_the_level_with_a_tenth_of_its_time_left(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true, style: AutopilotStyle.Careful);
        var level = LevelCatalog.Get(number - 1);
        var controller = run.Level.Controller;
        var topSpeed = 0f;
        // The same allowance as in the first test, turned into frames: a limit of 60 s with two
        // bonuses gives 60 + 50 + 10 = 120 s. The loop runs frame by frame because the top speed
        // has to be sampled on the way.
        var frames = (int)((level.TimeLimit + 25f * level.TimeBonuses.Count + 10f) / GamePlayRun.FrameSeconds);
        for (var i = 0; i < frames && run.Session!.Result is null; i++)
        {
            run.Frames(1);
            topSpeed = MathF.Max(topSpeed, controller.SpeedKmh);
        }
        var result = run.Session!.Result;

        Assert.NotNull(result);
        Assert.True(result.Completed, $"{result.Line}; hits {Constants.obstacleHitCount}");
        // With a limit of 60 s at least 6 s must be left.
        Assert.True(result.Remaining >= 0.1f * level.TimeLimit, $"only {result.Remaining} s of {level.TimeLimit} left: {result.Line}");
        Assert.Equal(0, Constants.obstacleHitCount);
        // Shows that the time was kept by careful driving and not by speed; the extra 0.5 km/h
        // allows for a slight overshoot.
        Assert.True(topSpeed <= controller.MaxSpeedKmh * AutopilotDriver.CarefulSpeedShare + 0.5f, $"drove at {topSpeed:0.0} km/h");
    }

    /// <summary>
    /// Driving from what the screen shows alone (the map's route, the arrow, the painted bays and
    /// signs), as carefully, every level is completed with a tenth of its time left: what a player
    /// is shown is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_guided_autopilot_completes_the_level_with_a_tenth_of_its_time_left(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true, style: AutopilotStyle.Guided);
        var level = LevelCatalog.Get(number - 1);
        // Checked before driving: with either reference set, the driver could use positions the
        // screen does not show, and finishing would say nothing about the guidance.
        Assert.Null(run.Level.Autopilot!.Level);
        Assert.Null(run.Level.Autopilot.Objects);
        var controller = run.Level.Controller;
        var topSpeed = 0f;
        var frames = (int)((level.TimeLimit + 25f * level.TimeBonuses.Count + 10f) / GamePlayRun.FrameSeconds);
        for (var i = 0; i < frames && run.Session!.Result is null; i++)
        {
            run.Frames(1);
            topSpeed = MathF.Max(topSpeed, controller.SpeedKmh);
        }
        var result = run.Session!.Result;
        // Used only in the failure message, to tell where the vehicle ended up.
        var v = run.Level.Vehicle.Transform.Position;

        Assert.NotNull(result);
        Assert.True(result.Completed, $"{result.Line}; hits {Constants.obstacleHitCount}; at ({v.X:0.0}, {v.Z:0.0})");
        Assert.True(result.Remaining >= 0.1f * level.TimeLimit, $"only {result.Remaining} s of {level.TimeLimit} left: {result.Line}");
        Assert.Equal(0, Constants.obstacleHitCount);
        Assert.True(topSpeed <= controller.MaxSpeedKmh * AutopilotDriver.CarefulSpeedShare + 0.5f, $"drove at {topSpeed:0.0} km/h");
    }

    [Fact]
    public void From_fresh_preferences_completing_level_1_pays_and_unlocks_level_2()
    {
        using var run = new GamePlayRun(0, autopilot: true);
        var result = run.RunToEnd(120f);

        Assert.NotNull(result);
        Assert.True(result.Completed, result.Line);
        Assert.True(result.Coins >= 100, result.Line);
        // Counted from 0, so 1 stands for level 2.
        Assert.Equal(1, result.Unlocked);
        // The keys are written out here and not taken from the constants, so renaming a stored
        // key, which would lose players' saves, fails this test.
        Assert.Equal(result.Coins, run.Runtime.Preferences.GetInt("CASH"));
        Assert.Equal(1, run.Runtime.Preferences.GetInt("kKEYMaxUnlockedLvl"));
        // Anchored at both ends, so an added, dropped or reordered field in the result line fails.
        Assert.Matches(@"^result level=1 outcome=complete limit=\d+ remaining=\d+ coins=\d+ unlocked=1$", result.Line);
    }

    [Fact]
    public void Passengers_board_and_alight_on_the_way()
    {
        // Picks the first level with passengers, so the test does not depend on a fixed number;
        // First throws if the catalogue has none.
        var number = 1 + Enumerable.Range(0, Constants.TOTAL_LEVELS).First(k => LevelCatalog.Get(k).PassengerGroups.Count > 0);
        using var run = new GamePlayRun(number - 1, autopilot: true);
        var group = run.Level.Objects.Groups[0];
        var boarded = false;
        // At most 7,200 frames; a run that is still going then has no result and fails at the last
        // assertion.
        for (var i = 0; i < 60 * 120 && run.Session!.Result is null; i++)
        {
            run.Frames(1);
            // Latched, because the seats are empty again after the drop-off and a look at the end
            // alone would miss the ride.
            boarded |= run.Level.Passengers.sittingPassengers[0].ActiveSelf;
        }

        Assert.True(boarded, "the passengers never took their seats");
        Assert.True(group.Arrived.ActiveSelf, "the passengers never got off at their drop-off");
        Assert.True(run.Session!.Result?.Completed);
    }
}
