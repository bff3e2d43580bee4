using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The four unit primitives, generated once. Vertices are read as engine-local coordinates, so
/// texture coordinates are rebuilt to show pictures upright and unmirrored in the engine's
/// left-handed world (image top towards +Y on sides, towards +Z on tops).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[4];

    public PrimitiveMeshes()
    {
        _meshes[(int)PrimitiveType.Box] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)PrimitiveType.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 32);
        _meshes[(int)PrimitiveType.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 32);
        _meshes[(int)PrimitiveType.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        // Raylib's cylinder stands on y = 0; the engine's is centred.
        Offset(ref _meshes[(int)PrimitiveType.Cylinder], new Vector3(0, -0.5f, 0));
        for (var i = 0; i < _meshes.Length; i++) RebuildTexCoords(ref _meshes[i], (PrimitiveType)i);
    }

    public ref Mesh this[PrimitiveType type] => ref _meshes[(int)type];

    private static void Offset(ref Mesh mesh, Vector3 delta)
    {
        var v = (Vector3*)mesh.Vertices;
        for (var i = 0; i < mesh.VertexCount; i++) v[i] += delta;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * sizeof(Vector3), 0);
    }

    private static void RebuildTexCoords(ref Mesh mesh, PrimitiveType type)
    {
        var pos = (Vector3*)mesh.Vertices;
        var nrm = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        if (uv == null || nrm == null) return;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = pos[i];
            var n = nrm[i];
            var planar = type is PrimitiveType.Box or PrimitiveType.Plane ||
                         (type == PrimitiveType.Cylinder && MathF.Abs(n.Y) > 0.5f);
            if (planar)
            {
                uv[i] = Planar(p, n);
            }
            else
            {
                var v = type == PrimitiveType.Sphere
                    ? MathF.Acos(Math.Clamp(p.Y / 0.5f, -1f, 1f)) / MathF.PI
                    : 0.5f - p.Y;
                uv[i] = new Vector2(Around(p), v);
            }
        }
        if (type is PrimitiveType.Sphere or PrimitiveType.Cylinder && mesh.Indices == null)
            FixSeams(pos, uv, mesh.VertexCount, type == PrimitiveType.Sphere);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * sizeof(Vector2), 0);
    }

    /// <summary>Maps a flat face so a viewer outside it sees the picture upright, not mirrored.</summary>
    internal static Vector2 Planar(Vector3 p, Vector3 n)
    {
        var axis = Dominant(n);
        var up = MathF.Abs(axis.Y) > 0.5f ? new Vector3(0, 0, axis.Y) : Vector3.UnitY;
        // In the engine's left-handed world a viewer facing -n has n × up on the right.
        var right = Vector3.Cross(axis, up);
        return new Vector2(Vector3.Dot(p, right) + 0.5f, 0.5f - Vector3.Dot(p, up));
    }

    /// <summary>Longitude, increasing to the viewer's right all round the axis.</summary>
    private static float Around(Vector3 p) => MathF.Atan2(-p.X, p.Z) / MathF.Tau + 0.5f;

    private static Vector3 Dominant(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(n.X), 0, 0);
        if (a.Y >= a.Z) return new Vector3(0, MathF.Sign(n.Y), 0);
        return new Vector3(0, 0, MathF.Sign(n.Z));
    }

    /// <summary>Triangles across the longitude seam would smear the whole picture; wrap them instead.</summary>
    private static void FixSeams(Vector3* pos, Vector2* uv, int count, bool poles)
    {
        for (var t = 0; t + 2 < count; t += 3)
        {
            for (var k = 0; k < 3 && poles; k++)
            {
                // A pole has no longitude: take the middle of the triangle's other two.
                var p = pos[t + k];
                if (p.X * p.X + p.Z * p.Z > 1e-6f) continue;
                var a = uv[t + (k + 1) % 3].X;
                var b = uv[t + (k + 2) % 3].X;
                if (MathF.Abs(a - b) > 0.5f) (a, b) = (a < b ? a + 1 : a, b < a ? b + 1 : b);
                uv[t + k].X = (a + b) / 2f;
            }
            var min = Math.Min(uv[t].X, Math.Min(uv[t + 1].X, uv[t + 2].X));
            var max = Math.Max(uv[t].X, Math.Max(uv[t + 1].X, uv[t + 2].X));
            if (max - min <= 0.5f) continue;
            for (var k = 0; k < 3; k++)
                if (uv[t + k].X < 0.5f) uv[t + k].X += 1f;
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}
