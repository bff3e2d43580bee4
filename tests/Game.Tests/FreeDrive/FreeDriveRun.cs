/*
 * Sets up the free drive scene for a test and runs it in fixed frames of 1/60 s. The constructor
 * resets the static Constants, fills in vehicle and skin, and only then loads the scene, whose
 * builder is passed nothing but the runtime and the session. With stops above 0 a session is
 * handed over for the autopilot; otherwise Session is null and the test places the vehicle or
 * feeds input itself.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.FreeDrive;
using TransitDrive.Game.Scenes;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FreeDrive;

/// <summary>The free drive scene on a headless runtime, stepped as the headless host steps, optionally by autopilot.</summary>
public sealed class FreeDriveRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public FreeDriveRun(VehicleKind kind = VehicleKind.Bus, int stops = 0, int seed = 1, int skin = 0)
    {
        Constants.ResetClassState();
        Constants.FreeDriveVehicle = kind;
        Constants.vehicleNo = skin;
        T = new TestRuntime(new RuntimeOptions { Seed = seed });
        Session = stops > 0 ? new FreeDriveSession { Stops = stops, QuitWhenDone = false } : null;
        Runtime.Scenes.Register(FreeDriveScene.Name, rt => Scene = FreeDriveScene.Build(rt, Session));
        Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
        Runtime.Scenes.LoadImmediately(FreeDriveScene.Name);
        Frames(2);
    }

    public TestRuntime T { get; }
    public GameRuntime Runtime => T.Runtime;
    public FreeDriveSession? Session { get; }
    public Game.Scenes.FreeDrive Scene { get; private set; } = null!;

    public void Frames(int n) => T.Step(n, FrameSeconds);

    /// <summary>Runs until the session has ended, or <paramref name="maxSeconds"/> of frames have passed.</summary>
    public void RunToEnd(float maxSeconds, Action? eachSecond = null)
    {
        var frames = (int)(maxSeconds / FrameSeconds);
        // Without a session this pattern fails at once and no frame runs. The callback comes after
        // frames 1, 61, 121 and so on.
        for (var i = 0; i < frames && Session is { Finished: false }; i++)
        {
            T.Step(1, FrameSeconds);
            if (i % 60 == 0) eachSecond?.Invoke();
        }
    }

    /// <summary>Puts the vehicle down at <paramref name="pose"/>, at rest, as a level's start does.</summary>
    public void Place(Pose pose)
    {
        var layout = Scene.Town.Layout;
        Scene.Vehicle.Transform.SetPositionAndRotation(
            new System.Numerics.Vector3(pose.X, layout.SurfaceHeight(pose.X, pose.Z), pose.Z), pose.Rotation);
    }

    /// <summary>
    /// Rounds because 1/60 as a float is slightly too large: 200 s divides to just under 12000,
    /// which a plain cast would cut to 11999.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / FrameSeconds));

    public void Press(TransitDrive.Engine.Input.Key key)
    {
        Runtime.Input.SetVirtualKey(key, true);
        Frames(1);
        Runtime.Input.SetVirtualKey(key, false);
        Frames(1);
    }

    public void Dispose() => T.Dispose();
}
