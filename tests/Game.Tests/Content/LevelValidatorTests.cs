/*
 * Runs LevelValidator both ways: the shipped levels must come out with no problems, and levels
 * damaged on purpose must be reported. Validate lays a level's objects into the fixture's town,
 * asks the validator and clears them away again. Faulty levels are made from shipped ones by
 * copying records with one thing changed, so the catalog's data is never edited. A last test
 * checks the circle geometry on its own.
 */
using TransitDrive.Game.Content;
using TransitDrive.Game.Tests.World;

namespace TransitDrive.Game.Tests.Content;

/// <summary>Validates levels against one shared town; each case lays its level's objects out and removes them after.</summary>
public sealed class LevelValidatorTests : IClassFixture<BuiltTownFixture>
{
    /// <summary>
    /// The town comes from the class fixture and is shared by all cases here, so whatever a case
    /// adds must be gone before the next one starts.
    /// </summary>
    private readonly BuiltTown _t;

    public LevelValidatorTests(BuiltTownFixture fixture) => _t = fixture.Town;

    private List<string> Validate(LevelData level)
    {
        var objects = LevelObjects.Build(_t.Runtime, level, _t.Layout);
        // The finally block clears the objects even when validation throws. DestroyImmediate is
        // used because no step follows that could finish a delayed removal, and leftover cones or
        // triggers would show up in the next level's physics queries.
        try
        {
            return LevelValidator.Validate(level, _t.Layout, _t.Runtime.Physics);
        }
        finally
        {
            _t.Runtime.DestroyImmediate(objects.Root);
        }
    }

    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(1, 15));

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_shipped_level_is_sound(int number)
    {
        var problems = Validate(LevelCatalog.Load()[number - 1]);
        // The problems are joined into the failure message, so a failing level lists everything
        // wrong with it at once.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Works on a copy of the list. A negative index counts from the end: with 6 waypoints, -1
    /// becomes 5, the last one.
    /// </summary>
    private static LevelData WithWaypoint(LevelData l, int index, Func<Waypoint, Waypoint> change)
    {
        var list = l.Waypoints.ToList();
        if (index < 0) index += list.Count;
        list[index] = change(list[index]);
        return l with { Waypoints = list };
    }

    /// <summary>
    /// The first string is also the key of the switch in Faults_are_reported, so a new fault needs
    /// a row here and an arm there with exactly the same text.
    /// </summary>
    public static TheoryData<string, int, string> Faults => new()
    {
        // level number, the fault, a phrase the report must contain
        { "a waypoint pushed into the block beside the avenue", 1, "leaves the roads" },
        { "a time limit below the drive", 1, "below the" },
        { "a time limit far above the drive", 1, "slack" },
        { "the finish moved away from the last waypoint", 1, "not inside the finish" },
        { "a hairpin in the line", 1, "tighter than" },
        { "a bay facing north", 5, "across north" },
        { "a bay moved out of the lot", 5, "outside the parking areas" },
        { "a boarding stop short of the shelter", 4, "boards outside" },
        { "a cone dropped on the line", 1, "runs into" },
        { "a route step out of order", 4, "has no waypoint" },
        { "a time bonus off the line", 3, "out of reach" },
        { "a row of cones 4 m apart", 6, "one brush" },
        { "a bay trigger as big as the bay", 5, "centre is outside the bay" },
        { "a bay trigger off to one end", 5, "can miss its trigger" },
        { "a trailer left sticking out of the bay", 14, "does not stand inside the bay" },
        { "a boarding stop at the far end of the stop", 4, "outside its stop" },
        { "a time bonus left off the route", 3, "never visits Bonus 0" },
        { "a cone far from the line", 1, "where nobody meets it" },
        { "a route that stops short of the finish", 1, "must end at the finish" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_are_reported(string fault, int number, string expected)
    {
        var l = LevelCatalog.Load()[number - 1];
        // Each arm changes one aspect of a sound level. The hairpin adds points 4 across and 6
        // along, then 8 across and 0 along, from the second waypoint; a circle through those three
        // has a radius of about 4.33. The lone cone goes on the midpoint of the first two
        // waypoints. The far cone is offset by (Forward.Y, -Forward.X) times 40, which is at right
        // angles to the start heading. A key with no arm throws, so a mistyped row can't pass
        // unnoticed.
        var broken = fault switch
        {
            "a waypoint pushed into the block beside the avenue" => WithWaypoint(l, 1, w => w with { Z = w.Z - 20f }),
            "a time limit below the drive" => l with { TimeLimit = 5 },
            "a time limit far above the drive" => l with { TimeLimit = 600 },
            "the finish moved away from the last waypoint" => l with { Finish = l.Finish! with { X = l.Finish.X + 30f } },
            "a hairpin in the line" => l with { Waypoints = [.. l.Waypoints.Take(2), new Waypoint(l.Waypoints[1].X + 4f, l.Waypoints[1].Z + 6f, 5f), new Waypoint(l.Waypoints[1].X + 8f, l.Waypoints[1].Z, 5f), .. l.Waypoints.Skip(2)] },
            "a bay facing north" => l with { Parking = l.Parking! with { Heading = 20f } },
            "a bay moved out of the lot" => l with { Parking = l.Parking! with { X = l.Parking.X + 12f } },
            "a boarding stop short of the shelter" => l with { PassengerGroups = [l.PassengerGroups[0] with { Stop = l.PassengerGroups[0].Stop with { Z = l.PassengerGroups[0].Stop.Z + 30f } }] },
            "a cone dropped on the line" => l with { Obstacles = [new ObstacleData(ObstacleKind.Cone, (l.Waypoints[0].X + l.Waypoints[1].X) / 2f, (l.Waypoints[0].Z + l.Waypoints[1].Z) / 2f)] },
            "a route step out of order" => l with { Route = [l.Route[1], l.Route[0], .. l.Route.Skip(2)] },
            "a time bonus off the line" => l with { TimeBonuses = [l.TimeBonuses[0] with { X = l.TimeBonuses[0].X + 6f }] },
            "a row of cones 4 m apart" => l with { Obstacles = [.. Enumerable.Range(0, 3).Select(i => new ObstacleData(ObstacleKind.Cone, l.Obstacles[0].X + 4f * i, l.Obstacles[0].Z))] },
            "a bay trigger as big as the bay" => l with { Parking = l.Parking! with { TriggerWidth = 0f, TriggerLength = 0f } },
            "a bay trigger off to one end" => l with { Parking = l.Parking! with { TriggerOffset = 6f, TriggerLength = 1f } },
            "a trailer left sticking out of the bay" => WithWaypoint(l, -1, w => w with { X = l.Parking!.X, Z = l.Parking.Z }),
            "a boarding stop at the far end of the stop" => StopAtEnd(l),
            "a time bonus left off the route" => l with { Route = [.. l.Route.Where(s => s.Kind != ObjectiveKind.Bonus)] },
            "a cone far from the line" => l with { Obstacles = [new ObstacleData(ObstacleKind.Cone, l.Waypoints[0].X + l.Start.Forward.Y * 40f, l.Waypoints[0].Z - l.Start.Forward.X * 40f)] },
            "a route that stops short of the finish" => l with { Route = [.. l.Route.SkipLast(1)] },
            _ => throw new ArgumentException(fault),
        };
        var problems = Validate(broken);
        // Only one report has to contain the phrase, since a single change may well upset several
        // checks. The comparison is case-sensitive, so rewording a validator message means
        // changing the table too.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>The boarding waypoint moved 2.5 m along its stop, so the front of a stopped bus sticks out.</summary>
    private static LevelData StopAtEnd(LevelData l)
    {
        var i = l.Waypoints.ToList().FindIndex(w => w.Marker == WaypointMarker.Board);
        var f = l.PassengerGroups[0].Stop.Forward;
        // Forward is a flat vector whose Y holds the world Z part. A stop facing along +Z has f =
        // (0, 1), so only Z grows, by 2.5.
        return WithWaypoint(l, i, w => w with { X = w.X + f.X * 2.5f, Z = w.Z + f.Y * 2.5f });
    }

    /// <summary>
    /// Points on one straight line have no finite circle, hence infinity. In the second case the
    /// centre is (10, 0) and all three points lie 10 away; in the third the centre is the origin
    /// and the radius 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 10f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, 10f, 10f, 20f, 0f, 10f)]
    [InlineData(12f, 0f, 0f, 12f, -12f, 0f, 12f)]
    public void Circumradius_of_three_points(float ax, float az, float bx, float bz, float cx, float cz, float expected)
    {
        var r = LevelValidator.Circumradius(new(ax, az), new(bx, bz), new(cx, cz));
        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(r));
        else Assert.Equal(expected, r, 3);
    }
}
