using System.Numerics;
using System.Runtime.CompilerServices;

namespace TransitDrive.Game.World;

/// <summary>
/// The town's plan: a grid of two-lane-each-way roads, east-west "avenues" at fixed z and
/// north-south "streets" at fixed x, with pavements; the blocks between them hold buildings, the
/// park, the parking lot or the freight yard. Everything the builder draws and the level
/// validator checks against is derived from these numbers, so levels and art stay in step.
/// Headings are degrees clockwise from +Z (north): 90 is east.
/// </summary>
public sealed class TownLayout
{
    public static TownLayout Default { get; } = new();

    /// <summary>z of the east-west roads, south to north.</summary>
    public IReadOnlyList<float> AvenueZ { get; init; } = [-150f, -50f, 50f, 150f];

    /// <summary>x of the north-south roads, west to east.</summary>
    public IReadOnlyList<float> StreetX { get; init; } = [-200f, -100f, 0f, 100f, 200f];

    public float LaneWidth { get; init; } = 3.5f;
    public float PavementWidth { get; init; } = 4f;

    /// <summary>Gap between the back of the pavement and a building front.</summary>
    public float BuildingSetback { get; init; } = 1f;

    public int Seed { get; init; } = 20240611;

    /// <summary>Two lanes each way.</summary>
    public float RoadWidth => LaneWidth * 4f;
    public float HalfRoad => RoadWidth / 2f;

    /// <summary>From a road's centre line to the back of its pavement.</summary>
    public float Corridor => HalfRoad + PavementWidth;

    /// <summary>Lateral offsets of the lane centres right of a road's centre line, inner then outer.</summary>
    public float InnerLane => LaneWidth / 2f;
    public float OuterLane => LaneWidth * 1.5f;

    public int Columns => StreetX.Count - 1;
    public int Rows => AvenueZ.Count - 1;

    public float MinX => StreetX[0];
    public float MaxX => StreetX[^1];
    public float MinZ => AvenueZ[0];
    public float MaxZ => AvenueZ[^1];

    /// <summary>Block (column, row) counted from the south-west.</summary>
    public BlockKind KindOf(int column, int row) => (column, row) switch
    {
        (1, 1) => BlockKind.Park,
        (3, 0) => BlockKind.ParkingLot,
        (0, 0) => BlockKind.Yard,
        _ => BlockKind.Buildings,
    };

    /// <summary>The block's ground inside its pavements.</summary>
    public GroundRect BlockInterior(int column, int row) =>
        new(StreetX[column] + Corridor, AvenueZ[row] + Corridor, StreetX[column + 1] - Corridor, AvenueZ[row + 1] - Corridor);

    public (int Column, int Row) BlockOf(BlockKind kind)
    {
        for (var c = 0; c < Columns; c++)
        for (var r = 0; r < Rows; r++)
            if (KindOf(c, r) == kind) return (c, r);
        throw new InvalidOperationException($"The layout has no {kind} block");
    }

    // The layout is fixed once made (init-only), so what is derived from it is worked out once:
    // the minimap and the drivers ask for it per pixel and per frame. The default plan is shared
    // by every runtime in the process, so a rectangle is published boxed, never half written.
    private StrongBox<GroundRect>? _parkingLot, _yard, _park;
    private GroundRect[]? _drivableAreas;
    private float[]? _avenues, _streets;

    public GroundRect ParkingLot => (_parkingLot ??= new(Interior(BlockKind.ParkingLot))).Value;
    public GroundRect Yard => (_yard ??= new(Interior(BlockKind.Yard))).Value;
    public GroundRect Park => (_park ??= new(Interior(BlockKind.Park))).Value;

    private GroundRect Interior(BlockKind kind)
    {
        var (column, row) = BlockOf(kind);
        return BlockInterior(column, row);
    }

    /// <summary>Where a level may put a parking bay.</summary>
    public IReadOnlyList<GroundRect> ParkingAreas => [ParkingLot, Yard];

    // The lot is open to the avenue on its north side and the street on its west side; the yard to
    // the avenue on its north and the street on its east. Hedges, fences and buildings close the rest.

    /// <summary>Bus bays along the lot's east side, entered heading east.</summary>
    public IReadOnlyList<BaySlot> BusBays
    {
        get
        {
            var lot = ParkingLot;
            var list = new List<BaySlot>();
            for (var i = 0; i < 5; i++) list.Add(new BaySlot(lot.MaxX - 11f, lot.MaxZ - 11f - i * 5.5f, 90f, 4.5f, 15f));
            return list;
        }
    }

    /// <summary>Truck bays along the lot's west side, entered heading west.</summary>
    public IReadOnlyList<BaySlot> TruckBays
    {
        get
        {
            var lot = ParkingLot;
            var list = new List<BaySlot>();
            for (var i = 0; i < 4; i++) list.Add(new BaySlot(lot.MinX + 11f, lot.MaxZ - 11f - i * 5.5f, 270f, 4.5f, 12f));
            return list;
        }
    }

    /// <summary>Car bays along the lot's south side, noses south; the town fills some with parked cars.</summary>
    public IReadOnlyList<BaySlot> CarBays
    {
        get
        {
            var lot = ParkingLot;
            var list = new List<BaySlot>();
            for (var x = lot.MinX + 6f; x <= lot.MaxX - 6f; x += 2.8f) list.Add(new BaySlot(x, lot.MinZ + 3.5f, 180f, 2.6f, 5.5f));
            return list;
        }
    }

    /// <summary>Loading bays in front of the yard's warehouse, entered heading west (nose to the doors).</summary>
    public IReadOnlyList<BaySlot> LoadingBays
    {
        get
        {
            var yard = Yard;
            var list = new List<BaySlot>();
            for (var i = 0; i < 5; i++) list.Add(new BaySlot(yard.MinX + 28f, yard.MaxZ - 28f - i * 8f, 270f, 5f, 18f));
            return list;
        }
    }

    /// <summary>The warehouse footprint on the yard's west side.</summary>
    public GroundRect Warehouse => new(Yard.MinX, Yard.MinZ + 4f, Yard.MinX + 17f, Yard.MaxZ - 18f);

    /// <summary>Everything a vehicle may drive on: carriageways, widened junctions, the lot and the yard with their open edges.</summary>
    public IReadOnlyList<GroundRect> DrivableAreas => _drivableAreas ??= [.. MakeDrivableAreas()];

    private List<GroundRect> MakeDrivableAreas()
    {
        var list = new List<GroundRect>();
        foreach (var z in AvenueZ) list.Add(new GroundRect(MinX - Corridor, z - HalfRoad, MaxX + Corridor, z + HalfRoad));
        foreach (var x in StreetX) list.Add(new GroundRect(x - HalfRoad, MinZ - Corridor, x + HalfRoad, MaxZ + Corridor));
        // Junction corners are paved over so a long vehicle can swing wide.
        foreach (var x in StreetX)
        foreach (var z in AvenueZ)
            list.Add(GroundRect.FromCenter(x, z, Corridor * 2f, Corridor * 2f));
        // The yard's warehouse side is built on; the rest of it and the lot are open ground.
        list.Add(ParkingLot);
        list.Add(new GroundRect(Warehouse.MaxX, Yard.MinZ, Yard.MaxX, Yard.MaxZ));
        foreach (var area in new[] { ParkingLot, Yard })
            // The pavement between the road and the open north side.
            list.Add(new GroundRect(area.MinX, area.MaxZ, area.MaxX, area.MaxZ + PavementWidth));
        list.Add(new GroundRect(ParkingLot.MinX - PavementWidth, ParkingLot.MinZ, ParkingLot.MinX, ParkingLot.MaxZ));
        list.Add(new GroundRect(Yard.MaxX, Yard.MinZ, Yard.MaxX + PavementWidth, Yard.MaxZ));
        return list;
    }

    /// <summary>On asphalt at road level: a carriageway or a junction (whose corners are paved over).</summary>
    public bool IsCarriageway(float x, float z)
    {
        var avenues = _avenues ??= [.. AvenueZ];
        var streets = _streets ??= [.. StreetX];
        float halfRoad = HalfRoad, corridor = Corridor;
        foreach (var az in avenues)
            if (MathF.Abs(z - az) <= halfRoad && x >= streets[0] - corridor && x <= streets[^1] + corridor) return true;
        foreach (var sx in streets)
            if (MathF.Abs(x - sx) <= halfRoad && z >= avenues[0] - corridor && z <= avenues[^1] + corridor) return true;
        foreach (var sx in streets)
        foreach (var az in avenues)
            if (MathF.Abs(x - sx) <= corridor && MathF.Abs(z - az) <= corridor) return true;
        return false;
    }

    /// <summary>
    /// Height of the surface drawn at a point: road level on carriageways, kerb height on pavements,
    /// lots and plazas, and the bare ground beyond the outer pavements.
    /// </summary>
    public float SurfaceHeight(float x, float z)
    {
        if (IsCarriageway(x, z)) return RoadLevel;
        var inTown = x >= MinX - Corridor && x <= MaxX + Corridor && z >= MinZ - Corridor && z <= MaxZ + Corridor;
        return inTown ? PavementLevel : GroundLevel;
    }

    // A few centimetres below the roads, so distant views do not mix the two surfaces.
    public const float GroundLevel = -0.06f;
    public const float RoadLevel = 0.01f;
    public const float PavementLevel = 0.1f;

    public bool IsDrivable(float x, float z, float margin = 0f)
    {
        foreach (var r in _drivableAreas ??= [.. MakeDrivableAreas()])
            if (r.Contains(x, z, margin)) return true;
        return false;
    }

    /// <summary>The whole town including the ring of countryside drawn around it.</summary>
    public GroundRect Bounds => new(MinX - 160f, MinZ - 160f, MaxX + 160f, MaxZ + 160f);

    public Vector3 Center => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);
}
