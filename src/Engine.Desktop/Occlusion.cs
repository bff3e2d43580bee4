using System.Numerics;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// A coarse picture of how far away the view's biggest solid boxes (buildings) are, for skipping
/// what lies wholly behind them. Conservative: a cell of the picture counts as covered only where
/// one face of one box covers all of it, and holds the farthest that face gets within it, so a gap
/// between two buildings, however narrow, hides nothing.
/// </summary>
internal sealed class Occlusion
{
    internal const int Width = 160;
    internal const int Height = 90;

    private readonly float[] _depth = new float[Width * Height];
    private readonly float[] _cornerDepth = new float[(Width + 1) * (Height + 1)];
    private Vector3 _eye, _forward, _up, _right;
    private float _tanH, _tanV, _near;
    private bool _any;

    // Box corners in view space (x right, y up, z ahead), reused.
    private readonly Vector3[] _corners = new Vector3[8];

    private static readonly int[] Faces =
    [
        0, 1, 3, 2, // -x
        4, 5, 7, 6, // +x
        0, 1, 5, 4, // -y
        2, 3, 7, 6, // +y
        0, 2, 6, 4, // -z
        1, 3, 7, 5, // +z
    ];

    /// <summary>Starts an empty picture for a view (field of view vertical, in degrees).</summary>
    public void Begin(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanH = _tanV * aspect;
        _near = near;
        _any = false;
        Array.Fill(_depth, float.PositiveInfinity);
    }

    private Vector3 ToView(Vector3 p)
    {
        var d = p - _eye;
        return new Vector3(Vector3.Dot(d, _right), Vector3.Dot(d, _up), Vector3.Dot(d, _forward));
    }

    /// <summary>Picture x and y (cells, from the left and the bottom) of a view-space point ahead of the eye.</summary>
    private Vector2 ToPicture(Vector3 v) =>
        new((v.X / (v.Z * _tanH) * 0.5f + 0.5f) * Width, (v.Y / (v.Z * _tanV) * 0.5f + 0.5f) * Height);

    /// <summary>The view-space direction through a picture point, at depth 1.</summary>
    private Vector3 Ray(float x, float y) => new((x / Width * 2f - 1f) * _tanH, (y / Height * 2f - 1f) * _tanV, 1f);

    /// <summary>Adds a box that hides what is behind it: a unit cube under an engine model matrix.</summary>
    public void AddBox(in Matrix4x4 model)
    {
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 4) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 1) != 0 ? 0.5f : -0.5f);
            var v = ToView(Vector3.Transform(local, model));
            // A box reaching behind the near plane would project wrongly; it just hides nothing.
            if (v.Z < _near) return;
            _corners[i] = v;
        }
        for (var f = 0; f < Faces.Length; f += 4) AddFace(f);
    }

    private void AddFace(int f)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            q[k] = ToPicture(_corners[Faces[f + k]]);
            min = Vector2.Min(min, q[k]);
            max = Vector2.Max(max, q[k]);
        }
        // The face's plane in view space, for the depth along any ray through it.
        var a = _corners[Faces[f]];
        var n = Vector3.Cross(_corners[Faces[f + 1]] - a, _corners[Faces[f + 3]] - a);
        var d = Vector3.Dot(n, a);
        if (MathF.Abs(d) < 1e-6f) return; // seen edge-on
        // Which way round the corners run on screen, so "inside" is the same side of every edge.
        var turn = Cross(q[1] - q[0], q[2] - q[1]) >= 0 ? 1f : -1f;

        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) - 1);
        if (x1 < x0 || y1 < y0) return;
        // Each grid corner is shared by four cells: test it and take its depth once. A corner
        // outside the face has no depth (NaN), which no cell takes.
        var stride = x1 - x0 + 2;
        for (var y = y0; y <= y1 + 1; y++)
        for (var x = x0; x <= x1 + 1; x++)
            _cornerDepth[(y - y0) * stride + x - x0] = Inside(q, turn, x, y) ? Depth(n, d, x, y) : float.NaN;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var i = (y - y0) * stride + x - x0;
            float a0 = _cornerDepth[i], a1 = _cornerDepth[i + 1], a2 = _cornerDepth[i + stride], a3 = _cornerDepth[i + stride + 1];
            // Covered only if all four corners of the cell are inside the face.
            if (float.IsNaN(a0) || float.IsNaN(a1) || float.IsNaN(a2) || float.IsNaN(a3)) continue;
            // Depth along a ray is d / (n · ray), largest at a corner of the cell.
            var far = MathF.Max(MathF.Max(a0, a1), MathF.Max(a2, a3));
            ref var cell = ref _depth[y * Width + x];
            if (far < cell)
            {
                cell = far;
                _any = true;
            }
        }
    }

    private float Depth(Vector3 n, float d, float x, float y) => d / Vector3.Dot(n, Ray(x, y));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Inside(ReadOnlySpan<Vector2> q, float turn, float x, float y)
    {
        var p = new Vector2(x, y);
        for (var k = 0; k < 4; k++)
            if (Cross(q[(k + 1) & 3] - q[k], p - q[k]) * turn < 0f) return false;
        return true;
    }

    /// <summary>Whether the axis-aligned box (centre and half size) lies wholly behind the boxes added.</summary>
    public bool Hides(Vector3 center, Vector3 extents)
    {
        if (!_any) return false;
        var nearest = float.MaxValue;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 4) != 0 ? extents.X : -extents.X,
                (i & 2) != 0 ? extents.Y : -extents.Y, (i & 1) != 0 ? extents.Z : -extents.Z);
            var v = ToView(corner);
            if (v.Z < _near) return false;
            nearest = MathF.Min(nearest, v.Z);
            var p = ToPicture(v);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Beyond the picture's edges nothing is known.
        if (min.X < 0 || min.Y < 0 || max.X >= Width || max.Y >= Height) return false;
        int x0 = (int)min.X, x1 = (int)max.X, y0 = (int)min.Y, y1 = (int)max.Y;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
            if (!(_depth[y * Width + x] < nearest)) return false;
        return true;
    }
}
