/*
 * Checks the shipped levels as a set, and the JSON reader that loads them. The levels are loaded
 * once into a static list that the tests only read; some tests judge its order, variety and rising
 * difficulty, while others pass their own text to Parse. Retuning, adding or removing a level can
 * therefore break a test here without any change to code.
 */
using TransitDrive.Game.Content;

namespace TransitDrive.Game.Tests.Content;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Loaded in a static initialiser, so one level that fails to load fails each test that reads
    /// the list.
    /// </summary>
    private static readonly IReadOnlyList<LevelData> Levels = LevelCatalog.Load();

    [Fact]
    public void Fifteen_levels_load_in_order_with_every_field_an_objective_screen_and_a_start_need()
    {
        Assert.Equal(15, Levels.Count);
        for (var i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            // Number counts from 1 and Index from 0: the last level has Number 15 and Index 14.
            Assert.Equal(i + 1, l.Number);
            Assert.Equal(i, l.Index);
            Assert.False(string.IsNullOrWhiteSpace(l.Name));
            Assert.False(string.IsNullOrWhiteSpace(l.Objective));
            Assert.True(l.TimeLimit > 0);
            Assert.NotEmpty(l.Route);
            Assert.NotEmpty(l.Waypoints);
        }
    }

    [Fact]
    public void Together_the_levels_use_every_mechanic_and_get_harder()
    {
        Assert.Equal(VehicleKind.Bus, Levels[0].Vehicle.Kind);
        Assert.Empty(Levels[0].PassengerGroups);
        Assert.NotNull(Levels[0].Finish);
        Assert.Contains(Levels, l => l.PassengerGroups.Count > 0);
        Assert.Contains(Levels, l => l.TimeBonuses.Count > 0);
        Assert.Contains(Levels, l => l.Parking is not null && l.Vehicle.Kind == VehicleKind.Bus);
        Assert.Contains(Levels, l => l.Finish is not null && l.Vehicle.Kind == VehicleKind.TrailerTruck);
        Assert.Contains(Levels, l => l.Parking is not null && l.Vehicle.Kind == VehicleKind.TrailerTruck);
        // Runs over the enum itself, so a new obstacle kind needs a level that uses it.
        foreach (var kind in Enum.GetValues<ObstacleKind>()) Assert.Contains(Levels, l => l.Obstacles.Any(o => o.Kind == kind));
        // Each truck load appears somewhere.
        foreach (var load in new[] { 1, 2, 3 }) Assert.Contains(Levels, l => l.Vehicle.Kind == VehicleKind.Truck && l.Vehicle.LoadVariant == load);

        // Later levels leave less slack over the careful drive, and the last third are longer than the first.
        float Slack(LevelData l) => l.TimeLimit / (l.RouteLength / LevelValidator.AutopilotSpeed + l.WaitTime + (l.Parking is null ? 0f : 3f));
        // Slack is the time limit divided by the estimated time, where parking adds 3: a limit of
        // 90 against an estimate of 60 gives 1.5. If the last five levels average 1.2, the first
        // five must average above 1.5.
        Assert.True(Levels.Take(5).Average(Slack) > Levels.Skip(10).Average(Slack) + 0.3f);
        Assert.True(Levels.Skip(10).Average(l => l.RouteLength) > Levels.Take(5).Average(l => l.RouteLength));
    }

    [Fact]
    public void A_level_survives_a_round_trip_through_its_file_format()
    {
        var level = Levels[14];
        var again = LevelCatalog.Parse(LevelCatalog.ToJson(level));
        Assert.Equal(level.Number, again.Number);
        Assert.Equal(level.Parking, again.Parking);
        Assert.Equal(level.Waypoints, again.Waypoints);
        Assert.Equal(level.Obstacles, again.Obstacles);
        Assert.Equal(level.PassengerGroups, again.PassengerGroups);
    }

    [Fact]
    public void A_file_that_leaves_the_optional_settings_out_gets_their_defaults()
    {
        // Most shipped levels say nothing of traffic: the town is full unless a level says otherwise.
        var level = LevelCatalog.Parse("""{"number": 1, "name": "x", "timeLimit": 10, "objective": "o", "vehicle": {"kind": "Bus"}, "start": {"x": 0, "z": 0}}""");
        Assert.True(level.Traffic);
        // Lists left out of the file come back empty and not null, so callers can loop over them
        // unchecked.
        Assert.Empty(level.PassengerGroups);
        Assert.Empty(level.TimeBonuses);
        Assert.Empty(level.Obstacles);
        Assert.Empty(level.Route);
        Assert.Empty(level.Waypoints);
        Assert.Contains(Levels, l => l.Traffic);
    }

    [Theory]
    [InlineData("{", "level.json")]
    [InlineData("""{"number": 1}""", "level.json")]
    [InlineData("""{"number": 1, "name": "x", "timeLimit": 10, "objective": "o", "vehicle": {"kind": "Hovercraft"}, "start": {"x": 0, "z": 0}}""", "level.json")]
    public void A_broken_file_is_reported_with_its_name(string json, string source)
    {
        // Cut-off JSON, missing fields and an unknown vehicle kind must all surface as exactly
        // InvalidDataException; Throws does not accept a derived or different type.
        var ex = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json, source));
        Assert.StartsWith(source, ex.Message);
    }
}
