using System.Numerics;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.FreeDrive;

/// <summary>
/// The free drive's places, written as a level so the level's own builders make them: a ring of
/// stops round the two middle blocks, clockwise so every turn is a right turn, each group boarding
/// at one stop and getting off at the next; and the practice yard in the freight yard, a lane of
/// cones leading to a marked bay. The ring's lane is the level's line, so the town's cars leave it
/// to the player as they leave a level's route, and use the rest of the town.
/// </summary>
public static class FreeDriveCourse
{
    /// <summary>A free drive is no level of the fifteen; the number seeds its traffic apart from theirs.</summary>
    public const int Number = 99;

    /// <summary>The stops in the order the ring passes them, in the kerb lane (5.25 m right of the centre line).</summary>
    public static readonly Pose[] Stops =
    [
        new(-50f, 44.75f, 90f),
        new(50f, 44.75f, 90f),
        new(94.75f, 0f, 180f),
        new(50f, -44.75f, 270f),
        new(-50f, -44.75f, 270f),
        new(-94.75f, 0f, 0f),
    ];

    /// <summary>How many wait at each stop.</summary>
    public static readonly int[] GroupSizes = [4, 5, 3, 6, 4, 5];

    /// <summary>Behind the first stop, in the driving lane.</summary>
    public static readonly Pose Start = new(-82f, 46.5f, 90f);

    /// <summary>The yard's bay: facing west, long enough for the truck with its trailer.</summary>
    public static readonly ParkingBayData YardBay = new(-161f, -113f, 270f, 5f, 18f, 60f, 2.1f, 9.6f);

    /// <summary>Two rows of cones either side of the way in to the bay, and a slalom north of it.</summary>
    public static readonly ObstacleData[] YardCones =
    [
        new(ObstacleKind.Cone, -130f, -106f), new(ObstacleKind.Cone, -130f, -120f),
        new(ObstacleKind.Cone, -140f, -106f), new(ObstacleKind.Cone, -140f, -120f),
        new(ObstacleKind.Cone, -150f, -106f), new(ObstacleKind.Cone, -150f, -120f),
        new(ObstacleKind.Cone, -125f, -88f), new(ObstacleKind.Cone, -137f, -92f),
        new(ObstacleKind.Cone, -149f, -88f), new(ObstacleKind.Cone, -161f, -92f),
    ];

    /// <summary>The driving lane of the ring, 3.5 m right of the centre lines, corner to corner.</summary>
    private static readonly Vector2[] Ring =
    [
        new(-96.5f, 46.5f), new(96.5f, 46.5f), new(96.5f, -46.5f), new(-96.5f, -46.5f), new(-96.5f, 46.5f),
    ];

    /// <summary>The free drive as a level for <paramref name="kind"/>: no time limit, no finish but the bay.</summary>
    public static LevelData Level(VehicleKind kind)
    {
        var groups = new PassengerGroupData[Stops.Length];
        for (var g = 0; g < Stops.Length; g++)
            groups[g] = new PassengerGroupData(Stops[g], GroupSizes[g], Stops[(g + 1) % Stops.Length]);
        var line = new List<Waypoint> { new(Start.X, Start.Z, 10f) };
        foreach (var p in Ring) line.Add(new Waypoint(p.X, p.Y, 10f));
        return new LevelData
        {
            Number = Number,
            Name = "Free drive",
            TimeLimit = 0,
            Objective = "Drive where you like.",
            Vehicle = new VehicleSpec(kind, kind == VehicleKind.Bus ? 0 : 1),
            Start = Start,
            PassengerGroups = groups,
            Obstacles = YardCones,
            Parking = YardBay,
            Waypoints = line,
        };
    }

    /// <summary>Where the stop's bay is on the ground.</summary>
    public static Vector2 Place(Pose stop) => new(stop.X, stop.Z);

    /// <summary>Where TO THE YARD puts the vehicle: inside the yard's east side, facing the lane of cones to the bay.</summary>
    public static readonly Pose YardStart = new(-118f, -113f, 270f);
}
