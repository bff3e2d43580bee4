using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.World;

/// <summary>
/// Marks an object the camera may see through: when it comes between the camera and what the
/// camera must show, its renderers turn translucent. It owns its materials (copies made when it is
/// set up), so fading one never fades its neighbours; it leaves the merged scenery the first time it
/// fades. Its volumes (a box and up to two balls) are kept in world space; a
/// <see cref="Frame"/> that moves (a toppling prop) re-places them with <see cref="Refresh"/>.
/// </summary>
public sealed class Fadeable : Component
{
    private MeshRenderer[] _renderers = [];
    private Color[] _colors = [];
    private Vector3 _localMin, _localMax;
    private readonly CrownSphere[] _localBalls = new CrownSphere[2];
    private readonly CrownSphere[] _balls = new CrownSphere[2];

    /// <summary>The renderers it fades, which may stand beside it rather than under it.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>How opaque faded objects become.</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>A post or trunk: the chase camera looks past it rather than stopping short of it.</summary>
    public bool Thin { get; set; }

    /// <summary>The transform the volumes are given in; null for world space.</summary>
    public Transform? Frame { get; private set; }

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public int BallCount { get; private set; }
    public CrownSphere Ball(int i) => _balls[i];

    /// <summary>A ball round everything, for a quick first test.</summary>
    public Vector3 BoundCentre { get; private set; }
    public float BoundRadius { get; private set; }

    public float Alpha { get; private set; } = 1f;

    /// <summary>Takes the renderers it fades, each given its own copy of its material.</summary>
    public Fadeable Setup(IReadOnlyList<MeshRenderer> renderers, Vector3 min, Vector3 max,
        Transform? frame = null, CrownSphere? ball = null, CrownSphere? ball2 = null)
    {
        _renderers = new MeshRenderer[renderers.Count];
        _colors = new Color[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.Material = r.Material.Clone();
            _renderers[i] = r;
            _colors[i] = r.Material.Color;
        }
        _localMin = min;
        _localMax = max;
        BallCount = 0;
        if (ball is { } b) _localBalls[BallCount++] = b;
        if (ball2 is { } b2) _localBalls[BallCount++] = b2;
        Frame = frame;
        Refresh();
        return this;
    }

    /// <summary>Places the volumes where <see cref="Frame"/> now is.</summary>
    public void Refresh()
    {
        if (Frame is null)
        {
            Min = _localMin;
            Max = _localMax;
            for (var i = 0; i < BallCount; i++) _balls[i] = _localBalls[i];
        }
        else
        {
            var m = Frame.LocalToWorldMatrix;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (var c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? _localMin.X : _localMax.X,
                    (c & 2) == 0 ? _localMin.Y : _localMax.Y, (c & 4) == 0 ? _localMin.Z : _localMax.Z), m);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            Min = lo;
            Max = hi;
            for (var i = 0; i < BallCount; i++) _balls[i] = _localBalls[i] with { Center = Vector3.Transform(_localBalls[i].Center, m) };
        }
        var centre = (Min + Max) / 2f;
        var radius = Vector3.Distance(Max, centre);
        for (var i = 0; i < BallCount; i++) radius = MathF.Max(radius, Vector3.Distance(_balls[i].Center, centre) + _balls[i].Radius);
        BoundCentre = centre;
        BoundRadius = radius;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/>
    /// passes through the object, with <paramref name="margin"/> to spare.</summary>
    public bool Blocks(Vector3 a, Vector3 b, float margin)
    {
        if (SegmentDistance(a, b, BoundCentre) > BoundRadius + margin) return false;
        if (SegmentHitsBox(a, b, Min - new Vector3(margin), Max + new Vector3(margin))) return true;
        for (var i = 0; i < BallCount; i++)
            if (SegmentDistance(a, b, _balls[i].Center) < _balls[i].Radius + margin) return true;
        return false;
    }

    /// <summary>Moves the opacity towards <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public void FadeTowards(float target, float step)
    {
        if (Alpha == target) return;
        Alpha = MathUtil.MoveTowards(Alpha, target, step);
        for (var i = 0; i < _renderers.Length; i++)
        {
            var c = _colors[i];
            // Fully back, the exact colour returns, so the object is drawn opaque again.
            _renderers[i].Material.Color = Alpha >= 1f ? c : c with { A = (byte)MathF.Round(c.A * Alpha) };
            // A merged mesh has no see-through pass: once it fades, the renderer draws it on its own.
            if (Alpha < 1f) _renderers[i].Static = false;
        }
    }

    public static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var d = b - a;
        var len = d.LengthSquared();
        var s = len > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, d) / len, 0f, 1f) : 0f;
        return Vector3.Distance(a + d * s, p);
    }

    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, dd, lo, hi) = axis switch
            {
                0 => (a.X, d.X, min.X, max.X),
                1 => (a.Y, d.Y, min.Y, max.Y),
                _ => (a.Z, d.Z, min.Z, max.Z),
            };
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var u = (lo - o) / dd;
            var w = (hi - o) / dd;
            if (u > w) (u, w) = (w, u);
            enter = MathF.Max(enter, u);
            leave = MathF.Min(leave, w);
            if (enter > leave) return false;
        }
        return true;
    }
}
