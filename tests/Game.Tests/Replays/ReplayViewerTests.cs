/*
 * Plays an attempt to its end, opens the replay viewer on it, and checks what the viewer shows and
 * how it hands the game back. The constructor brings `_run` to an end screen; most tests then call
 * OpenFromTheEndScreen and feed keys, gamepad buttons or clicks, stepping `_run` so that the
 * viewer reacts. Two tests build a second runtime, one for a failed level and one for the
 * standalone replay scene, and must step that one themselves. The tests share a collection with
 * others that use the game's static state, so xUnit never runs them in parallel with those.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Replays;

/// <summary>The end screens' REPLAY and the viewer's controls, as a player presses them.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public sealed class ReplayViewerTests : IDisposable
{
    private readonly GamePlayRun _run;

    /// <summary>
    /// xUnit constructs the class anew for each fact and each theory row, so every case starts from
    /// its own finished attempt and nothing a test does to `_run` reaches the next.
    /// </summary>
    public ReplayViewerTests()
    {
        _run = new GamePlayRun(1, autopilot: true);
        Assert.NotNull(_run.RunToEnd(60f));
        _run.Frames(3);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Forces a layout, then clicks the button by name. The viewer is looked up with no frame
    /// stepped in between, so the click itself must create it.
    /// </summary>
    private ReplayViewer OpenFromTheEndScreen()
    {
        _run.Runtime.UI.Layout(force: true);
        var replay = _run.Runtime.UI.FindUiObject(GamePlayScreens.WatchReplayButton)?.GetComponent<Button>();
        Assert.NotNull(replay);
        Assert.True(replay.Click());
        var viewer = _run.Runtime.FindObjectOfType<ReplayViewer>();
        Assert.NotNull(viewer);
        return viewer;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two presses in a row read as
    /// two. Each call therefore moves the run on by two frames, which frame counts taken around it
    /// must allow for.
    /// </summary>
    private void Press(Key key)
    {
        _run.Runtime.Input.SetVirtualKey(key, true);
        _run.Frames(1);
        _run.Runtime.Input.SetVirtualKey(key, false);
        _run.Frames(1);
    }

    private void Press(GamepadButton button)
    {
        _run.Runtime.Input.SetDeviceGamepadButton(button, true);
        _run.Frames(1);
        _run.Runtime.Input.SetDeviceGamepadButton(button, false);
        _run.Frames(1);
    }

    /// <summary>
    /// Reads Simulation afresh on each call, since a rewind may put another simulation in its
    /// place.
    /// </summary>
    private int Frame(ReplayViewer v) => v.Simulation!.Frame;

    [Fact]
    public void Replay_opens_over_the_end_screen_shows_the_replays_world_and_back_returns_to_the_screen()
    {
        var screens = _run.Level.Screens;
        var viewer = OpenFromTheEndScreen();
        _run.Frames(1);

        Assert.False(screens.Canvas.ActiveSelf);
        // While the viewer is open, rendering draws the replay's runtime instead of the level's;
        // back must reset this to null.
        Assert.Same(viewer.Simulation!.Runtime, _run.Runtime.Rendering.World);
        Assert.True(Frame(viewer) > 0);

        Press(Key.Backspace);

        Assert.False(viewer.IsAlive);
        Assert.True(screens.Canvas.ActiveSelf);
        Assert.True(_run.Level.Screens.UI._LevelCompltScreen!.ActiveInHierarchy);
        Assert.Null(_run.Runtime.Rendering.World);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ring_reaches_replay_by_the_arrows_or_the_d_pad_and_enter_or_a_opens_it(bool gamepad)
    {
        _run.Runtime.UI.Layout(force: true);
        // Having no focus yet passes too, as the fallback is the expected name itself.
        Assert.Equal(GamePlayScreens.NextButton, _run.Runtime.UI.Focused?.Name ?? GamePlayScreens.NextButton);
        // The rate-us screen may lie over the complete screen at first.
        if (_run.Level.Screens.UI._RateUsScreen!.ActiveSelf) Press(Key.Escape);
        // Four presses at most, so a ring that never reaches the button ends in the failed
        // assertion below and not in an endless loop.
        for (var i = 0; i < 4 && _run.Runtime.UI.Focused?.Name != GamePlayScreens.WatchReplayButton; i++)
        {
            if (gamepad) Press(GamepadButton.DPadLeft);
            else Press(Key.Left);
        }
        Assert.Equal(GamePlayScreens.WatchReplayButton, _run.Runtime.UI.Focused?.Name);

        if (gamepad) Press(GamepadButton.A);
        else Press(Key.Enter);

        Assert.NotNull(_run.Runtime.FindObjectOfType<ReplayViewer>());
        Assert.Equal(ReplayViewer.PlayButtonName, _run.Runtime.UI.Focused?.Name);
    }

    [Fact]
    public void Pause_holds_the_replay_and_the_speeds_step_half_as_many_or_twice_as_many_frames()
    {
        var viewer = OpenFromTheEndScreen();
        _run.Frames(30);
        Press(Key.K);
        var paused = Frame(viewer);
        _run.Frames(30);
        Assert.Equal(paused, Frame(viewer));
        Assert.False(viewer.Playing);

        Press(GamepadButton.X);
        Assert.True(viewer.Playing);
        // The starting frame is read after the press, so its two frames stay out of the count.
        // Over 60 frames, half speed should give about 30 steps, normal 60 and double 120, each
        // with a tolerance of 2.
        int Over60(Key speed)
        {
            Press(speed);
            var from = Frame(viewer);
            _run.Frames(60);
            return Frame(viewer) - from;
        }
        var half = Over60(Key.Alpha1);
        var normal = Over60(Key.Alpha2);
        var twice = Over60(Key.Alpha3);
        Assert.InRange(half, 28, 32);
        Assert.InRange(normal, 58, 62);
        Assert.InRange(twice, 118, 122);
    }

    [Fact]
    public void Rewind_comes_back_five_seconds_and_plays_on_from_there_as_the_attempt_went()
    {
        var viewer = OpenFromTheEndScreen();
        _run.Frames(600);
        var at = Frame(viewer);
        var vehicleAt = viewer.Simulation!.Level!.Vehicle.Transform.Position;
        Press(Key.J);
        for (var i = 0; i < 30 && viewer.Rewinding; i++) _run.Frames(1);

        Assert.False(viewer.Rewinding);
        // Five seconds at 60 frames each are 300; with `at` at 600, anything from 290 to 310
        // passes. The slack covers frames played around the key press and the wait.
        Assert.InRange(Frame(viewer), at - 310, at - 290);
        // Played on to the same frame, the fresh replay stands where the first one stood.
        Press(Key.K);
        // K has paused the viewer, so the seek stops on `at` exactly and the positions can be
        // compared without tolerance. Seeking may spread over several frames, hence the bounded
        // wait.
        viewer.Seek(at);
        for (var i = 0; i < 30 && Frame(viewer) < at; i++) _run.Frames(1);
        Assert.Equal(at, Frame(viewer));
        Assert.Equal(vehicleAt, viewer.Simulation!.Level!.Vehicle.Transform.Position);

        // L goes on 5 seconds, Home back to the start.
        Press(Key.L);
        for (var i = 0; i < 30 && Frame(viewer) < at + 290; i++) _run.Frames(1);
        Assert.InRange(Frame(viewer), at + 290, at + 310);
        Press(Key.Home);
        for (var i = 0; i < 60 && viewer.Rewinding; i++) _run.Frames(1);
        Assert.Equal(0, Frame(viewer));
    }

    [Fact]
    public void The_camera_cycles_chase_top_orbit_by_key_button_and_gamepad()
    {
        var viewer = OpenFromTheEndScreen();
        _run.Frames(200);
        Assert.Equal(ReplayCamera.Chase, viewer.View);
        var chase = Camera(viewer);
        Press(Key.V);
        Assert.Equal(ReplayCamera.Top, viewer.View);
        var top = Camera(viewer);
        Assert.True(top.Y > chase.Y + 20f, $"top {top}, chase {chase}");
        _run.Runtime.UI.Layout(force: true);
        Assert.True(_run.Runtime.UI.FindUiObject(ReplayViewer.CameraButtonName)!.GetComponent<Button>()!.Click());
        Assert.Equal(ReplayCamera.Orbit, viewer.View);
        // The click changes View at once, but the camera needs a frame to move, or `before` would
        // still hold the top view's position.
        _run.Frames(1);
        var before = Camera(viewer);
        _run.Runtime.Input.SetVirtualKey(Key.D, true);
        _run.Frames(20);
        _run.Runtime.Input.SetVirtualKey(Key.D, false);
        Assert.NotEqual(before, Camera(viewer));
        Press(GamepadButton.Y);
        Assert.Equal(ReplayCamera.Chase, viewer.View);
    }

    [Fact]
    public void Over_a_failure_the_level_holds_while_the_replay_is_watched_and_goes_on_after_back()
    {
        using var run = new GamePlayRun(0, autopilot: false);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        var ui = run.Level.Screens.UI;
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        for (var i = 0; i < 60 * 60 && !ui._LevelFailScreen!.ActiveSelf; i++) run.Frames(1);
        var offer = ui._watchVideoScreen!;
        Assert.True(offer.ActiveSelf);

        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.WatchReplayButton)!.GetComponent<Button>()!.Click());
        // Longer than the offer lasts: it is still there when the player comes back.
        run.Frames(60 * (int)GamePlayManager.FailureOfferWait + 120);
        // The key is sent by hand because Press would step `_run`, not this test's own run.
        run.Runtime.Input.SetVirtualKey(Key.Escape, true);
        run.Frames(1);
        run.Runtime.Input.SetVirtualKey(Key.Escape, false);
        Assert.True(offer.ActiveInHierarchy);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);

        // The cast drops any fraction of a second, which is under 60 frames, so the 60 added make
        // sure the whole wait has passed.
        run.Frames(60 * (int)GamePlayManager.FailureOfferWait + 60);
        Assert.False(offer.ActiveInHierarchy);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_replay_scene_plays_to_the_attempts_end_tells_its_result_and_back_quits()
    {
        var recording = LastAttempt.For(_run.Runtime).Recording!.Copy();
        var attempt = _run.Session!.Result!;
        using var t = new TestRuntime();
        Autopilot.AutopilotResult? told = null;
        ReplayScene.Register(t.Runtime, recording, r => told = r);
        t.Runtime.Scenes.LoadImmediately(ReplayScene.Name);
        var viewer = t.Runtime.FindObjectOfType<ReplayViewer>()!;
        // At double speed the 3600 frames of the loop can cover about 7200 frames of the
        // recording.
        Press(t, Key.Alpha3);
        for (var i = 0; i < 60 * 60 && told is null; i++) t.Step(1, 1f / 60f);

        Assert.Equal(attempt.Line, told?.Line);
        // Reaching the end only reports the result; quitting waits for the player's key.
        Assert.False(t.Runtime.Application.QuitRequested);
        Press(t, Key.Escape);
        Assert.True(t.Runtime.Application.QuitRequested);
        Assert.False(viewer.IsAlive);
    }

    private static void Press(TestRuntime t, Key key)
    {
        t.Runtime.Input.SetVirtualKey(key, true);
        t.Step(1, 1f / 60f);
        t.Runtime.Input.SetVirtualKey(key, false);
        t.Step(1, 1f / 60f);
    }

    /// <summary>
    /// Looks in the replay's runtime, not the attempt's. Single throws unless exactly one enabled
    /// camera draws to the screen, so a view that left a second one on would fail here.
    /// </summary>
    private static System.Numerics.Vector3 Camera(ReplayViewer v) =>
        v.Simulation!.Runtime.FindObjectsOfType<Engine.Rendering.Camera>().Single(c => c.Enabled && !c.Offscreen).Transform.Position;
}
