using System.Numerics;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The volume a perspective camera sees, as six inward-facing planes in engine world space, for
/// skipping what lies wholly outside the view. Tests are conservative: a box that only might be
/// seen counts as seen.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near, float far)
    {
        forward = Vector3.Normalize(forward);
        // The camera's right, whichever way the world is handed: the two side planes are symmetric.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanH = tanV * aspect;
        _near = Plane(forward, eye + forward * near);
        _far = Plane(-forward, eye + forward * far);
        _left = Plane(Vector3.Normalize(forward * tanH + right), eye);
        _right = Plane(Vector3.Normalize(forward * tanH - right), eye);
        _bottom = Plane(Vector3.Normalize(forward * tanV + up), eye);
        _top = Plane(Vector3.Normalize(forward * tanV - up), eye);
    }

    private static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    /// <summary>Whether any part of the axis-aligned box (centre and half size) may be in view.</summary>
    public bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(_near, center, extents) && Inside(_far, center, extents) && Inside(_left, center, extents) &&
        Inside(_right, center, extents) && Inside(_bottom, center, extents) && Inside(_top, center, extents);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        return Vector3.Dot(n, c) + p.W + Vector3.Dot(Vector3.Abs(n), e) >= 0f;
    }

    /// <summary>
    /// World bounds of a unit primitive (centred, at most 1 m across each axis) under an engine
    /// model matrix: the translation and the summed reach of the three transformed axes.
    /// </summary>
    public static void UnitBounds(in Matrix4x4 m, out Vector3 center, out Vector3 extents)
    {
        center = m.Translation;
        extents = 0.5f * (Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) +
                          Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)));
    }
}
