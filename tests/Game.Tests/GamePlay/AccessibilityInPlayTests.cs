/*
 * Puts the vehicle into stops and bays, or drives it with virtual keys, and checks what a player
 * would see of the accessibility settings. Each test starts its own GamePlayRun, changes a setting
 * or moves the vehicle, lets frames pass, and then reads marker visibility, material colours, map
 * pixels or the texts the UI draws. Small helpers do the placing, key presses and reading. The
 * frame counts matter: an effect is looked for only after enough frames for it to appear, and in
 * some tests before so many have passed that the state has moved on.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// The accessibility choices during a level, as the player sees them: the stop's and the bay's
/// states told by a symbol as well as a colour, the colour-blind palette on the sign, the arrow
/// and the map, the message log on the pause screen, the settings over the pause screen, and a
/// camera without sway under reduced motion.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class AccessibilityInPlayTests
{
    /// <summary>
    /// Counted from 1, while GamePlayRun takes an index from 0, so the tests pass the number less
    /// one: level 4 is index 3.
    /// </summary>
    private const int FirstPassengerLevel = 4, FirstParkingLevel = 5;

    /// <summary>
    /// Moves the vehicle at once to a point along the bay's heading, where a negative distance lies
    /// before the bay and a positive one past its point. The height is kept, and the velocity is
    /// zeroed so that the vehicle stays where it is put.
    /// </summary>
    private static void Place(GamePlayRun run, Pose bay, float along)
    {
        // The plane vector holds world Z in its Y, which is why p.Y becomes the third coordinate
        // below.
        var p = new Vector2(bay.X, bay.Z) + bay.Forward * along;
        var v = run.Level.Vehicle.Transform;
        v.SetPositionAndRotation(new Vector3(p.X, v.Position.Y, p.Y), bay.Rotation);
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Looks at the whole chain of parents, so a marker under a switched-off parent counts as
    /// hidden. A name that is not found throws and does not pass for a hidden marker.
    /// </summary>
    private static bool Shows(GameObject under, string name) => under.Transform.FindDescendant(name)!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Relies on the sign being the trigger's first child; a child put before it would be read
    /// instead.
    /// </summary>
    private static Color SignColour(GameObject trigger) => trigger.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material.Color;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stop_sign_shows_a_diamond_while_waiting_and_a_tick_while_counting_in_the_palette_chosen(bool colourBlind)
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        AccessibilitySettings.SetColourBlindPalette(run.Runtime, colourBlind);
        var palette = colourBlind ? GamePalette.ColourBlind : GamePalette.Usual;
        var trigger = run.Level.Objects.Groups[0].StopTrigger;
        var bay = run.Level.Data.PassengerGroups[0].Stop;
        Assert.True(Shows(trigger, LevelObjects.MarkerFaceName));
        Assert.False(Shows(trigger, LevelObjects.MarkerTickName));

        Place(run, bay, 2f);
        // Twelve frames are a tenth of what the message log test allows for a boarding, so the
        // count is caught while it is still running.
        run.Frames(12);
        Assert.True(Shows(trigger, LevelObjects.MarkerTickName));
        Assert.False(Shows(trigger, LevelObjects.MarkerFaceName));
        Assert.Equal(palette.Active, SignColour(trigger));
        // Guards against two palettes that look the same: with the colour-blind one chosen the
        // sign must not have the usual active colour, and with the usual one it must.
        Assert.NotEqual(colourBlind, SignColour(trigger) == GamePalette.Usual.Active);

        // Forty units back along the heading is clear of the stop, so the sign has to return to
        // its waiting state.
        Place(run, bay, -40f);
        run.Frames(6);
        Assert.True(Shows(trigger, LevelObjects.MarkerFaceName));
        Assert.False(Shows(trigger, LevelObjects.MarkerTickName));
        Assert.Equal(palette.Idle, SignColour(trigger));
    }

    [Fact]
    public void The_parking_bay_shows_a_tick_over_its_beacon_only_while_the_check_runs()
    {
        using var run = GamePlayRun.Started(FirstParkingLevel - 1, settleFrames: 30);
        var root = run.Level.Objects.Destination;
        Assert.False(Shows(root, LevelObjects.BayTickName));
        var trigger = run.Level.Objects.BayTrigger!.Transform;
        var v = run.Level.Vehicle.Transform;
        // The position comes from the trigger but the rotation from the destination's root, so the
        // vehicle stands in line with the bay.
        v.SetPositionAndRotation(new Vector3(trigger.Position.X, v.Position.Y, trigger.Position.Z), root.Transform.Rotation);
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        run.Frames(20);
        // Asserted before the tick, so a failure tells a check that never began from a tick that
        // was not shown.
        Assert.True(run.Level.Triggers.parkingFlag);
        Assert.True(Shows(root, LevelObjects.BayTickName));
        v.SetPositionAndRotation(v.Position + root.Transform.Forward * 40f, root.Transform.Rotation);
        run.Frames(10);
        Assert.False(Shows(root, LevelObjects.BayTickName));
    }

    [Fact]
    public void The_colour_blind_palette_turns_the_arrow_blue_and_the_route_orange_at_once()
    {
        using var run = GamePlayRun.Started(0, settleFrames: 10);
        var arrow = run.Runtime.Find(GamePlayScene.ArrowName)!.Transform.FindDescendant("Arrow shaft")!.GameObject.GetComponent<MeshRenderer>()!;
        var map = run.Level.Minimap;
        // Counts sampled points, not distinct pixels: neighbouring samples may fall on the same
        // pixel. The limit of 10 therefore only means that the colour is clearly there.
        int RoutePixels(Color c) => Along(map.Route).Count(p => map.PixelAt(p) == c);
        Assert.Equal(GamePalette.Usual.ArrowBody, arrow.Material.Color);
        Assert.True(RoutePixels(GamePalette.Usual.Route) > 10);

        // Changed in the middle of the level, with two frames allowed for the arrow and the map to
        // follow.
        AccessibilitySettings.SetColourBlindPalette(run.Runtime, true);
        run.Frames(2);
        Assert.Equal(GamePalette.ColourBlind.ArrowBody, arrow.Material.Color);
        // Holds the palette's own value to account: equality with the palette would still pass if
        // its arrow colour were not blue.
        Assert.True(arrow.Material.Color.B > arrow.Material.Color.G, "the arrow is not blue");
        Assert.True(RoutePixels(GamePalette.ColourBlind.Route) > 10, "the route is not drawn orange");
        // Not one sample may keep the old colour, which rules out a new route drawn over part of
        // the old one.
        Assert.Equal(0, RoutePixels(GamePalette.Usual.Route));
    }

    /// <summary>
    /// Yields about twenty evenly spaced points on each stretch between two route points, beginning
    /// at the stretch's start. A route of fewer than two points yields nothing.
    /// </summary>
    private static IEnumerable<Vector2> Along(IReadOnlyList<Vector2> route)
    {
        for (var i = 1; i < route.Count; i++)
            for (var s = 0f; s < 1f; s += 0.05f)
                yield return Vector2.Lerp(route[i - 1], route[i], s);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that pressing the same key
    /// again counts as a new press.
    /// </summary>
    private static void Press(GamePlayRun run, Key key)
    {
        run.Runtime.Input.SetVirtualKey(key, true);
        run.Frames(1);
        run.Runtime.Input.SetVirtualKey(key, false);
        run.Frames(1);
    }

    /// <summary>
    /// Rows come in draw order, which the tests read as oldest first, and rows without text are
    /// left out.
    /// </summary>
    private static List<string> LogShown(GamePlayRun run)
    {
        run.Runtime.UI.Layout(force: true);
        return run.Runtime.UI.DrawList.OfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.GameObject.Name == PauseLog.RowName && t.Content.Length > 0).Select(t => t.Content).ToList();
    }

    [Fact]
    public void The_pause_screen_lists_the_levels_last_eight_messages_with_their_times()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);

        // A real boarding: the cue as it came up (without its metres) and the message after it.
        var bay = run.Level.Data.PassengerGroups[0].Stop;
        // Placed before the stop first, so that the cue for the approach comes up; going straight
        // into the bay would skip it.
        Place(run, bay, -30f);
        run.Frames(3);
        Place(run, bay, 2f);
        run.Frames(120);
        Assert.Contains(DrivingFeedback.BoardedText(4), run.Level.Feedback.Shown);
        // Waits until the messages have left the screen, so the rows read later must come from the
        // log.
        run.Frames(3 * 60);
        Assert.False(run.Level.Feedback.Shown.Any(), "messages still up");
        Press(run, Key.P);
        var shown = LogShown(run);
        // Each row is a time, two spaces and the message, so cutting after the first pair of
        // spaces turns "0:07  text" into "text". BoardSlowDown is filtered out, so the test holds
        // whether or not it came up.
        Assert.Equal([DrivingFeedback.BoardAheadLead, DrivingFeedback.BoardStay, StopJudge.GoodText, DrivingFeedback.BoardedText(4)],
            shown.Select(l => l[(l.IndexOf("  ", StringComparison.Ordinal) + 2)..]).Where(l => l != DrivingFeedback.BoardSlowDown));
        Assert.Matches(@"^0:\d\d  ", shown[0]);
        // Resumes the level, since game time stands still under the pause screen and the next
        // messages need it to pass.
        Press(run, Key.P);

        // More than the log keeps: the oldest go.
        for (var i = 1; i <= 8; i++)
        {
            run.Level.Feedback.Show(DrivingFeedback.BonusText(i));
            run.Frames(61);
        }
        Press(run, Key.P);
        shown = LogShown(run);
        // Eight new messages fill the log, so nothing of the boarding may remain.
        Assert.Equal(Enumerable.Range(1, 8).Select(DrivingFeedback.BonusText), shown.Select(l => l[(l.IndexOf("  ", StringComparison.Ordinal) + 2)..]));

        // It follows while the pause screen is up.
        run.Level.Feedback.Show(DrivingFeedback.HitText(1));
        run.Frames(1);
        shown = LogShown(run);
        Assert.EndsWith(DrivingFeedback.HitText(1), shown[^1]);
        // A ninth message pushes out bonus 1, so the list now begins with bonus 2.
        Assert.EndsWith(DrivingFeedback.BonusText(2), shown[0]);
    }

    [Fact]
    public void Settings_open_over_the_pause_screen_and_escape_goes_back_to_it_before_resuming()
    {
        using var run = GamePlayRun.Started(0);
        var ui = run.Level.Screens.UI;
        Press(run, Key.P);
        Assert.True(ui._PauseScreen!.ActiveSelf);
        // With no messages yet, the log shows a single row saying so and is not left blank.
        Assert.Equal([MessageLogPanel.EmptyText], LogShown(run));
        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.PauseSettingsButton)!.GetComponent<Button>()!.Click());
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        Assert.NotNull(run.Runtime.UI.FindUiObject(SettingsScreen.DisplayTab));
        // Opening the settings moves the focus to the first tab, so the keyboard acts on them and
        // not on the pause screen underneath.
        Assert.Equal(SettingsScreen.GeneralTab, run.Runtime.UI.Focused?.Name);

        Press(run, Key.Escape);
        run.Runtime.UI.Layout(force: true);
        Assert.Null(run.Runtime.UI.FindUiObject(SettingsScreen.DisplayTab));
        Assert.True(ui._PauseScreen.ActiveSelf);
        // Closing the settings must not start the clock again; only the second Escape, pressed on
        // the pause screen itself, does.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Press(run, Key.Escape);
        Assert.False(ui._PauseScreen.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    /// <summary>Driving round a bend at speed, the chase camera lags out to the side of the vehicle; under reduced motion it stays square behind.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_chase_camera_square_behind_through_a_bend(bool reduced)
    {
        using var run = GamePlayRun.Started(0, settleFrames: 10);
        AccessibilitySettings.SetReducedMotion(run.Runtime, reduced);
        var input = run.Runtime.Input;
        input.SetVirtualKey(Key.Up, true);
        // Builds up speed in a straight line first, so that the turn is taken fast enough for the
        // camera to lag.
        run.Frames(120);
        input.SetVirtualKey(Key.Right, true);
        var widest = 0f;
        for (var i = 0; i < 90; i++)
        {
            run.Frames(1);
            var v = run.Level.Vehicle.Transform;
            var offset = run.Level.Camera.Transform.Position - v.Position;
            // A horizontal direction across the vehicle. Projecting the camera's offset on it
            // leaves out the distance behind and the height, and the absolute value makes a swing
            // to either side count.
            var right = Vector3.Cross(Vector3.UnitY, v.Forward);
            widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(offset, Vector3.Normalize(right))));
        }
        input.SetVirtualKey(Key.Right, false);
        input.SetVirtualKey(Key.Up, false);
        // The two limits lie well apart, and the case without reduced motion shows that the bend
        // is sharp enough to swing the camera; otherwise the reduced case would prove nothing.
        if (reduced) Assert.True(widest < 0.05f, $"the camera swung {widest:F2} m to the side");
        else Assert.True(widest > 0.3f, $"the camera swung only {widest:F2} m to the side");
    }
}
