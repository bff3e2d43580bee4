using System.Numerics;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Converts between the engine's left-handed world (+X right, +Y up, +Z forward) and Raylib's
/// right-handed one by mirroring Z. Raylib-cs matrices are column-vector matrices (translation in
/// M14..M34), while the engine's are System.Numerics row-vector matrices, so models are transposed too.
/// </summary>
public static class CoordinateConversion
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A model matrix for Raylib's DrawMesh, with mesh vertices read as engine-local coordinates.</summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 m)
    {
        // Row-vector model times the Z mirror, then transposed into column-vector form.
        return new Matrix4x4(
            m.M11, m.M21, m.M31, m.M41,
            m.M12, m.M22, m.M32, m.M42,
            -m.M13, -m.M23, -m.M33, -m.M43,
            m.M14, m.M24, m.M34, m.M44);
    }

    /// <summary>
    /// True when the converted model keeps triangle winding. The mirror flips it, so an ordinary
    /// (positive-determinant) engine transform needs front-face culling in Raylib.
    /// </summary>
    public static bool KeepsWinding(in Matrix4x4 engineModel)
    {
        var m = engineModel;
        var det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                  - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                  + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det < 0;
    }

    /// <summary>Applies a column-vector (Raylib-convention) matrix to a point.</summary>
    public static Vector3 TransformColumn(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
}
