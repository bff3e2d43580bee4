using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.World;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.World;

/// <summary>Whatever of the town a heavy vehicle runs into: it gives way, or it is solid, counts and lets the vehicle back off.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class TownCollisionTests
{
    /// <summary>One of each kind of thing in the town a vehicle can touch, by name, with the collider to aim at.</summary>
    private static List<(string Kind, Collider Target)> Kinds(Town town)
    {
        var seen = new Dictionary<string, List<Collider>>();
        foreach (var c in town.Solids)
        {
            if (!seen.TryGetValue(c.GameObject.Name, out var list)) seen[c.GameObject.Name] = list = [];
            list.Add(c);
        }
        return [.. seen.SelectMany(kv => kv.Value.Select(c => (kv.Key, c)))];
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>How far the target reaches from its centre along <paramref name="dir"/>.</summary>
    private static float Reach(Collider c, Vector2 dir)
    {
        if (c is CircleCollider circle) return circle.Radius * MathF.Max(c.Transform.LossyScale.X, c.Transform.LossyScale.Z);
        var box = (BoxCollider)c;
        var s = c.Transform.LossyScale;
        var right = Flat(c.Transform.Right);
        var forward = Flat(c.Transform.Forward);
        return MathF.Abs(Vector2.Dot(dir, right)) * box.Size.X * s.X / 2f + MathF.Abs(Vector2.Dot(dir, forward)) * box.Size.Z * s.Z / 2f;
    }

    /// <summary>
    /// A heading square on to one of the target's faces (or any way at a round thing) with a clear
    /// run-up for the whole vehicle and, for what gives way, clear ground beyond it; null if none.
    /// </summary>
    private static (Vector2 From, Vector2 Dir, float Run)? Approach(GameRuntime rt, Collider target, float behind)
    {
        var centre = Flat(target.Transform.Position);
        var giving = target.GameObject.GetComponent<MovableProp>() is not null;
        var baseYaw = MathF.Atan2(target.Transform.Forward.X, target.Transform.Forward.Z);
        for (var a = 0; a < 8; a++)
        {
            var yaw = baseYaw + a * MathF.PI / 4f;
            // Round things at any of eight headings; boxes only square on to a face.
            if (target is BoxCollider && a % 2 == 1) continue;
            var dir = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var run = Reach(target, dir) + 14f;
            var from = centre - dir * run;
            var back = from - dir * behind;
            bool Other(Collider c) => c == target || c.GameObject == target.GameObject;
            if (rt.Physics.CircleCast(new Vector3(back.X, 0f, back.Y), 1.5f, new Vector3(dir.X, 0f, dir.Y), behind + run - Reach(target, dir), out _, Other)) continue;
            if (giving && rt.Physics.CircleCast(new Vector3(centre.X, 0f, centre.Y), 1.5f, new Vector3(dir.X, 0f, dir.Y), 14f, out _, Other)) continue;
            return (from, dir, run);
        }
        return null;
    }

    public static TheoryData<VehicleKind, float> Runs => new()
    {
        { VehicleKind.Truck, 27f }, { VehicleKind.Truck, 42f }, { VehicleKind.TrailerTruck, 27f }, { VehicleKind.TrailerTruck, 40f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_truck_run_into_anything_in_town_shoves_it_aside_or_meets_a_solid_that_counts_and_backs_away_free(VehicleKind kind, float kmh)
    {
        var faults = new List<string>();
        var tried = new HashSet<string>();
        List<(string Kind, Collider Target)> all;
        using (var survey = new BuiltTown()) all = Kinds(survey.Town);
        var kinds = all.Select(k => k.Kind).Distinct().ToList();
        foreach (var name in kinds)
        {
            var done = false;
            var count = all.FindAll(k => k.Kind == name).Count;
            for (var n = 0; n < count && !done; n++)
            {
                Constants.ResetClassState();
                using var town = new BuiltTown();
                var target = Kinds(town.Town).Where(k => k.Kind == name).ElementAt(n).Target;
                var v = Create(town.Test, kind);
                var half = v.GetComponent<BoxCollider>()!.Size.Z / 2f;
                if (Approach(town.Runtime, target, half + (v.Trailer is null ? 2f : 12f)) is not { } way) continue;
                done = true;
                tried.Add(name);
                v.GameObject.AddComponent<VehicleTriggerHandler>();
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(way.Dir.X, way.Dir.Y));
                var from = new Vector3(way.From.X, 0f, way.From.Y);
                var dir = new Vector3(way.Dir.X, 0f, way.Dir.Y);
                v.Transform.SetPositionAndRotation(from, yaw);
                v.Trailer?.Transform.SetPositionAndRotation(from - dir * 8.5f, yaw);
                town.Test.Step(1, Dt);
                v.Rigidbody!.Velocity = dir * kmh / 3.6f;
                v.Trailer?.Velocity = dir * kmh / 3.6f;

                var prop = target.GameObject.GetComponent<MovableProp>();
                var standing = Flat(target.Transform.Position);
                var label = $"{kind} at {kmh} km/h into a {name} at {standing}";
                float Past() => Vector2.Dot(Flat(v.Transform.Position) - standing, way.Dir) + half;
                if (prop is not null)
                {
                    // Through it and on into the clear ground beyond, the pedal down all the way.
                    var slowest = float.MaxValue;
                    for (var step = 0; step < 150 && Past() < 8f; step++)
                    {
                        v.SetInput(1f, 0f, 0f);
                        town.Test.Step(1, Dt);
                        if (Past() > -3f) slowest = MathF.Min(slowest, v.SpeedKmh);
                    }
                    if (Constants.obstacleHitCount != 0) faults.Add($"{label}: it gives way, yet counted {Constants.obstacleHitCount} hits");
                    if (slowest < kmh / 2f) faults.Add($"{label}: it gives way, yet slowed the vehicle to {slowest:0.0} km/h");
                    continue;
                }
                // Into it, and the pedal held down a while after, as a player does who means to push on.
                town.Test.HoldSpeed(v, kmh, 0f, 3f);
                var hits = Constants.obstacleHitCount;
                if (v.SpeedKmh > 3f) faults.Add($"{label}: solid, yet the vehicle runs on at {v.SpeedKmh:0.0} km/h");
                // One crash, one hit, though the trailer shoves the truck on into it after the first blow.
                if (hits != 1) faults.Add($"{label}: solid, counted {hits} hits");
                var stopped = Flat(v.Transform.Position);
                town.Test.HoldSpeed(v, -10f, 0f, 3f);
                var backed = Vector2.Distance(stopped, Flat(v.Transform.Position));
                if (backed < 3f) faults.Add($"{label}: pinned, backed off only {backed:0.0} m");
                // Backed off and driven into it again: a new crash, a new hit.
                town.Test.HoldSpeed(v, 15f, 0f, 6f);
                if (Constants.obstacleHitCount != hits + 1) faults.Add($"{label}: driven into it again, counted {Constants.obstacleHitCount - hits} more hits, front {Past():0.0} m past its centre, {v.SpeedKmh:0.0} km/h, backed {backed:0.0}");
            }
        }
        Assert.Contains("Lamp post", tried);
        Assert.Contains("Hedge", tried);
        Assert.Contains("Building", tried);
        Assert.True(tried.Count >= 10, $"only {tried.Count} kinds reached: {string.Join(", ", tried)}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
