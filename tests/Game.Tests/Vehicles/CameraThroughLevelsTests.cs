using System.Numerics;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>The follow camera through whole levels as the autopilot drives them, checked every frame.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class CameraThroughLevelsTests
{
    // The camera's near plane reaches this far round it: anything closer shows cut open.
    private const float NearClip = 0.3f;

    [Theory]
    [MemberData(nameof(AutopilotLevelTests.Levels), MemberType = typeof(AutopilotLevelTests))]
    public void The_camera_is_never_inside_a_collider_or_a_crown(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true);
        var camera = run.Level.Camera;
        var crowns = run.Level.Town.Crowns;
        var found = new List<Collider>();
        var frames = (int)((run.Level.Data.TimeLimit + 60f) / GamePlayRun.FrameSeconds);
        var checkedFrames = 0;
        for (var i = 0; i < frames && run.Session!.Result is null; i++)
        {
            // Now and then the top view, as a player switches to it.
            var top = i / 900 % 3 == 2;
            camera.View = top ? CameraView.Top : CameraView.Chase;
            run.Frames(1);
            if (!camera.IsActiveAndEnabled || camera.Target is null) continue;
            checkedFrames++;
            var at = camera.Transform.Position;
            var where = $"level {number}, frame {i}, {camera.View} view at {at}, vehicle at {camera.Target.Transform.Position}";
            run.Runtime.Physics.OverlapCircle(at, NearClip, found);
            foreach (var c in found)
            {
                // Moving things (a pushed cone) are in the air below the camera, not round it.
                if (c.AttachedRigidbody is { BodyType: RigidbodyType.Dynamic }) continue;
                if (c.GetComponent<Fadeable>() is { } f && at.Y > f.Max.Y + NearClip) continue;
                Assert.Fail($"{where}: inside '{c.GameObject.Name}' at {c.Transform.Position}");
            }
            foreach (var s in crowns)
                Assert.False(Vector3.Distance(at, s.Center) < s.Radius + NearClip, $"{where}: inside the crown at {s.Center}");
        }
        Assert.True(checkedFrames > 600, $"only {checkedFrames} frames driven");
        Assert.NotNull(run.Session!.Result);
    }
}
