using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// A stop as a player meets it in the first passenger level: the painted bay is the zone, the cue
/// on the display leads up to it, and the ring shows the boarding while the bus stands in it.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class StopBayTests
{
    private const int FirstPassengerLevel = 4;

    /// <summary>Puts the bus, at rest and heading along the bay, with its middle at (along, across) from the bay's centre.</summary>
    private static void Place(GamePlayRun run, Pose bay, float along, float across = 0f)
    {
        var f = bay.Forward;
        var right = new Vector2(f.Y, -f.X);
        var p = new Vector2(bay.X, bay.Z) + f * along + right * across;
        var v = run.Level.Vehicle.Transform;
        v.SetPositionAndRotation(new Vector3(p.X, v.Position.Y, p.Y), bay.Rotation);
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    private static Color Tint(GameObject trigger) =>
        trigger.Transform.Find(LevelObjects.StopZoneName)!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;

    /// <summary>Anywhere on the paint counts, its ends and sides included; a little off it does not.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(6.5f, 0f, true)]
    [InlineData(-6.5f, 0f, true)]
    [InlineData(0f, -1.45f, true)]
    [InlineData(7.5f, 0f, false)]
    [InlineData(-7.5f, 0f, false)]
    [InlineData(0f, -2.1f, false)]
    public void Standing_with_the_middle_anywhere_on_the_painted_bay_boards_the_passengers(float along, float across, bool boards)
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        var group = run.Level.Objects.Groups[0];
        Assert.True(group.Waiting.ActiveSelf);
        Place(run, run.Level.Data.PassengerGroups[0].Stop, along, across);
        run.Frames(3 * 60);
        Assert.Equal(!boards, group.Waiting.ActiveSelf);
        Assert.Equal(boards, group.DropOff.ActiveSelf);
    }

    [Fact]
    public void The_display_leads_up_to_the_bay_says_to_slow_down_in_it_and_fills_a_ring_while_they_board()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        var feedback = run.Level.Feedback;
        var group = run.Level.Objects.Groups[0];
        var bay = run.Level.Data.PassengerGroups[0].Stop;

        // Far off, nothing; nearing, the bay and how far its near end is.
        Place(run, bay, -90f);
        run.Frames(3);
        Assert.Null(feedback.StopCue);
        Place(run, bay, -40f);
        run.Frames(3);
        Assert.Equal(DrivingFeedback.AheadText(dropOff: false, 40 - (int)(LevelObjects.StopLength / 2f)), feedback.StopCue);
        Assert.Contains("33 m", feedback.StopCue);
        Assert.False(feedback.StopRingShown);

        // In the bay at driving speed: told to slow down, no ring, the bay stays yellow.
        var body = run.Level.Vehicle.GetComponent<Rigidbody>()!;
        var forward = new Vector3(bay.Forward.X, 0f, bay.Forward.Y);
        Place(run, bay, -12f);
        var sawSlowDown = false;
        for (var frame = 0; frame < 150; frame++)
        {
            body.Velocity = forward * (25f / 3.6f);
            run.Frames(1);
            sawSlowDown |= feedback.StopCue == DrivingFeedback.BoardSlowDown;
            Assert.False(feedback.StopRingShown);
            Assert.Equal(VehicleTriggerHandler.MarkerIdle, Tint(group.StopTrigger) with { A = 255 });
        }
        Assert.True(sawSlowDown, "no slow-down cue while rolling through the bay");
        Assert.True(group.Waiting.ActiveSelf);

        // Standing in it: the bay turns green and the ring fills until they are on.
        Place(run, bay, 2f);
        run.Frames(12);
        Assert.Equal(DrivingFeedback.BoardStay, feedback.StopCue);
        Assert.True(feedback.StopRingShown);
        Assert.Equal(VehicleTriggerHandler.MarkerActive, Tint(group.StopTrigger) with { A = 255 });
        var early = feedback.StopRingFill;
        run.Frames(20);
        var later = feedback.StopRingFill;
        Assert.InRange(early, 0.05f, 0.5f);
        Assert.InRange(later, early + 0.1f, 1f);
        run.Frames(60);
        Assert.False(group.Waiting.ActiveSelf);
        Assert.False(feedback.StopRingShown);
        Assert.Contains(DrivingFeedback.BoardedText(4), feedback.Shown);
        // The drop-off is far down the road: announced once near it.
        Assert.Null(feedback.StopCue);
        Place(run, run.Level.Data.PassengerGroups[0].DropOff, -30f);
        run.Frames(3);
        Assert.Equal(DrivingFeedback.AheadText(dropOff: true, 23), feedback.StopCue);
    }

    [Theory]
    [InlineData(1, "Down brakes")]
    [InlineData(4, "yellow bay")]
    [InlineData(5, "blue square")]
    [InlineData(8, "yellow bay", "blue square")]
    public void The_objective_screen_says_how_the_levels_stops_and_bay_work(int number, params string[] says)
    {
        using var run = new GamePlayRun(number - 1, autopilot: false);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        var text = run.Runtime.UI.FindUiObject(GamePlayScreens.ObjectiveHintName)?.GetComponent<Text>()?.Content ?? "";
        foreach (var s in says) Assert.Contains(s, text);
    }

    [Theory]
    [InlineData(1, "LEVEL 1", "First Run")]
    [InlineData(2, "LEVEL 2", "Round the Corner")]
    [InlineData(15, "LEVEL 15", "Grand Tour")]
    public void The_objective_card_names_the_level_under_its_number(int number, string title, string name)
    {
        using var run = new GamePlayRun(number - 1, autopilot: false);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        string Shown(string n) => run.Runtime.UI.FindUiObject(n) is { ActiveInHierarchy: true } go ? go.GetComponent<Text>()!.Content : "";
        Assert.Equal(title, Shown(GamePlayScreens.ObjectiveScreenName + "CardTitle"));
        Assert.Equal(name, Shown(GamePlayScreens.LevelNameTextName));
    }
}
