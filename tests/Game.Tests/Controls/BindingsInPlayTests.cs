/*
 * Checks that the player's control bindings reach the running level: the hint texts, the controls
 * table, the pause key and gamepad rumble. Tests that need changed controls go through
 * WithControls, which commits an edited copy and loads the play scene again; the text tests use a
 * fresh ControlBindings and no runtime. Input is set on the runtime and acts as frames are run.
 */
using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.Tests.LevelPlay;

namespace TransitDrive.Game.Tests.Controls;

/// <summary>
/// Play keeps static state such as Constants.obstacleHitCount, and test classes of one collection
/// do not run in parallel with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BindingsInPlayTests
{
    /// <summary>Level <paramref name="index"/> built again after <paramref name="bind"/> changed the player's controls, its OK pressed.</summary>
    private static GamePlayRun WithControls(int index, Action<ControlBindings> bind)
    {
        // This first level only provides a runtime to commit to. The edit is made on a clone, so
        // the live controls stay as they were until CommitTo, and the scene is then loaded anew so
        // that its screens are built with the new bindings. The caller disposes the run.
        var run = new GamePlayRun(index, autopilot: false);
        var edit = ControlBindings.For(run.Runtime).Clone();
        bind(edit);
        edit.CommitTo(run.Runtime);
        run.Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        run.Frames(1);
        return run;
    }

    private static void PressOk(GamePlayRun run)
    {
        run.Runtime.UI.Layout(force: true);
        // Click reports whether the press was taken, so a hidden or missing OK button fails here
        // and not in a later check.
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        run.Frames(3);
    }

    /// <summary>
    /// Searches the whole canvas by name, because the hints test reads the pause, fail and complete
    /// cards while the objective card is the one showing.
    /// </summary>
    private static string Text(GamePlayRun run, string name) =>
        run.Level.Screens.Canvas.Transform.FindDescendant(name)!.GameObject.GetComponent<Text>()!.Content;

    private static void Press(GamePlayRun run, Key key)
    {
        run.Runtime.Input.SetVirtualKey(key, true);
        run.Frames(1);
        run.Runtime.Input.SetVirtualKey(key, false);
        run.Frames(2);
    }

    [Fact]
    public void The_hints_name_the_players_keys()
    {
        using var run = WithControls(0, b =>
        {
            b.Set(ControlActions.Confirm, 0, InputBinding.Of(Key.K));
            b.Set(ControlActions.Pause, 0, InputBinding.Of(Key.O));
            // Slots 0 and 1 hold keys, 2 and 3 gamepad controls. Emptying slot 1 drops the second
            // key from the hint: "Esc or P to resume" becomes "O to resume".
            b.Set(ControlActions.Pause, 1, InputBinding.None);
            b.Set(ControlActions.Recover, 0, InputBinding.Of(Key.T));
            b.Set(ControlActions.Recover, 2, InputBinding.Of(GamepadButton.X));
        });
        Assert.Equal("K to start", Text(run, GamePlayScreens.ObjectiveScreenName + "CardHint"));
        Assert.Equal("O to resume", Text(run, GamePlayScreens.PauseScreenName + "CardHint"));
        Assert.Equal("K to retry", Text(run, GamePlayScreens.LevelFailScreenName + "CardHint"));
        Assert.Equal("K for the next level", Text(run, GamePlayScreens.LevelCompleteScreenName + "CardHint"));
        Assert.Equal("Stuck? Press T (gamepad X) to get back on the road",
            run.Level.Hud.RecoverButton!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void With_the_defaults_the_hints_read_as_they_always_have()
    {
        var b = new ControlBindings();
        Assert.Equal("Enter to start", ControlHints.ToStart(b));
        Assert.Equal("Esc or P to resume", ControlHints.ToResume(b));
        Assert.Equal("Enter to retry", ControlHints.ToRetry(b));
        Assert.Equal("Enter for the next level", ControlHints.ForNextLevel(b));
        Assert.Equal("Stuck? Press R (gamepad Back) to get back on the road", ControlHints.RecoverOffer(b));
        Assert.Equal("Up drives, Down brakes (hold it when stopped to reverse), C switches the camera.", ControlHints.Driving(b));
        Assert.Equal("Hold Down when stopped to reverse.", ControlHints.ReverseWhenStopped(b));
    }

    [Fact]
    public void The_controls_panel_lists_the_players_bindings()
    {
        var b = new ControlBindings();
        var rows = ControlsTable.Rows(b);
        // A row is the action, its keys, its gamepad controls and its on-screen control. Steering
        // joins two actions in one row, pairing their first keys and then their second: Left /
        // Right, A / D.
        Assert.Contains(("steer", "Left / Right, A / D", "left stick, d-pad", "arrow buttons (hold)"), rows);
        Assert.Contains(("move between buttons", "arrows", "d-pad", "point"), rows);
        Assert.Contains(("indicate left / right", "Q / E", "left bumper / right bumper", ""), rows);
        Assert.Contains(("hazard lights", "Z", "", ""), rows);
        b.Set(ControlActions.Horn, 0, InputBinding.Of(Key.J));
        // The left bumper also indicates left by default; the table shows bindings as they are and
        // does not settle clashes.
        b.Set(ControlActions.Horn, 2, InputBinding.Of(GamepadButton.LeftBumper));
        Assert.Contains(("horn", "J", "left bumper", "horn button"), ControlsTable.Rows(b));
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_the_old_ones_do_not()
    {
        using var run = WithControls(0, b =>
        {
            b.Set(ControlActions.Pause, 0, InputBinding.Of(Key.O));
            // Without this P would still pause from the second key slot.
            b.Set(ControlActions.Pause, 1, InputBinding.None);
        });
        PressOk(run);
        Press(run, Key.P);
        Press(run, Key.Escape);
        Assert.False(run.Level.Screens.UI._PauseScreen!.ActiveInHierarchy);
        // The same key pauses and resumes, so the second press of O must close the screen.
        Press(run, Key.O);
        Assert.True(run.Level.Screens.UI._PauseScreen.ActiveInHierarchy);
        Press(run, Key.O);
        Assert.False(run.Level.Screens.UI._PauseScreen.ActiveInHierarchy);
    }

    private sealed class RecordingRumble : IRumble
    {
        public readonly List<(float Strong, float Weak, float Seconds)> Played = [];
        /// <summary>
        /// Reports itself available in both rows, so that GamepadConnected alone decides whether a
        /// rumble is played.
        /// </summary>
        public bool Available => true;
        public void Play(float strong, float weak, float seconds) => Played.Add((strong, weak, seconds));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_counted_crash_rumbles_a_connected_gamepad(bool connected, int rumbles)
    {
        using var run = GamePlayRun.Started(0);
        var rumble = new RecordingRumble();
        var input = run.Runtime.Input;
        input.Rumble = rumble;
        input.GamepadConnected = connected;
        var v = run.Level.Vehicle.Transform;
        var wall = run.Runtime.CreateObject("Test wall");
        wall.Tag = Constants.tagObstacle;
        // Stands 14 units ahead, turned as the vehicle is, and its 12 unit width lies across the
        // path, so driving straight on must hit it. The tag set above makes it an obstacle.
        wall.Transform.SetPositionAndRotation(v.Position + v.Forward * 14f, v.Rotation);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(12f, 3f, 0.6f));
        input.SetVirtualKey(Key.Up, true);
        run.Frames(60 * 4);
        // The throttle stays held against the wall for the rest of the 240 frames, and the crash
        // must still count once. It counts with or without a gamepad; the rumble alone depends on
        // the connection.
        Assert.Equal(1, Constants.obstacleHitCount);
        Assert.Equal(rumbles, rumble.Played.Count);
        if (rumbles > 0) Assert.InRange(rumble.Played[0].Strong, 0.3f, 1f);
    }
}
