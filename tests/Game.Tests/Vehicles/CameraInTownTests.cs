using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>The chase camera among the real town's buildings and trees, frame by frame as the game steps.</summary>
public class CameraInTownTests
{
    private const float Frame = 1f / 60f;

    // The camera's near plane reaches this far round it; a wall or leaves closer than that show up cut open.
    private const float NearClip = 0.3f;

    public static TheoryData<string, VehicleKind, float, float, float, float, float, bool> Drives => new()
    {
        // Reversing with the rear towards a row of buildings, into the gaps between them and onto their walls.
        { "bus backs towards a gap between buildings", VehicleKind.Bus, 60f, -46f, 180f, -1f, 1f, false },
        { "bus backs across the pavement into a wall", VehicleKind.Bus, 40f, 46f, 0f, -1f, 1f, false },
        { "truck backs along the block's front", VehicleKind.Truck, 0f, -54f, 0f, -1f, -1f, false },
        { "truck backs between a wall and a street tree", VehicleKind.Truck, 4f, 15f, 270f, -1f, -1f, false },
        { "bus backs round under the street trees", VehicleKind.Bus, -4f, 0f, 90f, -1f, -1f, false },
        { "truck backs round at a tree by a corner", VehicleKind.Truck, -104f, 0f, 90f, -1f, 1f, false },
        // Forwards, turning hard by the pavement, the camera swinging wide over it.
        { "trailer truck turns in by a building", VehicleKind.TrailerTruck, -104f, -30f, 90f, 1f, -1f, false },
        { "bus turns in under the trees", VehicleKind.Bus, -80f, 54f, 180f, 1f, 1f, false },
        // Straight back down streets lined with trees, set to look back: the camera swings round over the nose to look the way the vehicle goes.
        { "bus backs down a tree-lined avenue", VehicleKind.Bus, -80f, -51.75f, 90f, -1f, 0f, true },
        { "truck backs down a tree-lined street", VehicleKind.Truck, -3.5f, 25f, 180f, -1f, 0f, true },
        { "trailer truck backs along the avenue", VehicleKind.TrailerTruck, 20f, 51.75f, 270f, -1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_camera_stays_outside_buildings_and_crowns_and_sees_the_vehicle(string drive, VehicleKind kind, float x, float z, float heading, float pedal, float steer, bool looksBack)
    {
        using var t = new TestRuntime();
        var town = TownBuilder.Build(t.Runtime);
        var v = Create(t, kind, at: new Vector3(x, 0, z));
        v.Transform.Rotation = MathUtil.Euler(0, heading, 0);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        cam.LookBackWhileReversing = looksBack;

        var lastCamera = Vector3.Zero;
        var lastVehicle = Vector3.Zero;
        for (var frame = 0; frame < 420; frame++)
        {
            v.SetInput(pedal, 0f, steer);
            t.Step(1, Frame);
            var camera = cam.Transform.Position;
            var body = v.Transform.Position + new Vector3(0, 1.2f, 0);
            var at = $"{drive}, frame {frame}: camera at {camera}, vehicle at {v.Transform.Position}";
            foreach (var b in town.Buildings)
            {
                var (min, max) = Box(b);
                Assert.False(Inside(camera, min - new Vector3(NearClip), max + new Vector3(NearClip)), $"{at}: inside '{b.Name}' from {min} to {max}");
                Assert.False(Fadeable.SegmentHitsBox(camera, body, min, max), $"{at}: '{b.Name}' from {min} to {max} hides the vehicle");
            }
            foreach (var c in town.Crowns)
            {
                Assert.False(Vector3.Distance(camera, c.Center) < c.Radius + NearClip, $"{at}: inside the crown at {c.Center}");
                Assert.False(Fadeable.SegmentDistance(camera, body, c.Center) < c.Radius, $"{at}: the crown at {c.Center} hides the vehicle");
            }
            // Coming in or rising it moves on from frame to frame; it never cuts across in one.
            if (frame > 0)
            {
                var jump = (camera - lastCamera - (v.Transform.Position - lastVehicle)).Length();
                Assert.True(jump < 3f, $"{at}: jumped {jump:0.00} m in a frame");
            }
            lastCamera = camera;
            lastVehicle = v.Transform.Position;
        }

        if (looksBack)
        {
            var look = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
            Assert.True(cam.LookingBack, $"{drive}: still looking ahead from {cam.Transform.Position}");
            Assert.True(Vector3.Dot(look, v.Transform.Forward) < -0.8f, $"{drive}: looks along {look}, the vehicle backs against {v.Transform.Forward}");
        }

        // Where it came to rest, the whole vehicle is on screen, nose and tail, not only its roof.
        var half = v.GetComponent<BoxCollider>()!.Size.Z / 2f;
        foreach (var end in new[] { half, -half })
        {
            var point = v.Transform.Position + v.Transform.Forward * end + new Vector3(0, 1.5f, 0);
            Assert.True(InView(cam.Transform, point), $"{drive}: the vehicle's {(end > 0 ? "nose" : "tail")} at {point} is off screen from {cam.Transform.Position}");
        }
    }

    /// <summary>Within the follow camera's 58-degree tall view at the reference 16:9 window.</summary>
    private static bool InView(Transform camera, Vector3 point)
    {
        var d = point - camera.Position;
        var ahead = Vector3.Dot(d, camera.Forward);
        if (ahead <= 0f) return false;
        var tall = MathF.Tan(29f * MathUtil.Deg2Rad);
        return MathF.Abs(Vector3.Dot(d, camera.Up)) <= ahead * tall && MathF.Abs(Vector3.Dot(d, camera.Right)) <= ahead * tall * 16f / 9f;
    }

    [Fact]
    public void On_an_open_road_the_camera_keeps_its_place_behind_and_above()
    {
        using var t = new TestRuntime();
        TownBuilder.Build(t.Runtime);
        // Eastbound down the middle of an avenue lined with trees and buildings.
        var v = Create(t, VehicleKind.Bus, at: new Vector3(-80, 0, -51.75f));
        v.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        cam.LookBackWhileReversing = true;
        float behind = 0f, height = 0f;
        for (var frame = 0; frame < 480; frame++)
        {
            v.SetInput(frame < 120 ? 1f : -1f, 0f, 0f);
            t.Step(1, Frame);
            Assert.False(cam.Obstructed, $"frame {frame}: pulled from its place at {cam.Transform.Position}");
            if (v.IsReversing) continue;
            behind = v.Transform.Position.X - cam.Transform.Position.X;
            height = cam.Transform.Position.Y;
        }
        // Up to the moment it had braked to a halt, behind and above.
        Assert.InRange(behind, v.CameraDistance - 0.5f, v.CameraDistance + 0.5f);
        Assert.InRange(height, v.CameraHeight - 0.01f, v.CameraHeight + cam.MaxSpeedRise);
        // Backing down the avenue it has swung round, over the roof, to its place over the nose.
        Assert.True(cam.LookingBack);
        var q = v.Transform.Position;
        Assert.InRange(cam.Transform.Position.X - q.X, v.CameraDistance - 0.5f, v.CameraDistance + 1.2f);
        Assert.InRange(cam.Transform.Position.Y, v.CameraHeight - 0.01f, v.CameraHeight + cam.MaxSpeedRise);
    }

    [Fact]
    public void Set_to_look_back_the_camera_swings_round_while_reversing_and_forward_again_after()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        cam.LookBackWhileReversing = true;
        t.Step(30, Frame);
        Assert.True(Vector3.Dot(cam.Transform.Forward, v.Transform.Forward) > 0.7f);
        for (var frame = 0; frame < 300; frame++)
        {
            v.SetInput(-1f, 0f, 0f);
            t.Step(1, Frame);
        }
        Assert.True(cam.LookingBack);
        // Over the nose at its chase distance (trailing a little as the bus backs), looking along the way the bus goes.
        var p = v.Transform.Position;
        Assert.InRange(Vector3.Dot(cam.Transform.Position - p, v.Transform.Forward), v.CameraDistance - 0.5f, v.CameraDistance + 1.2f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, v.Transform.Forward) < -0.7f, $"looks along {cam.Transform.Forward}");
        for (var frame = 0; frame < 240; frame++)
        {
            v.SetInput(1f, 0f, 0f);
            t.Step(1, Frame);
        }
        Assert.False(cam.LookingBack);
        Assert.True(Vector3.Dot(cam.Transform.Forward, v.Transform.Forward) > 0.7f, $"looks along {cam.Transform.Forward}");
    }

    [Fact]
    public void The_chase_camera_keeps_up_with_the_heading_through_a_turn()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        for (var frame = 0; frame < 600; frame++)
        {
            v.SetInput(frame < 240 ? 0.6f : 0.4f, 0f, frame < 240 ? 0f : 1f);
            t.Step(1, Frame);
            if (frame < 300) continue;
            // Standing behind the bus the way it points, within a few degrees while it turns.
            var look = (v.Transform.Position - cam.Transform.Position) with { Y = 0f };
            var f = v.Transform.Forward with { Y = 0f };
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(look), Vector3.Normalize(f)), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(off < 12f, $"frame {frame}: the camera stands {off:0} degrees off straight behind at {v.SpeedKmh:0} km/h");
        }
    }

    [Fact]
    public void A_post_between_the_camera_and_the_bus_fades_and_the_camera_stays_back()
    {
        using var t = new TestRuntime();
        // As in a window: the headless host draws nothing, and leaves what only changes the picture undone.
        t.Runtime.Rendering.Drawn = true;
        var set = t.Runtime.CreateObject("Town").AddComponent<FadeableSet>();
        var v = Create(t, VehicleKind.Bus);
        // Straight behind the bus, where the camera looks past it.
        var post = Furniture.LampPost(t.Runtime, null, new Vector3(0f, 0f, -9f), new Vector2(1f, 0f));
        var aside = Furniture.LampPost(t.Runtime, null, new Vector3(9f, 0f, -9f), new Vector2(1f, 0f));
        set.Items.Add(post.Fade!);
        set.Items.Add(aside.Fade!);
        // Built as merged scenery, as the town marks it: a fade must take it out of the merge.
        TownBuilder.MarkStatic(post.GameObject);
        TownBuilder.MarkStatic(aside.GameObject);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        t.Step(90, Frame);
        Assert.True(post.Fade!.Alpha < 0.5f, $"the post between stays at {post.Fade.Alpha}");
        Assert.All(post.Fade.Renderers, r => Assert.False(r.Static, $"{r} fades inside a merged mesh"));
        Assert.All(aside.Fade!.Renderers, r => Assert.True(r.Static));
        Assert.True(post.GameObject.GetComponentsInChildren<MeshRenderer>().All(r => r.Material.Color.A < 255));
        Assert.Equal(1f, aside.Fade!.Alpha);
        Assert.True(aside.GameObject.GetComponentsInChildren<MeshRenderer>().All(r => r.Material.Color.A == 255));
        Assert.InRange(v.Transform.Position.Z - cam.Transform.Position.Z, v.CameraDistance - 0.5f, v.CameraDistance + 0.5f);

        // Once nothing is in the way any more, it comes back to full colour.
        post.GameObject.Transform.Position = new Vector3(-9f, 0f, -9f);
        post.Fade.Refresh();
        t.Step(60, Frame);
        Assert.Equal(1f, post.Fade.Alpha);
    }

    [Fact]
    public void Of_a_town_of_fixed_blocks_only_the_one_between_the_camera_and_the_bus_fades()
    {
        using var t = new TestRuntime();
        t.Runtime.Rendering.Drawn = true;
        var set = t.Runtime.CreateObject("Town").AddComponent<FadeableSet>();
        var v = Create(t, VehicleKind.Bus);
        var material = PrimitivePieces.Mat(new Color(120, 120, 120));
        // Blocks all round, near and far, placed in world space as the town's are; no colliders,
        // so the camera's place does not depend on them.
        Fadeable Block(Vector3 at)
        {
            var box = PrimitivePieces.Box(t.Runtime, null, "Block", at, new Vector3(1f, 1f, 1f), material);
            var f = box.AddComponent<Fadeable>();
            f.Setup(box.GetComponentsInChildren<MeshRenderer>(), at - new Vector3(0.5f), at + new Vector3(0.5f));
            set.Items.Add(f);
            return f;
        }
        var others = new List<Fadeable>();
        for (var x = -200; x <= 200; x += 40)
        for (var z = -200; z <= 200; z += 40)
            others.Add(Block(new Vector3(x + 7f, 2f, z + 7f)));
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        t.Step(90, Frame);
        // Halfway along the camera's line to the bus's middle.
        var between = Block((cam.Transform.Position + v.Transform.Position + new Vector3(0f, 1.4f, 0f)) / 2f);
        t.Step(60, Frame);
        Assert.True(between.Blocks(cam.Transform.Position, v.Transform.Position + new Vector3(0f, 1.4f, 0f), 0.3f), "the block is not in the way");
        Assert.True(between.Alpha < 0.5f, $"the block between stays at {between.Alpha}");
        Assert.All(others, f => Assert.Equal(1f, f.Alpha));
    }

    [Fact]
    public void Headless_nothing_fades_and_the_camera_stands_where_it_does_in_a_window()
    {
        var poses = new List<Vector3>();
        foreach (var drawn in new[] { true, false })
        {
            using var t = new TestRuntime();
            Assert.False(t.Runtime.Rendering.Drawn);
            t.Runtime.Rendering.Drawn = drawn;
            var set = t.Runtime.CreateObject("Town").AddComponent<FadeableSet>();
            Create(t, VehicleKind.Bus);
            var post = Furniture.LampPost(t.Runtime, null, new Vector3(0f, 0f, -9f), new Vector2(1f, 0f));
            set.Items.Add(post.Fade!);
            TownBuilder.MarkStatic(post.GameObject);
            var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
            t.Step(90, Frame);
            if (drawn) Assert.True(post.Fade!.Alpha < 0.5f);
            else
            {
                Assert.Equal(1f, post.Fade!.Alpha);
                Assert.All(post.Fade.Renderers, r => Assert.True(r.Static));
            }
            poses.Add(cam.Transform.Position);
        }
        Assert.Equal(poses[0], poses[1]);
    }

    [Fact]
    public void The_top_view_shows_the_road_40_m_ahead_and_fades_the_roofs_over_it()
    {
        using var t = new TestRuntime();
        t.Runtime.Rendering.Drawn = true;
        var town = TownBuilder.Build(t.Runtime);
        // Downtown, northbound up the middle street between the tall blocks.
        var v = Create(t, VehicleKind.Bus, at: new Vector3(-3.5f, 0, -20f));
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        cam.ToggleView();
        t.Step(90, Frame);
        var p = v.Transform.Position;
        foreach (var ahead in new[] { -5f, 0f, 20f, 40f })
            Assert.True(InView(cam.Transform, p + v.Transform.Forward * ahead), $"{ahead} m ahead is off screen");
        var faded = town.Fadeables.Where(f => f.Alpha < 1f).ToList();
        var roofs = town.Buildings.Where(b => b.GetComponent<Fadeable>() is not null).ToList();
        Assert.NotEmpty(roofs);
        foreach (var b in roofs)
        {
            var f = b.GetComponent<Fadeable>()!;
            var hides = Enumerable.Range(0, 9).Any(i => f.Blocks(cam.Transform.Position, p + v.Transform.Forward * (i * 5f) + Vector3.UnitY, 0f));
            if (hides) Assert.True(f.Alpha < 0.5f, $"'{b.Name}' at {b.Transform.Position} hides the road and is not faded");
        }
        Assert.True(faded.Count < town.Fadeables.Count / 4, $"{faded.Count} of {town.Fadeables.Count} faded");
    }

    private static (Vector3 Min, Vector3 Max) Box(GameObject building)
    {
        var c = building.Transform.Position;
        var half = building.Transform.LossyScale / 2f;
        return (c - half, c + half);
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;
}
