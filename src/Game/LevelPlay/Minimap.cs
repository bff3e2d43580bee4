using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.World;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// A north-up map of the town in a corner of the driving display: the roads, the lanes of the road
/// the vehicle is on, the vehicle, the guidance arrow's current target and the way there along the roads. The map is a picture
/// redrawn in place when something on it has moved by a pixel or more.
/// </summary>
public sealed class Minimap : Behaviour
{
    public const string ObjectName = "Minimap";

    /// <summary>Map pixels per metre.</summary>
    public const float Scale = 0.5f;

    /// <summary>
    /// Metres of plain background around the town on each side, 3 pixels at the present scale.
    /// </summary>
    private const float Margin = 6f;

    /// <summary>Map pixels either side of the route's middle.</summary>
    private const int RouteHalfWidth = 2;

    public static readonly Color RouteColor = new(40, 200, 255);
    public static readonly Color TargetColor = new(255, 60, 200);
    public static readonly Color VehicleColor = new(255, 222, 40);
    private static readonly Color CarriagewayColor = new(64, 68, 78);
    private static readonly Color OpenGroundColor = new(104, 108, 116);
    private static readonly Color ParkColor = new(70, 132, 78);
    private static readonly Color BlockColor = new(196, 190, 178);
    private static readonly Color Background = new(30, 36, 48, 225);
    private static readonly Color Outline = new(20, 20, 24);

    /// <summary>The line between the two directions of the road the vehicle is on, and the dashes between its lanes.</summary>
    public static readonly Color CentreLineColor = new(255, 214, 60);

    public static readonly Color LaneLineColor = new(235, 238, 245);

    private TownLayout _layout = TownLayout.Default;
    private RoadRoute? _planner;
    private readonly List<Vector2> _route = [];

    // The route's colour as last drawn: the palette's, which the player may change while paused.
    private Color _routeColour = RouteColor;
    /// <summary>
    /// The ground picture without route or marks, four bytes per pixel, copied over the texture at
    /// the start of each draw.
    /// </summary>
    private byte[] _base = [];
    /// <summary>
    /// The ends used for the last plan. Refresh measures movement from these and not from the
    /// previous frame, so slow creeping still adds up to a new plan.
    /// </summary>
    private Vector2 _plannedFrom, _plannedTo;
    private Transform? _plannedTarget;
    private Vector2 _drawnVehicle;
    private float _drawnHeading;
    /// <summary>
    /// Starts true so that the first Refresh with a vehicle draws even if nothing has moved.
    /// </summary>
    private bool _dirty = true;
    private float _minX, _maxZ;

    public Transform? Vehicle { get; set; }

    /// <summary>The arrow whose target the map leads to.</summary>
    public ArrowPointing? Arrow { get; set; }

    /// <summary>
    /// Null until Layout is assigned, because Setup creates it.
    /// </summary>
    public Texture2D Texture { get; private set; } = null!;

    /// <summary>The level's route; without one (or for a target off it) the way is the shortest along the roads.</summary>
    public GuideRoute? Guide { get; set; }

    /// <summary>The way from the vehicle to the current target as last planned and drawn; empty without a target.</summary>
    public IReadOnlyList<Vector2> Route => _route;

    /// <summary>Counts the plans, so a reader of <see cref="Route"/> can tell a new one.</summary>
    public int RouteRevision { get; private set; }

    /// <summary>
    /// Where the drawn way joins the level's route for a vehicle at <paramref name="from"/>, and
    /// the way it runs on from there; null without a target on the route.
    /// </summary>
    public (Vector2 Point, Vector2 Direction)? Rejoin(Vector2 from)
    {
        var target = Arrow?.target is { } t && t.GameObject.IsAlive ? t : null;
        if (target is null || Guide is null) return null;
        var tp = target.Position;
        return Guide.Rejoin(from, new Vector2(tp.X, tp.Z), out var point, out var direction) ? (point, direction) : null;
    }

    public TownLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            Setup();
        }
    }

    /// <summary>Builds the map in the top-right corner of <paramref name="display"/>, under its buttons.</summary>
    public static Minimap Create(GameRuntime rt, GameObject display, TownLayout layout)
    {
        var (w, h) = PictureSize(layout);
        var frame = rt.CreateUiObject(ObjectName, display,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-20, 122), new Vector2(w + 8, h + 8)));
        frame.AddComponent<Panel>(p =>
        {
            p.Color = new Color(14, 20, 32, 200);
            p.CornerRadius = 10;
            p.RaycastTarget = false;
        });
        // The layout is set in the initialiser so that Setup has run and the texture exists when
        // it is read on the next line.
        var map = frame.AddComponent<Minimap>(m => m.Layout = layout);
        var texture = map.Texture;
        rt.CreateUiObject("Map", frame, r => r.Stretch(4, 4, 4, 4)).AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(texture, null, "minimap");
            i.RaycastTarget = false;
        });
        return map;
    }

    /// <summary>
    /// The corridor and margin count twice, once per side. With a town 200 m wide and a corridor of
    /// 10 m, the width is (200 + 2 * 16) * 0.5 = 116 pixels. Rounding up keeps a partly covered
    /// last pixel.
    /// </summary>
    private static (int Width, int Height) PictureSize(TownLayout layout)
    {
        var w = (int)MathF.Ceiling((layout.MaxX - layout.MinX + 2f * (layout.Corridor + Margin)) * Scale);
        var h = (int)MathF.Ceiling((layout.MaxZ - layout.MinZ + 2f * (layout.Corridor + Margin)) * Scale);
        return (w, h);
    }

    private void Setup()
    {
        // The map's north-west corner. It must be set before BasePicture runs, which turns pixels
        // into ground points through it.
        _minX = _layout.MinX - _layout.Corridor - Margin;
        _maxZ = _layout.MaxZ + _layout.Corridor + Margin;
        var (w, h) = PictureSize(_layout);
        Texture = new Texture2D(w, h, null, "minimap");
        _base = BasePicture(w, h);
        _planner = new RoadRoute(_layout);
        _dirty = true;
    }

    /// <summary>Map pixel of a point on the ground, x to the east, y to the south.</summary>
    public Vector2 ToMap(Vector2 ground) => new((ground.X - _minX) * Scale, (_maxZ - ground.Y) * Scale);

    /// <summary>
    /// The inverse of ToMap. Z falls as the row number grows, because row 0 is the northern edge.
    /// </summary>
    private Vector2 ToGround(float px, float py) => new(_minX + px / Scale, _maxZ - py / Scale);

    private byte[] BasePicture(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        var park = _layout.Park;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var g = ToGround(x + 0.5f, y + 0.5f);
            var c = _layout.IsCarriageway(g.X, g.Y) ? CarriagewayColor
                : _layout.IsDrivable(g.X, g.Y) ? OpenGroundColor
                : park.Contains(g.X, g.Y) ? ParkColor
                : g.X > _layout.MinX - _layout.Corridor && g.X < _layout.MaxX + _layout.Corridor
                    && g.Y > _layout.MinZ - _layout.Corridor && g.Y < _layout.MaxZ + _layout.Corridor ? BlockColor
                : Background;
            var i = (y * w + x) * 4;
            pixels[i] = c.R;
            pixels[i + 1] = c.G;
            pixels[i + 2] = c.B;
            pixels[i + 3] = c.A;
        }
        return pixels;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Plans and draws again when the vehicle or the target has moved enough to show.</summary>
    public void Refresh()
    {
        if (Vehicle is null || _planner is null) return;
        var vp = Vehicle.Position;
        var here = new Vector2(vp.X, vp.Z);
        var target = Arrow?.target is { } t && t.GameObject.IsAlive ? t : null;
        if (target is null)
        {
            if (_route.Count > 0)
            {
                _route.Clear();
                RouteRevision++;
                _dirty = true;
            }
        }
        else
        {
            var tp = target.Position;
            var there = new Vector2(tp.X, tp.Z);
            if (target != _plannedTarget || _route.Count == 0 || Vector2.DistanceSquared(here, _plannedFrom) > 4f
                || Vector2.DistanceSquared(there, _plannedTo) > 1f)
            {
                if (Guide is null || !Guide.Plan(here, there, _route)) _planner.Plan(here, there, _route);
                RouteRevision++;
                _plannedFrom = here;
                _plannedTo = there;
                _plannedTarget = target;
                _dirty = true;
            }
        }
        var colour = GamePalette.For(Runtime).Route;
        if (colour != _routeColour)
        {
            _routeColour = colour;
            _dirty = true;
        }
        var f = Vehicle.Forward;
        var heading = MathF.Atan2(f.X, f.Z);
        if (!_dirty && Vector2.DistanceSquared(ToMap(here), ToMap(_drawnVehicle)) < 1f
            && MathF.Abs(MathUtil.DeltaAngle(heading * MathUtil.Rad2Deg, _drawnHeading * MathUtil.Rad2Deg)) < 6f) return;
        Draw(here, heading);
    }

    private void Draw(Vector2 vehicle, float heading)
    {
        Buffer.BlockCopy(_base, 0, Texture.Pixels, 0, _base.Length);
        Lanes(vehicle);
        // Five map pixels across: over 2 window pixels even in an 800 × 600 window.
        for (var i = 1; i < _route.Count; i++) Line(ToMap(_route[i - 1]), ToMap(_route[i]), RouteHalfWidth, _routeColour);
        if (_route.Count > 0)
        {
            var t = ToMap(_route[^1]);
            Disc(t, 5.5f, Color.White);
            Disc(t, 4f, TargetColor);
        }
        VehicleMark(ToMap(vehicle), heading);
        Texture.MarkChanged();
        _drawnVehicle = vehicle;
        _drawnHeading = heading;
        _dirty = false;
    }

    /// <summary>
    /// The lane lines of the avenue or street under the vehicle, end to end: a solid centre line and
    /// dashes between the lanes each way, so the map shows which side of the road it keeps to.
    /// </summary>
    private void Lanes(Vector2 at)
    {
        var half = _layout.HalfRoad;
        float from = _layout.MinX - _layout.Corridor, to = _layout.MaxX + _layout.Corridor;
        foreach (var z in _layout.AvenueZ)
        {
            if (MathF.Abs(at.Y - z) > half || at.X < from || at.X > to) continue;
            for (var lane = -1; lane <= 1; lane++)
                LaneLine(new Vector2(from, z + lane * _layout.LaneWidth), new Vector2(to, z + lane * _layout.LaneWidth), lane == 0);
        }
        from = _layout.MinZ - _layout.Corridor;
        to = _layout.MaxZ + _layout.Corridor;
        foreach (var x in _layout.StreetX)
        {
            if (MathF.Abs(at.X - x) > half || at.Y < from || at.Y > to) continue;
            for (var lane = -1; lane <= 1; lane++)
                LaneLine(new Vector2(x + lane * _layout.LaneWidth, from), new Vector2(x + lane * _layout.LaneWidth, to), lane == 0);
        }
    }

    private void LaneLine(Vector2 a, Vector2 b, bool centre)
    {
        var pa = ToMap(a);
        var pb = ToMap(b);
        // Half-pixel steps, so rounding skips no pixel of the line.
        var steps = 2 * (int)MathF.Ceiling(MathF.Max(MathF.Abs(pb.X - pa.X), MathF.Abs(pb.Y - pa.Y)));
        for (var i = 0; i <= steps; i++)
        {
            if (!centre && i % 8 >= 4) continue;
            var p = Vector2.Lerp(pa, pb, i / (float)Math.Max(1, steps));
            Plot((int)p.X, (int)p.Y, centre ? CentreLineColor : LaneLineColor);
        }
    }

    /// <summary>The colour of a map pixel as last drawn.</summary>
    public Color PixelAt(Vector2 ground)
    {
        // Ground outside the map gives the nearest border pixel.
        var p = ToMap(ground);
        var x = Math.Clamp((int)p.X, 0, Texture.Width - 1);
        var y = Math.Clamp((int)p.Y, 0, Texture.Height - 1);
        return Texture.GetPixel(x, y);
    }

    private void Plot(int x, int y, Color c)
    {
        // Clipping here lets lines, discs and triangles overhang the picture's edge.
        if (x < 0 || y < 0 || x >= Texture.Width || y >= Texture.Height) return;
        Texture.SetPixel(x, y, c);
    }

    private void Line(Vector2 a, Vector2 b, int half, Color c)
    {
        var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y))) + 1;
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            var px = (int)p.X;
            var py = (int)p.Y;
            for (var dy = -half; dy <= half; dy++)
            for (var dx = -half; dx <= half; dx++)
                Plot(px + dx, py + dy, c);
        }
    }

    private void Disc(Vector2 centre, float radius, Color c)
    {
        var r = (int)MathF.Ceiling(radius);
        for (var dy = -r; dy <= r; dy++)
        for (var dx = -r; dx <= r; dx++)
        {
            var x = (int)centre.X + dx;
            var y = (int)centre.Y + dy;
            var ex = x + 0.5f - centre.X;
            var ey = y + 0.5f - centre.Y;
            if (ex * ex + ey * ey <= radius * radius) Plot(x, y, c);
        }
    }

    /// <summary>A pointed mark along the heading, outlined so it reads over the route.</summary>
    private void VehicleMark(Vector2 centre, float heading)
    {
        // On the map north is up: heading 0 points to -y, 90 (east) to +x.
        var dir = new Vector2(MathF.Sin(heading), -MathF.Cos(heading));
        // The direction turned a quarter: heading 0 gives (0, -1) and a side of (1, 0).
        var side = new Vector2(-dir.Y, dir.X);
        const float length = 7f, width = 4.5f;
        for (var pass = 0; pass < 2; pass++)
        {
            // The first pass draws the mark 1.5 pixels larger in the outline colour, and the
            // second covers all but its rim.
            var grow = pass == 0 ? 1.5f : 0f;
            var c = pass == 0 ? Outline : VehicleColor;
            var tip = centre + dir * (length + grow);
            var left = centre - dir * (length * 0.6f + grow) + side * (width + grow);
            var right = centre - dir * (length * 0.6f + grow) - side * (width + grow);
            Triangle(tip, left, right, c);
        }
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var minX = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)));
        var maxX = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        var minY = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)));
        var maxY = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (var y = minY; y <= maxY; y++)
        for (var x = minX; x <= maxX; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            // A point is outside only if the edges disagree on its side. This accepts corners in
            // either winding order and counts points on an edge as inside.
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) Plot(x, y, color);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
