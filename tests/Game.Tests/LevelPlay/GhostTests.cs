using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Tests.GamePlay;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>The best run of a level: kept when better, driven by the ghost in step with the level's time, switched off in the settings.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GhostTests
{
    /// <summary>Level 1's best run as a straight line north from its start, 5 m a second.</summary>
    private static GhostRun Straight(LevelData level, float timeLeft = 30f, float seconds = 20f)
    {
        var poses = new GhostPose[(int)(seconds / 0.1f) + 1];
        for (var i = 0; i < poses.Length; i++)
            poses[i] = new GhostPose(level.Start.X + 7f, level.Start.Z + i * 0.5f, 0f);
        return new GhostRun(level.Number, level.Vehicle.Kind, 0, timeLeft, 0.1f, poses);
    }

    private static void Keep(GameRuntime rt, GhostRun run) =>
        File.WriteAllBytes(GhostFile.PathFor(rt.Preferences, run.Level), GhostFile.Encode(run));

    private static Vector3 GhostAt(GamePlayRun run) => run.Level.Ghost.Car!.Body!.Transform.Position;

    [Fact]
    public void The_ghost_stands_where_the_best_run_was_at_the_same_level_time()
    {
        var level = LevelCatalog.Load()[0];
        var best = Straight(level);
        using var run = GamePlayRun.Started(0, beforeLoad: rt => Keep(rt, best));
        var ghost = run.Level.Ghost.Car!.Body!;
        Assert.True(ghost.ActiveInHierarchy);
        foreach (var frames in new[] { 60, 90, 150 })
        {
            run.Frames(frames);
            var t = run.Level.Ghost.Recorder.LevelSeconds;
            Assert.InRange(t, 0.5f, 20f);
            // The countdown and the ghost's clock are one: the level's time since the start.
            Assert.Equal(level.TimeLimit - timeController.time, t, 0.05f);
            var at = GhostAt(run);
            Assert.Equal(level.Start.X + 7f, at.X, 0.01f);
            Assert.Equal(level.Start.Z + t * 5f, at.Z, 0.01f);
            // Drawn there: its shapes stand round that point, a bus's length along.
            var shapes = ghost.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
            Assert.NotEmpty(shapes);
            Assert.All(shapes, s => Assert.InRange(Vector3.Distance(s.Transform.Position, at), 0f, 7f));
        }

        // Paused, the level's time stands still, and so does the ghost.
        run.Runtime.Time.TimeScale = 0f;
        var still = GhostAt(run);
        run.Frames(30);
        Assert.Equal(still, GhostAt(run));
    }

    [Fact]
    public void A_run_replayed_with_its_own_ghost_drives_with_it_and_ends_the_same()
    {
        GhostRun? kept;
        string first;
        using (var one = new GamePlayRun(0, autopilot: true))
        {
            var result = one.RunToEnd(120f);
            Assert.NotNull(result);
            first = result!.Line;
            var path = GhostFile.PathFor(one.Runtime.Preferences, 1);
            kept = GhostFile.Load(path, 1, one.Runtime.Log);
            Assert.NotNull(kept);
            // Kept with the time that was on the clock at the finish, which the stars see two seconds later.
            Assert.InRange(kept!.TimeLeft, result.Remaining, result.Remaining + 3f);
            Assert.Contains(one.T.Log.Messages, m => m.StartsWith("Best run of level 1 kept", StringComparison.Ordinal));
        }

        using var two = new GamePlayRun(0, autopilot: true, beforeLoad: rt => Keep(rt, kept!));
        var car = two.Level.Ghost.Car;
        Assert.NotNull(car);
        var apart = 0f;
        var checks = 0;
        for (var i = 0; i < 120 * 60 && two.Session!.Result is null; i++)
        {
            two.Frames(1);
            if (!two.Level.Vehicle.ActiveInHierarchy || two.Level.Manager.IsEnding || i % 10 != 0) continue;
            var d = Vector3.Distance(car!.Body!.Transform.Position, two.Level.Vehicle.Transform.Position);
            apart = MathF.Max(apart, d);
            checks++;
        }
        Assert.NotNull(two.Session!.Result);
        Assert.True(checks > 50, $"{checks} checks, result {two.Session.Result?.Line}");
        // The same drive: the ghost under the vehicle all the way, but for the straight steps between its poses.
        Assert.True(apart < 0.25f, $"{apart} m apart");
        Assert.Equal(first, two.Session.Result!.Line);
        // As good, not better: the file keeps the first.
        Assert.DoesNotContain(two.T.Log.Messages, m => m.StartsWith("Best run of level 1 kept", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_switch_hides_the_ghost()
    {
        var level = LevelCatalog.Load()[0];
        using var run = GamePlayRun.Started(0, beforeLoad: rt =>
        {
            Keep(rt, Straight(level));
            rt.Preferences.SetInt(GhostLibrary.ShowKey, 0);
        });
        run.Frames(30);
        var ghost = run.Level.Ghost.Car!.Body!;
        Assert.False(ghost.ActiveInHierarchy);
        run.Runtime.Preferences.SetInt(GhostLibrary.ShowKey, 1);
        run.Frames(2);
        Assert.True(ghost.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_without_a_best_run_has_no_ghost_and_a_trailer_truck_ghost_tows_its_trailer()
    {
        using (var none = GamePlayRun.Started(0))
            Assert.Null(none.Level.Ghost.Car);

        var levels = LevelCatalog.Load();
        var k = levels.ToList().FindIndex(l => l.Vehicle.Kind == VehicleKind.TrailerTruck);
        var data = levels[k];
        var poses = new[] { new GhostPose(data.Start.X, data.Start.Z, 90f, data.Start.X - 9f, data.Start.Z, 90f) };
        var best = new GhostRun(data.Number, VehicleKind.TrailerTruck, 0, 10f, 0.1f, poses);
        using var run = GamePlayRun.Started(k, beforeLoad: rt => Keep(rt, best));
        var car = run.Level.Ghost.Car!;
        Assert.NotNull(car.TrailerBody);
        Assert.Equal(data.Start.X - 9f, car.TrailerBody!.Transform.Position.X, 0.01f);
        Assert.Equal(1f, Vector3.Dot(car.Body!.Transform.Forward, Vector3.UnitX), 0.01f);
    }

    [Fact]
    public void A_completed_run_is_kept_only_when_it_leaves_more_time_than_the_best()
    {
        using var run = GamePlayRun.Started(0);
        var library = GhostLibrary.For(run.Runtime);
        var path = GhostFile.PathFor(run.Runtime.Preferences, 1);
        var level = run.Level.Data;
        Assert.True(library.Offer(run.Runtime, Straight(level, timeLeft: 20f)));
        Assert.False(library.Offer(run.Runtime, Straight(level, timeLeft: 19.5f)));
        Assert.False(library.Offer(run.Runtime, Straight(level, timeLeft: 20f, seconds: 3f)));
        Assert.Equal(20f, GhostFile.Load(path, 1, run.Runtime.Log)!.TimeLeft);
        Assert.Equal(20f, library.Best(run.Runtime, 1)!.Duration, 0.01f);

        // Finishing now, with nearly the whole limit left, beats it: the time on the clock at the finish is kept.
        run.Frames(50);
        run.Level.Manager.GameComplete();
        var atFinish = timeController.time;
        var kept = GhostFile.Load(path, 1, run.Runtime.Log)!;
        Assert.Equal(atFinish, kept.TimeLeft);
        Assert.Equal(level.Vehicle.Kind, kept.Kind);
        // Ten poses a second of level time.
        Assert.Equal(0.1f, kept.SampleSeconds, 0.0001f);
        Assert.InRange(kept.Duration, 0.6f, 0.9f);
        Assert.Equal(level.Start.X, kept.Poses[0].X, 0.01f);
        Assert.Equal(level.Start.Z, kept.Poses[0].Z, 0.01f);
    }

    [Fact]
    public void A_failed_run_is_not_kept()
    {
        using var run = GamePlayRun.Started(0);
        run.Frames(30);
        run.Level.Manager.GameOver();
        run.Frames(30);
        Assert.False(File.Exists(GhostFile.PathFor(run.Runtime.Preferences, 1)));
        Assert.Null(GhostLibrary.For(run.Runtime).Best(run.Runtime, 1));
    }

    [Fact]
    public void An_unreadable_best_run_is_set_aside_and_the_level_plays_without_a_ghost()
    {
        string? path = null;
        using var run = new GamePlayRun(0, autopilot: true, beforeLoad: rt =>
        {
            path = GhostFile.PathFor(rt.Preferences, 1);
            File.WriteAllBytes(path, [.. GhostFile.Encode(Straight(LevelCatalog.Load()[0]))[..100]]);
        });
        Assert.Null(run.Level.Ghost.Car);
        Assert.Single(run.T.Log.Messages, m => m.StartsWith("Ghost file", StringComparison.Ordinal) && m.Contains("moved it to"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, GhostFile.FileName(1) + ".corrupt-*"));
        var result = run.RunToEnd(120f);
        Assert.True(result is { Completed: true });
        // And this run, the first that reads, is the best now.
        Assert.NotNull(GhostFile.Load(path!, 1, run.Runtime.Log));
    }
}
