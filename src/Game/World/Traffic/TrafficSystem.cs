using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// Drives the town's cars along the <see cref="LaneGraph"/>: each keeps to its lane, comes to a
/// stop at every junction's stop line and goes when the junction is free of other cars and of the
/// player (a four-way stop), and brakes for whatever is ahead in its lane (other cars, the
/// player's vehicle and trailer). A car never drives into the player: touching it, it stands
/// still. The cars are kinematic bodies moved each physics step; no allocation once running.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public const string CarName = "Traffic car";
    public const float LaneSpeed = 9f;
    public const float StraightSpeed = 7f;
    public const float TurnSpeed = 4.5f;
    public const float Acceleration = 2.2f;
    public const float Braking = 3.5f;
    public const float CarGap = 2.5f;
    public const float PlayerGap = 3.5f;
    public const float StopWait = 0.6f;
    public const float LookAhead = 28f;

    /// <summary>
    /// Seconds a car waits, held up by the player's vehicle standing in its way or against it,
    /// before it goes round into the lane beside or backs off.
    /// </summary>
    public const float Patience = 2.5f;

    /// <summary>The player's vehicle counts as standing below this speed, m/s; faster it is on its way, and a car waits for it.</summary>
    public const float StandingSpeed = 0.5f;

    /// <summary>Metres of road over which a car moves across into the lane beside.</summary>
    public const float LaneChangeLength = 7f;

    /// <summary>Room a car backing off leaves between itself and the player's vehicle, and how fast it backs.</summary>
    public const float BackOffRoom = 8f;
    public const float BackOffSpeed = 2.5f;

    /// <summary>How fast, and how close beside, a car edges past the player's vehicle standing partly in its lane.</summary>
    public const float SqueezeSpeed = 3f;
    public const float SqueezeClearance = 0.15f;

    /// <summary>A junction is not entered while the player is within this many metres of its square...</summary>
    public const float PlayerJunctionClearance = 12f;

    /// <summary>...or is heading for it and would be there within this many seconds.</summary>
    public const float PlayerJunctionSeconds = 8f;

    /// <summary>
    /// ...or, indicating a turn, is within this many metres of it and facing it: a car at the line
    /// gives way to a driver who signals into its way, however slowly that driver comes on.
    /// </summary>
    public const float PlayerSignalReach = 30f;

    /// <summary>
    /// A car borrows a body once the gap between it and the player's vehicle or trailer is under this
    /// many metres, less what the two close in <see cref="ProxyHorizon"/> seconds at their present speeds.
    /// </summary>
    public const float ProxyMargin = 4f;
    public const float ProxyHorizon = 1f;

    /// <summary>Beyond this distance from the player a car is driven every <see cref="FarSteps"/> physics steps.</summary>
    public const float NearDistance = 50f;
    public const int FarSteps = 4;

    /// <summary>
    /// Beyond this distance a car is driven every <see cref="DistantSteps"/> steps: twice as far,
    /// twice as long a jump looks the same few pixels on screen as one at <see cref="NearDistance"/>.
    /// </summary>
    public const float DistantDistance = 100f;
    public const int DistantSteps = 8;

    private LaneGraph _graph = null!;
    private Rigidbody[] _proxies = [];
    private int[] _proxyCar = [];
    private TrafficCarState[] _cars = [];
    private int[] _junctionHolder = [];
    private Vector2[] _at = [];
    private float[] _reach = [];
    private LanePath[] _paths = [];
    private float[] _pathSpeed = [];
    private int[] _beside = [];
    private Random _random = new(1);
    private int _step;
    private float _carReach;

    private readonly PlayerShape[] _player = new PlayerShape[2];
    private int _playerCount;
    private readonly GameObject?[] _playerObjects = new GameObject?[2];
    private readonly BoxCollider?[] _playerBoxes = new BoxCollider?[2];
    private readonly Rigidbody?[] _playerBodies = new Rigidbody?[2];
    private readonly Vehicles.VehicleIndicators?[] _playerIndicators = new Vehicles.VehicleIndicators?[2];

    /// <summary>The player's vehicle and its trailer, if any: what cars yield to.</summary>
    public GameObject? PlayerVehicle { get; set; }
    public GameObject? PlayerTrailer { get; set; }

    public LaneGraph Graph => _graph;
    public ReadOnlySpan<TrafficCarState> Cars => _cars;

    /// <summary>The collision bodies the cars near the player borrow.</summary>
    public IReadOnlyList<Rigidbody> Proxies => _proxies;

    /// <summary>Which car holds each junction, or -1.</summary>
    public ReadOnlySpan<int> JunctionHolders => _junctionHolder;

    private struct PlayerShape
    {
        public Vector2 Center, Forward, Velocity;
        public float HalfWidth, HalfLength;

        /// <summary>Half the box's diagonal, and the length of its velocity.</summary>
        public float Reach, Speed;

        /// <summary>The driver is indicating a turn.</summary>
        public bool Signalling;
    }

    internal void Setup(LaneGraph graph, TrafficCarState[] cars, Rigidbody[] proxies, int seed)
    {
        _proxies = proxies;
        _proxyCar = new int[proxies.Length];
        Array.Fill(_proxyCar, -1);
        _graph = graph;
        _cars = cars;
        _at = new Vector2[cars.Length];
        _reach = new float[cars.Length];
        _paths = [.. graph.Paths];
        // Each path's speed limit, worked out once rather than on every step of every car.
        _pathSpeed = new float[_paths.Length];
        for (var i = 0; i < _paths.Length; i++)
            _pathSpeed[i] = _paths[i].IsConnector ? (Straight(_paths[i]) ? StraightSpeed : TurnSpeed) : LaneSpeed;
        _beside = new int[_paths.Length];
        for (var i = 0; i < _paths.Length; i++) _beside[i] = Beside(i);
        _random = new Random(seed);
        // Every car shares one footprint (any car can borrow any body), so one reach serves them all.
        foreach (var car in cars) _carReach = MathF.Max(_carReach, new Vector2(car.HalfWidth, car.HalfLength).Length());
        _junctionHolder = new int[graph.Junctions.Count];
        Array.Fill(_junctionHolder, -1);
        for (var i = 0; i < _cars.Length; i++)
        {
            ref var car = ref _cars[i];
            car.NextPath = Choose(car.Path);
            Place(ref car);
            car.Proxy = -1;
            Pose(ref car);
            _at[i] = car.Position;
        }
        foreach (var body in _proxies) Park(body);
    }

    /// <summary>The other lane the same way along the same road, or -1.</summary>
    private int Beside(int path)
    {
        var a = _paths[path];
        if (a.IsConnector) return -1;
        var along = Vector2.Normalize(a.End - a.Start);
        for (var i = 0; i < _paths.Length; i++)
        {
            var b = _paths[i];
            if (i == path || b.IsConnector || b.EndJunction != a.EndJunction || MathF.Abs(b.Length - a.Length) > 0.1f) continue;
            var apart = b.Start - a.Start;
            if (Vector2.Dot(Vector2.Normalize(b.End - b.Start), along) > 0.99f
                && MathF.Abs(Vector2.Dot(apart, along)) < 0.1f && apart.Length() < 2f * _graph.Layout.LaneWidth) return i;
        }
        return -1;
    }

    private int Choose(int path)
    {
        var next = _paths[path].Next;
        return next.Length == 0 ? -1 : next[_random.Next(next.Length)];
    }

    private static Quaternion Yaw(Vector2 direction) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y));

    private void Pose(ref TrafficCarState car)
    {
        var heading = car.Direction;
        // Moving over into a lane, it turns a little towards it.
        if (car.Offset != 0f) heading -= Right(heading) * MathF.Sign(car.Offset) * (_graph.Layout.LaneWidth / LaneChangeLength);
        car.Root.SetPositionAndRotation(new Vector3(car.Position.X, TownLayout.RoadLevel, car.Position.Y), Yaw(heading));
    }

    private void Place(ref TrafficCarState car)
    {
        car.Position = _paths[car.Path].At(car.Distance, out car.Direction);
        if (car.Offset != 0f) car.Position += Right(car.Direction) * car.Offset;
    }

    private static Vector2 Right(Vector2 direction) => new(direction.Y, -direction.X);

    protected override void FixedUpdate()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        if (dt <= 0f || _cars.Length == 0) return;
        ReadPlayer();
        // Bodies first, so a car that gains one this step moves it along with itself.
        LendProxies();
        _step++;
        var near = NearDistance * NearDistance;
        var distant = DistantDistance * DistantDistance;
        for (var i = 0; i < _cars.Length; i++)
        {
            ref var car = ref _cars[i];
            car.Pending += dt;
            // Far from the player nothing depends on a car's every step: it catches up every few.
            var turn = _step + i;
            if (turn % FarSteps != 0 && car.Proxy < 0 && PlayerDistanceSquared(car.Position) > near) continue;
            if (turn % DistantSteps != 0 && car.Proxy < 0 && PlayerDistanceSquared(car.Position) > distant) continue;
            var step = car.Pending;
            car.Pending = 0f;
            Drive(i, step);
        }
    }

    /// <summary>
    /// Only a car that could touch the player soon carries a body: a few kinematic boxes (tagged as
    /// obstacles) go to the cars that come closest within the next second, and wait far outside the
    /// town as static boxes otherwise, where the physics step passes them by.
    /// </summary>
    private void LendProxies()
    {
        var wanted = false;
        for (var i = 0; i < _cars.Length; i++)
        {
            ref var car = ref _cars[i];
            var gap = SoonGap(ref car);
            // A car keeps its body unless another is clearly nearer, so bodies do not flick between cars.
            _reach[i] = car.Proxy >= 0 ? gap - 1f : gap;
            wanted |= _reach[i] < ProxyMargin || car.Proxy >= 0;
        }
        // Mostly every car is far off and every body parked: nothing to hand out or take back.
        if (!wanted) return;
        for (var p = 0; p < _proxies.Length; p++)
        {
            var best = -1;
            var bestGap = ProxyMargin;
            for (var i = 0; i < _cars.Length; i++)
            {
                if (_cars[i].Proxy >= 0 && _cars[i].Proxy < p) continue;
                if (_reach[i] < bestGap)
                {
                    bestGap = _reach[i];
                    best = i;
                }
            }
            var holder = _proxyCar[p];
            if (best == holder) continue;
            if (holder >= 0) _cars[holder].Proxy = -1;
            _proxyCar[p] = best;
            var body = _proxies[p];
            if (best < 0)
            {
                Park(body);
                body.Transform.Position = Garage(p);
                continue;
            }
            ref var lent = ref _cars[best];
            if (lent.Proxy >= 0) _proxyCar[lent.Proxy] = -1;
            lent.Proxy = p;
            body.BodyType = RigidbodyType.Kinematic;
            body.Transform.SetPositionAndRotation(new Vector3(lent.Position.X, 0f, lent.Position.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(lent.Direction.X, lent.Direction.Y)));
        }
    }

    private static void Park(Rigidbody body) => body.BodyType = RigidbodyType.Static;

    /// <summary>
    /// The smallest gap between the car and the player's shapes, taking off how far they close in
    /// <see cref="ProxyHorizon"/>; measured between the discs round each box, so touching is never above 0.
    /// </summary>
    private float SoonGap(ref TrafficCarState car)
    {
        var best = float.MaxValue;
        var velocity = car.Direction * car.Speed;
        var carReach = _carReach;
        for (var p = 0; p < _playerCount; p++)
        {
            ref var shape = ref _player[p];
            var rel = car.Position - shape.Center;
            var reach = carReach + shape.Reach;
            // Out of reach whatever the heading: not worth the square roots.
            var bound = ProxyMargin + reach + (car.Speed + shape.Speed) * ProxyHorizon;
            if (rel.LengthSquared() > bound * bound) continue;
            var distance = rel.Length();
            var closing = distance > 1e-4f ? MathF.Max(0f, -Vector2.Dot(rel, velocity - shape.Velocity) / distance) : 0f;
            best = MathF.Min(best, distance - reach - closing * ProxyHorizon);
        }
        return best;
    }

    private float PlayerDistanceSquared(Vector2 at)
    {
        var best = float.MaxValue;
        for (var p = 0; p < _playerCount; p++) best = MathF.Min(best, Vector2.DistanceSquared(at, _player[p].Center));
        return best;
    }

    internal static Vector3 Garage(int proxy) => new(-5000f - proxy * 20f, 0f, -5000f);

    private void ReadPlayer()
    {
        _playerCount = 0;
        Add(PlayerVehicle);
        Add(PlayerTrailer);
    }

    private void Add(GameObject? go)
    {
        if (go is not { ActiveInHierarchy: true }) return;
        var slot = _playerCount;
        if (!ReferenceEquals(_playerObjects[slot], go))
        {
            _playerObjects[slot] = go;
            _playerBoxes[slot] = go.GetComponent<BoxCollider>();
            _playerBodies[slot] = go.GetComponent<Rigidbody>();
            _playerIndicators[slot] = go.GetComponent<Vehicles.VehicleIndicators>();
        }
        var box = _playerBoxes[slot];
        var body = _playerBodies[slot];
        var t = go.Transform;
        var f = t.Forward;
        var forward = new Vector2(f.X, f.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        var size = box?.Size ?? new Vector3(2.5f, 1f, 10f);
        var v = body?.Velocity ?? Vector3.Zero;
        _player[_playerCount++] = new PlayerShape
        {
            Center = new Vector2(t.Position.X, t.Position.Z), Forward = forward, Velocity = new Vector2(v.X, v.Z),
            HalfWidth = size.X / 2f, HalfLength = size.Z / 2f,
            Reach = new Vector2(size.X, size.Z).Length() / 2f, Speed = new Vector2(v.X, v.Z).Length(),
            Signalling = _playerIndicators[slot] is { Indicating: not Vehicles.VehicleIndicators.Side.None },
        };
    }

    private void Drive(int index, float dt)
    {
        ref var car = ref _cars[index];
        if (car.Backing > 0f)
        {
            BackOff(index, dt);
            return;
        }
        var path = _paths[car.Path];
        var limit = _pathSpeed[car.Path];

        // The stop line: cars stop there, and go once they have stood a moment and the junction is theirs.
        var junction = path.EndJunction;
        var waiting = false;
        if (junction >= 0 && _junctionHolder[junction] != index)
        {
            var toLine = path.Length - car.Distance;
            if (toLine < 0.6f && car.Speed < 0.2f)
            {
                car.Waited += dt;
                if (car.Waited >= StopWait && CanEnter(index, junction, car.NextPath)) _junctionHolder[junction] = index;
                waiting = _junctionHolder[junction] != index;
            }
            if (_junctionHolder[junction] != index) limit = MathF.Min(limit, Allowed(toLine - 0.05f));
        }

        var gap = float.MaxValue;
        var touching = false;
        var at = car.Position;
        // Moving over into a lane, what lies ahead is looked for from that lane.
        var from = car.Offset == 0f ? at : at - Right(car.Direction) * car.Offset;
        // Waiting at the stop line, first in the queue, nothing ahead can come nearer: the junction
        // is not entered while the player is at it, and the car ahead has gone into the junction.
        var ahead = waiting ? 0 : _at.Length;
        for (var k = 0; k < ahead; k++)
        {
            // The cars' positions packed apart from the rest of their state, so this pass over all of them stays cheap.
            var rel = _at[k] - from;
            if (MathF.Abs(rel.X) > LookAhead || MathF.Abs(rel.Y) > LookAhead || k == index) continue;
            ref var other = ref _cars[k];
            var along = Vector2.Dot(rel, car.Direction);
            if (along <= 0f || along > LookAhead) continue;
            var lateral = MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X);
            if (lateral > car.HalfWidth + other.HalfWidth + 0.2f) continue;
            gap = MathF.Min(gap, along - car.HalfLength - other.HalfLength - CarGap);
        }
        var playerGap = float.MaxValue;
        var touch = car.Squeeze ? SqueezeClearance - 0.05f : 0.4f;
        var clearance = car.Squeeze ? SqueezeClearance : 0.6f;
        var near = false;
        for (var p = 0; p < (waiting ? 0 : _playerCount); p++)
        {
            ref var shape = ref _player[p];
            var far = LookAhead + shape.HalfLength + car.HalfLength + 2f;
            if (MathF.Abs(shape.Center.X - car.Position.X) > far || MathF.Abs(shape.Center.Y - car.Position.Y) > far) continue;
            // The player's box as discs along its length, each as wide as the box.
            var r = shape.HalfWidth;
            var reach = MathF.Max(shape.HalfLength - r, 0f);
            var n = (int)MathF.Ceiling(reach / r);
            for (var s = -n; s <= n; s++)
            {
                var c = shape.Center + shape.Forward * (n == 0 ? 0f : reach * s / n);
                var rel = c - at;
                var along = Vector2.Dot(rel, car.Direction);
                var lateral = MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X);
                if (lateral < car.HalfWidth + r + touch && MathF.Abs(along) < car.HalfLength + r + touch) touching = true;
                rel = c - from;
                along = Vector2.Dot(rel, car.Direction);
                lateral = MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X);
                if (lateral < car.HalfWidth + r + 0.6f && along > -car.HalfLength - r - 1f) near = true;
                if (along <= 0f || along > LookAhead + shape.HalfLength) continue;
                if (lateral > car.HalfWidth + r + clearance) continue;
                playerGap = MathF.Min(playerGap, along - car.HalfLength - r - PlayerGap + CarGap);
            }
        }
        if (playerGap < float.MaxValue) gap = MathF.Min(gap, playerGap - car.Room);

        // Held up by the player's vehicle standing in the way, or against it: after a while the car
        // goes round, or backs off and keeps its distance, so neither waits on the other for good.
        var standing = PlayerStanding();
        if (!standing || playerGap == float.MaxValue && !touching) car.Room = 0f;
        if (!standing || !near && !touching) car.Squeeze = false;
        if (car.Squeeze) limit = MathF.Min(limit, SqueezeSpeed);
        var held = touching || playerGap - car.Room < 0.3f;
        if (!held || !standing) car.Blocked = 0f;
        else if (car.Speed < 0.2f) car.Blocked += dt;
        if (car.Blocked >= Patience)
        {
            car.Blocked = 0f;
            if (!touching && playerGap < float.MaxValue && GoRound(index)) return;
            // Nothing of it in the way, only close at the side or behind: edge on past it.
            if (!car.Squeeze && PlayerGapAt(index, from, SqueezeClearance) == float.MaxValue) car.Squeeze = true;
            else if (!touching && playerGap < float.MaxValue && car.Room < BackOffRoom)
            {
                car.Backing = BackOffRoom - car.Room;
                car.Room = BackOffRoom;
                return;
            }
        }
        // Touched, it stands still for as long as it is touched; edging past, only a closer touch counts.
        if (touching) car.Bumped = 1f;

        if (gap < float.MaxValue) limit = MathF.Min(limit, Allowed(gap));
        if (car.Bumped > 0f)
        {
            car.Bumped -= dt;
            limit = 0f;
        }

        car.Speed = MathF.Min(car.Speed + Acceleration * dt, limit);
        if (car.Speed > 0.2f) car.Waited = 0f;
        car.Distance += car.Speed * dt;

        if (car.Distance >= path.Length)
        {
            if (path.IsConnector)
            {
                if (_junctionHolder[path.Junction] == index) _junctionHolder[path.Junction] = -1;
                car.Distance -= path.Length;
                car.Path = path.Next[0];
                car.NextPath = Choose(car.Path);
            }
            else if (junction >= 0 && _junctionHolder[junction] == index && car.NextPath >= 0)
            {
                car.Distance -= path.Length;
                car.Path = car.NextPath;
                car.NextPath = -1;
            }
            else
            {
                car.Distance = path.Length;
                car.Speed = 0f;
            }
        }
        if (car.Speed <= 0f) return;
        var shifting = car.Offset != 0f;
        if (shifting) car.Offset = MathUtil.MoveTowards(car.Offset, 0f, _graph.Layout.LaneWidth / LaneChangeLength * car.Speed * dt);
        Moved(index, car.Direction, shifting);
    }

    /// <summary>Draws the car where it now is, and moves its body with it.</summary>
    private void Moved(int index, Vector2 direction, bool turned)
    {
        ref var car = ref _cars[index];
        Place(ref car);
        _at[index] = car.Position;
        // Along a straight lane only the position changes.
        if (turned || car.Direction != direction) Pose(ref car);
        else car.Root.LocalPosition = new Vector3(car.Position.X, TownLayout.RoadLevel, car.Position.Y);
        // A body at rest stays where it is without being told.
        if (car.Proxy >= 0)
        {
            var body = _proxies[car.Proxy];
            body.MovePosition(new Vector3(car.Position.X, 0f, car.Position.Y));
            body.MoveRotation(MathF.Atan2(car.Direction.X, car.Direction.Y) * MathUtil.Rad2Deg);
        }
    }

    /// <summary>The gap ahead to the player's shapes that come within <paramref name="clearance"/> of the car's sides, or none.</summary>
    private float PlayerGapAt(int index, Vector2 from, float clearance)
    {
        ref var car = ref _cars[index];
        var gap = float.MaxValue;
        for (var p = 0; p < _playerCount; p++)
        {
            ref var shape = ref _player[p];
            var r = shape.HalfWidth;
            var reach = MathF.Max(shape.HalfLength - r, 0f);
            var n = (int)MathF.Ceiling(reach / r);
            for (var s = -n; s <= n; s++)
            {
                var rel = shape.Center + shape.Forward * (n == 0 ? 0f : reach * s / n) - from;
                var along = Vector2.Dot(rel, car.Direction);
                if (along <= -car.HalfLength || along > LookAhead + shape.HalfLength) continue;
                if (MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X) > car.HalfWidth + r + clearance) continue;
                gap = MathF.Min(gap, along);
            }
        }
        return gap;
    }

    private bool PlayerStanding()
    {
        for (var p = 0; p < _playerCount; p++)
            if (_player[p].Speed >= StandingSpeed) return false;
        return true;
    }

    /// <summary>
    /// Moves the car over into the lane beside, if its way there and on past the player's vehicle
    /// keeps clear of it and no other car is near in that lane.
    /// </summary>
    private bool GoRound(int index)
    {
        ref var car = ref _cars[index];
        var beside = car.Offset == 0f ? _beside[car.Path] : -1;
        if (beside < 0) return false;
        var lane = _paths[beside];
        var longest = 0f;
        for (var p = 0; p < _playerCount; p++) longest = MathF.Max(longest, _player[p].HalfLength);
        // Over, and on past the player's vehicle and a car's length beyond.
        var stretch = LaneChangeLength + 2f * longest + 2f * car.HalfLength;
        if (car.Distance + LaneChangeLength + car.HalfLength > lane.Length) return false;
        for (var k = 0; k < _cars.Length; k++)
        {
            ref var other = ref _cars[k];
            if (k != index && other.Path == beside && other.Distance > car.Distance - 3f * car.HalfLength - CarGap
                && other.Distance < car.Distance + stretch + CarGap) return false;
        }
        var start = lane.At(car.Distance, out var direction);
        var offset = Vector2.Dot(car.Position - start, Right(direction));
        var inset = MathF.Max(car.HalfLength - car.HalfWidth, 0f);
        for (var s = 0f; s <= stretch && car.Distance + s <= lane.Length; s += 0.5f)
        {
            var c = lane.At(car.Distance + s, out var d) + Right(d) * offset * MathF.Max(0f, 1f - s / LaneChangeLength);
            for (var e = -1; e <= 1; e++)
                if (NearPlayer(c + d * inset * e, car.HalfWidth + 0.6f)) return false;
        }
        var junction = _paths[car.Path].EndJunction;
        if (junction >= 0 && _junctionHolder[junction] == index) _junctionHolder[junction] = -1;
        car.Path = beside;
        car.NextPath = Choose(beside);
        car.Offset = offset;
        car.Waited = 0f;
        return true;
    }

    /// <summary>Whether a disc of <paramref name="radius"/> at <paramref name="at"/> comes near the player's shapes.</summary>
    private bool NearPlayer(Vector2 at, float radius)
    {
        for (var p = 0; p < _playerCount; p++)
        {
            ref var shape = ref _player[p];
            var r = shape.HalfWidth;
            var reach = MathF.Max(shape.HalfLength - r, 0f);
            var n = (int)MathF.Ceiling(reach / r);
            for (var s = -n; s <= n; s++)
            {
                var c = shape.Center + shape.Forward * (n == 0 ? 0f : reach * s / n);
                if (Vector2.DistanceSquared(c, at) < (r + radius) * (r + radius)) return true;
            }
        }
        return false;
    }

    /// <summary>Backs the car along its way, away from the player's vehicle, short of whatever is behind it.</summary>
    private void BackOff(int index, float dt)
    {
        ref var car = ref _cars[index];
        var path = _paths[car.Path];
        car.Speed = MathF.Max(MathF.Min(car.Speed, 0f) - Acceleration * dt, -BackOffSpeed);
        var room = car.Distance - (path.IsConnector ? 0f : car.HalfLength);
        for (var k = 0; k < _at.Length; k++)
        {
            if (k == index) continue;
            var rel = _at[k] - car.Position;
            var along = -Vector2.Dot(rel, car.Direction);
            if (along <= 0f || along > LookAhead) continue;
            ref var other = ref _cars[k];
            if (MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X) > car.HalfWidth + other.HalfWidth + 0.2f) continue;
            room = MathF.Min(room, along - car.HalfLength - other.HalfLength - 1f);
        }
        for (var p = 0; p < _playerCount; p++)
        {
            ref var shape = ref _player[p];
            var rel = shape.Center - car.Position;
            var along = -Vector2.Dot(rel, car.Direction);
            if (along <= 0f || MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X) > car.HalfWidth + shape.Reach + 0.5f) continue;
            room = MathF.Min(room, along - car.HalfLength - shape.Reach - 1f);
        }
        var step = MathF.Min(MathF.Min(-car.Speed * dt, car.Backing), MathF.Max(room, 0f));
        car.Distance -= step;
        car.Backing -= step;
        if (step <= 1e-4f || car.Backing <= 1e-3f)
        {
            car.Backing = 0f;
            car.Speed = 0f;
            // With room now, it sees at once whether it can go round.
            car.Blocked = Patience;
        }
        if (step > 0f) Moved(index, car.Direction, turned: false);
    }

    private static bool Straight(LanePath p) => p.Points.Length < 2 || Vector2.Dot(
        Vector2.Normalize(p.Points[1] - p.Points[0]), Vector2.Normalize(p.Points[^1] - p.Points[^2])) > 0.9f;

    /// <summary>The speed from which braking stops the car within <paramref name="distance"/>.</summary>
    private static float Allowed(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Braking * distance);

    private bool CanEnter(int index, int junction, int connector)
    {
        if (connector < 0 || _junctionHolder[junction] >= 0) return false;
        var centre = _graph.Junctions[junction];
        var half = _graph.JunctionHalfSize;
        ref var car = ref _cars[index];
        for (var p = 0; p < _playerCount; p++)
        {
            ref var shape = ref _player[p];
            // The player waiting behind the car in its lane waits for it to go.
            var rel = shape.Center - car.Position;
            if (Vector2.Dot(rel, car.Direction) < -car.HalfLength
                && MathF.Abs(rel.X * car.Direction.Y - rel.Y * car.Direction.X) < _graph.Layout.LaneWidth) continue;
            var d = MathF.Max(MathF.Abs(shape.Center.X - centre.X), MathF.Abs(shape.Center.Y - centre.Y)) - half - shape.HalfLength;
            if (d < PlayerJunctionClearance) return false;
            var away = shape.Center - centre;
            if (shape.Signalling && d < PlayerSignalReach && Vector2.Dot(shape.Forward, away) < 0f) return false;
            var closing = -Vector2.Dot(shape.Velocity, Vector2.Normalize(away));
            if (closing > 0.3f && d / closing < PlayerJunctionSeconds) return false;
        }
        // Room on the lane beyond, so the car does not stop inside the junction.
        var exit = _paths[connector].Next[0];
        var need = car.HalfLength * 2f + CarGap + 1f;
        for (var k = 0; k < _cars.Length; k++)
        {
            if (k == index) continue;
            ref var other = ref _cars[k];
            if (other.Path == exit && other.Distance - other.HalfLength < need) return false;
            if (other.Path == connector) return false;
        }
        return true;
    }
}
