using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// Moves the people on the pavements: each walks its stretch of pavement to the end, turns and
/// walks back, swinging its arms. Only the figure's root and two arm pivots move, so a crowd is cheap.
/// </summary>
public sealed class Pedestrians : Behaviour
{
    public const float WalkwayOffset = 10.3f;
    public const float EndMargin = 2f;
    public const float ArmSwing = 28f;

    /// <summary>Beyond this distance from <see cref="Focus"/> a walker is moved every <see cref="FarFrames"/> frames...</summary>
    public const float NearDistance = 70f;
    public const int FarFrames = 6;

    /// <summary>...and beyond this one every <see cref="MidFrames"/>: a step of a few centimetres is not seen from there.</summary>
    public const float CloseDistance = 20f;
    public const int MidFrames = 3;

    /// <summary>Beyond this one every <see cref="DistantFrames"/>: a figure a few pixels tall, a step of one pixel.</summary>
    public const float DistantDistance = 140f;
    public const int DistantFrames = 12;

    private Walkway[] _walkways = [];
    private float[] _lengths = [];
    private Vector2[] _alongs = [];
    private Walker[] _walkers = [];
    private int _frame;

    /// <summary>Where the player is watching from: walkers near it move every frame.</summary>
    public Transform? Focus { get; set; }

    public ReadOnlySpan<Walker> Walkers => _walkers;
    public IReadOnlyList<Walkway> Walkways => _walkways;

    internal void Setup(Walkway[] walkways, Walker[] walkers)
    {
        _walkways = walkways;
        _lengths = new float[walkways.Length];
        _alongs = new Vector2[walkways.Length];
        for (var i = 0; i < walkways.Length; i++)
        {
            _lengths[i] = Vector2.Distance(walkways[i].From, walkways[i].To);
            _alongs[i] = Vector2.Normalize(walkways[i].To - walkways[i].From);
        }
        _walkers = walkers;
        for (var i = 0; i < _walkers.Length; i++) Place(ref _walkers[i], turned: true);
    }

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        _frame++;
        var focus = Focus is { GameObject.ActiveInHierarchy: true } f ? new Vector2(f.Position.X, f.Position.Z) : new Vector2(float.MaxValue);
        for (var i = 0; i < _walkers.Length; i++)
        {
            ref var w = ref _walkers[i];
            w.Pending += dt;
            var turn = _frame + i;
            if (turn % DistantFrames != 0)
            {
                var d = Vector2.DistanceSquared(w.At, focus);
                if (d > DistantDistance * DistantDistance) continue;
                if (turn % FarFrames != 0 && d > NearDistance * NearDistance) continue;
                if (turn % MidFrames != 0 && d > CloseDistance * CloseDistance) continue;
            }
            var step = w.Pending;
            w.Pending = 0f;
            var length = _lengths[w.Walkway];
            var sense = w.Sense;
            w.Distance += w.Speed * w.Sense * step;
            if (w.Distance > length)
            {
                w.Distance = length;
                w.Sense = -1f;
            }
            else if (w.Distance < 0f)
            {
                w.Distance = 0f;
                w.Sense = 1f;
            }
            w.Phase += w.Speed * step * 2.4f;
            Place(ref w, turned: w.Sense != sense);
        }
    }

    private void Place(ref Walker w, bool turned)
    {
        var along = _alongs[w.Walkway];
        var p = _walkways[w.Walkway].From + along * w.Distance;
        w.At = p;
        var at = new Vector3(p.X, TownLayout.PavementLevel, p.Y);
        // A walker faces a new way only at the ends of its walkway.
        if (turned)
        {
            var facing = along * w.Sense;
            w.Root.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Y)));
        }
        else w.Root.LocalPosition = at;
        // Both arms swing about x by the same angle, opposite ways: one half-angle sine and cosine serve both.
        var (sin, cos) = MathF.SinCos(MathF.Sin(w.Phase) * ArmSwing * MathUtil.Deg2Rad * 0.5f);
        w.LeftArm.LocalRotation = new Quaternion(sin, 0f, 0f, cos);
        w.RightArm.LocalRotation = new Quaternion(-sin, 0f, 0f, cos);
    }

    /// <summary>
    /// Walkways on both sides of every road between junctions, on the far side of the kerb's
    /// lamps and trees; not beside the lot and the yard, whose edges vehicles drive across, and
    /// not where a level's stop or drop-off has its shelter and queue.
    /// </summary>
    public static List<Walkway> FindWalkways(TownLayout layout, IReadOnlyList<Vector2> keepClear, float clearance = 16f)
    {
        var list = new List<Walkway>();
        void Side(Vector2 a, Vector2 b, int? col, int? row)
        {
            if (col is int c && row is int r && layout.KindOf(c, r) is BlockKind.ParkingLot or BlockKind.Yard) return;
            list.Add(new Walkway(a, b));
        }
        void Road(Vector2 from, Vector2 to, int? rightCol, int? rightRow, int? leftCol, int? leftRow)
        {
            var along = Vector2.Normalize(to - from);
            var right = new Vector2(along.Y, -along.X);
            var start = from + along * (layout.Corridor + EndMargin);
            var end = to - along * (layout.Corridor + EndMargin);
            Side(start + right * WalkwayOffset, end + right * WalkwayOffset, rightCol, rightRow);
            Side(end - right * WalkwayOffset, start - right * WalkwayOffset, leftCol, leftRow);
        }
        for (var j = 0; j < layout.AvenueZ.Count; j++)
        for (var i = 0; i + 1 < layout.StreetX.Count; i++)
        {
            // Heading east the right is south.
            int? south = j > 0 ? j - 1 : null, north = j < layout.Rows ? j : null;
            Road(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i + 1], layout.AvenueZ[j]),
                south is null ? null : i, south, north is null ? null : i, north);
        }
        for (var i = 0; i < layout.StreetX.Count; i++)
        for (var j = 0; j + 1 < layout.AvenueZ.Count; j++)
        {
            // Heading north the right is east.
            int? west = i > 0 ? i - 1 : null, east = i < layout.Columns ? i : null;
            Road(new Vector2(layout.StreetX[i], layout.AvenueZ[j]), new Vector2(layout.StreetX[i], layout.AvenueZ[j + 1]),
                east, east is null ? null : j, west, west is null ? null : j);
        }
        list.RemoveAll(w =>
        {
            foreach (var p in keepClear)
                if (LanePath.SegmentDistance(p, w.From, w.To) < clearance) return true;
            return false;
        });
        return list;
    }
}
