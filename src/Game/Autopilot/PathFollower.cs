using System.Numerics;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// Follows one leg of a route, forwards: pure pursuit from the rear axle with a lookahead that
/// grows with speed, and a speed profile from the points' speeds, the corners' radii and the
/// braking distance to every slower point ahead, down to a stop at the leg's end. Holds no
/// references to the engine, so the planning is testable on its own.
/// </summary>
public sealed class PathFollower
{
    /// <summary>Deceleration the profile plans with, well inside what every vehicle can brake.</summary>
    public float PlannedBraking { get; set; } = 1.8f;

    /// <summary>Share of the vehicle's lateral grip a planned corner uses.</summary>
    public float CornerShare { get; set; } = 0.55f;

    public float MinLookahead { get; set; } = 5f;
    public float LookaheadPerSpeed { get; set; } = 0.9f;
    public float MaxLookahead { get; set; } = 22f;

    /// <summary>Speed held on the last metres so the vehicle does not stall short of its stop.</summary>
    public float CreepSpeed { get; set; } = 1.6f;

    /// <summary>How close to the end counts as arrived.</summary>
    public float StopTolerance { get; set; } = 0.6f;

    private Vector2[] _points = [];
    private float[] _cum = [];
    private float[] _limit = [];
    private int _count;
    private int _segment;
    private float _progress;
    private bool _stopAtEnd;

    public int Count => _count;
    public float Length => _count == 0 ? 0f : _cum[_count - 1];

    /// <summary>Arc length along the leg of the point nearest the vehicle's centre.</summary>
    public float Progress => _progress;

    public float Remaining => MathF.Max(0f, Length - _progress);

    /// <summary>True once the vehicle's centre is at (or past) the end of the leg.</summary>
    public bool Arrived { get; private set; }

    /// <summary>The speed the profile allows where the vehicle is, m/s (for tests and displays).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>
    /// Takes a new leg. Points closer than 0.5 m to the previous one are merged. With
    /// <paramref name="stopAtEnd"/> the profile brings the vehicle to rest at the last point.
    /// </summary>
    public void SetRoute(IReadOnlyList<RoutePoint> route, VehicleGeometry vehicle, bool stopAtEnd)
    {
        Ensure(route.Count);
        _count = 0;
        var speeds = new float[route.Count];
        for (var i = 0; i < route.Count; i++)
        {
            var p = route[i].Position;
            var kmh = route[i].SpeedKmh > 0f ? route[i].SpeedKmh : vehicle.MaxSpeedKmh;
            var v = MathF.Min(kmh, vehicle.MaxSpeedKmh * 0.95f) / 3.6f;
            if (_count > 0 && Vector2.Distance(_points[_count - 1], p) < 0.5f)
            {
                speeds[_count - 1] = MathF.Min(speeds[_count - 1], v);
                continue;
            }
            _points[_count] = p;
            speeds[_count] = v;
            _count++;
        }
        _stopAtEnd = stopAtEnd;
        _cum[0] = 0f;
        for (var i = 1; i < _count; i++) _cum[i] = _cum[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);

        var aLat = vehicle.LateralGrip * CornerShare;
        for (var i = 0; i < _count; i++)
        {
            var v = speeds[i];
            if (i > 0 && i < _count - 1) v = MathF.Min(v, MathF.Sqrt(aLat * CornerRadius(i)));
            _limit[i] = v;
        }
        if (_count > 0 && stopAtEnd) _limit[_count - 1] = 0f;
        // Backwards, so every point can be reached from the one before it by braking gently.
        for (var i = _count - 2; i >= 0; i--)
        {
            var d = _cum[i + 1] - _cum[i];
            _limit[i] = MathF.Min(_limit[i], MathF.Sqrt(_limit[i + 1] * _limit[i + 1] + 2f * PlannedBraking * d));
        }
        _segment = 0;
        _progress = 0f;
        Arrived = _count < 2;
    }

    /// <summary>The corner at point i as a radius: the arc that turns through its angle over the shorter half-segment.</summary>
    private float CornerRadius(int i)
    {
        var a = _points[i] - _points[i - 1];
        var b = _points[i + 1] - _points[i];
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return 1e6f;
        var cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        var turn = MathF.Acos(cos);
        if (turn < 0.02f) return 1e6f;
        var half = MathF.Min(la, lb) / 2f;
        return half / MathF.Tan(turn / 2f);
    }

    private void Ensure(int n)
    {
        if (_points.Length >= n) return;
        _points = new Vector2[n];
        _cum = new float[n];
        _limit = new float[n];
    }

    /// <summary>
    /// One control step. <paramref name="position"/> is the vehicle's centre on the ground,
    /// <paramref name="heading"/> its heading in degrees clockwise from +Z, <paramref name="speed"/>
    /// its forward speed in m/s.
    /// </summary>
    public DriveCommand Step(Vector2 position, float heading, float speed, VehicleGeometry vehicle)
    {
        if (_count < 2) return new DriveCommand(0f, 1f, 0f);
        var rad = heading * (MathF.PI / 180f);
        var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));

        _progress = Project(position, out var past);
        if (_stopAtEnd && (past || Length - _progress <= StopTolerance)) Arrived = true;
        else if (!_stopAtEnd && Length - _progress <= 2f) Arrived = true;

        // Pure pursuit from the rear axle, which the bicycle geometry turns about.
        var rear = position + fwd * vehicle.RearAxleOffset;
        var lookahead = Math.Clamp(MinLookahead + LookaheadPerSpeed * MathF.Abs(speed), MinLookahead, MaxLookahead);
        var sRear = _progress + vehicle.RearAxleOffset;
        var goal = PointAt(sRear + lookahead);
        var to = goal - rear;
        var ld = MathF.Max(to.Length(), 1f);
        var alpha = MathF.Atan2(to.X, to.Y) - rad;
        alpha = MathF.Atan2(MathF.Sin(alpha), MathF.Cos(alpha));
        var delta = MathF.Atan(2f * vehicle.Wheelbase * MathF.Sin(alpha) / ld) * (180f / MathF.PI);
        var steer = Math.Clamp(delta / MathF.Max(1f, vehicle.LockDegrees(MathF.Abs(speed))), -1f, 1f);

        var target = SpeedAt(_progress);
        if (_stopAtEnd && !Arrived) target = MathF.Max(target, MathF.Min(CreepSpeed, SpeedCap(_progress)));
        // A vehicle far off its line slows down so the turn back stays within grip.
        var offAngle = MathF.Abs(alpha);
        if (offAngle > 0.6f) target = MathF.Min(target, MathF.Max(CreepSpeed * 1.5f, 6f - 4f * offAngle));
        TargetSpeed = Arrived && _stopAtEnd ? 0f : target;

        if (Arrived && _stopAtEnd) return new DriveCommand(0f, 1f, steer);
        var error = TargetSpeed - speed;
        if (error > 0f) return new DriveCommand(Math.Clamp(0.25f + 0.5f * error, 0f, 1f), 0f, steer);
        if (error < -0.7f) return new DriveCommand(0f, Math.Clamp(-0.3f * error, 0.05f, 1f), steer);
        return new DriveCommand(0f, 0f, steer);
    }

    /// <summary>The profile's speed at arc length s: the slower of the segment's points' speed and the braking curve to the next.</summary>
    public float SpeedAt(float s)
    {
        if (_count < 2) return 0f;
        var i = SegmentAt(s);
        var next = _limit[i + 1];
        var cruise = MathF.Max(_limit[i], next);
        var d = MathF.Max(0f, _cum[i + 1] - s);
        return MathF.Min(cruise, MathF.Sqrt(next * next + 2f * PlannedBraking * d));
    }

    /// <summary>The highest of the two end speeds of the segment at s: the creep never exceeds a slow section.</summary>
    private float SpeedCap(float s)
    {
        var i = SegmentAt(s);
        return MathF.Max(MathF.Max(_limit[i], _limit[i + 1]), CreepSpeed);
    }

    private int SegmentAt(float s)
    {
        var i = Math.Clamp(_segment, 0, _count - 2);
        while (i < _count - 2 && _cum[i + 1] < s) i++;
        while (i > 0 && _cum[i] > s) i--;
        return i;
    }

    /// <summary>The point at arc length s, continued straight on beyond either end.</summary>
    public Vector2 PointAt(float s)
    {
        if (_count == 0) return Vector2.Zero;
        if (_count == 1) return _points[0];
        if (s <= 0f)
        {
            var d0 = Vector2.Normalize(_points[1] - _points[0]);
            return _points[0] + d0 * s;
        }
        if (s >= Length)
        {
            var dn = Vector2.Normalize(_points[_count - 1] - _points[_count - 2]);
            return _points[_count - 1] + dn * (s - Length);
        }
        var i = 0;
        while (i < _count - 2 && _cum[i + 1] < s) i++;
        var seg = _cum[i + 1] - _cum[i];
        var t = seg > 1e-6f ? (s - _cum[i]) / seg : 0f;
        return Vector2.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>
    /// The arc length of the nearest point, searching forwards from the last segment over a short
    /// window, so a route that passes the same place twice is followed in order.
    /// </summary>
    private float Project(Vector2 p, out bool pastEnd)
    {
        var best = float.MaxValue;
        var bestS = _progress;
        var bestSeg = _segment;
        pastEnd = false;
        var limit = _progress + 40f;
        for (var i = _segment; i < _count - 1; i++)
        {
            if (_cum[i] > limit) break;
            var a = _points[i];
            var ab = _points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-6f ? Vector2.Dot(p - a, ab) / len2 : 0f;
            var last = i == _count - 2;
            var tc = Math.Clamp(t, 0f, 1f);
            var q = a + ab * tc;
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                bestSeg = i;
                bestS = _cum[i] + MathF.Sqrt(len2) * tc;
                pastEnd = last && t > 1f;
            }
        }
        _segment = bestSeg;
        return bestS;
    }
}
