using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The four unit primitives, generated once, cylinders and spheres at several levels of detail
/// chosen by their size in the world (a lamp post needs fewer sides than a hill). Vertices are
/// read as engine-local coordinates, so texture coordinates are rebuilt to show pictures upright
/// and unmirrored in the engine's left-handed world (image top towards +Y on sides, towards +Z on tops).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>Sides of a cylinder by detail level, coarsest first.</summary>
    internal static readonly int[] CylinderSlices = [8, 12, 16, 24, 32];

    /// <summary>Rings and sides of a sphere by detail level, coarsest first.</summary>
    internal static readonly (int Rings, int Slices)[] SphereDetail = [(6, 12), (8, 16), (12, 24), (16, 32)];

    // Largest world diameter each level serves; bigger shapes take the next one.
    private static readonly float[] CylinderUpTo = [0.4f, 1f, 3f, 8f];
    private static readonly float[] SphereUpTo = [0.4f, 1.2f, 2.5f];

    private readonly Mesh[] _box = new Mesh[1];
    private readonly Mesh[] _plane = new Mesh[1];
    private readonly Mesh[] _cylinders = new Mesh[CylinderSlices.Length];
    private readonly Mesh[] _spheres = new Mesh[SphereDetail.Length];

    public PrimitiveMeshes()
    {
        _box[0] = Reupload(Raylib.GenMeshCube(1, 1, 1));
        _plane[0] = Reupload(Raylib.GenMeshPlane(1, 1, 1, 1));
        for (var i = 0; i < _cylinders.Length; i++)
            _cylinders[i] = Upload(Cylinder(CylinderSlices[i]));
        for (var i = 0; i < _spheres.Length; i++)
            _spheres[i] = Upload(Sphere(SphereDetail[i].Rings, SphereDetail[i].Slices));
    }

    /// <summary>The finest mesh of a primitive.</summary>
    public ref Mesh this[PrimitiveType type] => ref Get(type, int.MaxValue);

    /// <summary>The mesh of a primitive at a detail level (clamped to the ones there are).</summary>
    public ref Mesh Get(PrimitiveType type, int detail)
    {
        var set = Set(type);
        return ref set[Math.Clamp(detail, 0, set.Length - 1)];
    }

    /// <summary>The mesh to draw a primitive with under an engine model matrix.</summary>
    public ref Mesh For(PrimitiveType type, in Matrix4x4 model) => ref Get(type, Detail(type, model));

    private Mesh[] Set(PrimitiveType type) => type switch
    {
        PrimitiveType.Cylinder => _cylinders,
        PrimitiveType.Sphere => _spheres,
        PrimitiveType.Plane => _plane,
        _ => _box,
    };

    /// <summary>The detail level a primitive needs at its world size: its widest round extent.</summary>
    internal static int Detail(PrimitiveType type, in Matrix4x4 m)
    {
        if (type is not (PrimitiveType.Cylinder or PrimitiveType.Sphere)) return 0;
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        // A cylinder's round section spans its x and z axes; a sphere is round every way.
        var size = type == PrimitiveType.Cylinder ? MathF.Max(x, z) : MathF.Max(x, MathF.Max(y, z));
        var limits = type == PrimitiveType.Cylinder ? CylinderUpTo : SphereUpTo;
        var level = 0;
        while (level < limits.Length && size > limits[level]) level++;
        return level;
    }

    /// <summary>
    /// How far, in metres, a primitive drawn at a detail level may lie inside its true round
    /// surface under an engine model matrix: the sagitta of its facets at the widest radius
    /// (0 for boxes and planes, which are exact).
    /// </summary>
    internal static float Error(PrimitiveType type, int level, in Matrix4x4 m)
    {
        if (type is not (PrimitiveType.Cylinder or PrimitiveType.Sphere)) return 0f;
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        if (type == PrimitiveType.Cylinder)
        {
            var slices = CylinderSlices[Math.Clamp(level, 0, CylinderSlices.Length - 1)];
            return MathF.Max(x, z) / 2f * (1f - MathF.Cos(MathF.PI / slices));
        }
        var (rings, around) = SphereDetail[Math.Clamp(level, 0, SphereDetail.Length - 1)];
        // The middle of a facet is off the surface by both half-steps, latitude and longitude.
        var r = MathF.Max(x, MathF.Max(y, z)) / 2f;
        return r * (1f - MathF.Cos(MathF.PI / around) * MathF.Cos(MathF.PI / (2 * rings)));
    }

    /// <summary>
    /// The coarsest detail level whose <see cref="Error"/> stays within <paramref name="budget"/>
    /// metres, never finer than the level the size alone asks for.
    /// </summary>
    internal static int Within(PrimitiveType type, in Matrix4x4 m, float budget)
    {
        var own = Detail(type, m);
        for (var level = 0; level < own; level++)
            if (Error(type, level, m) <= budget) return level;
        return own;
    }

    /// <summary>An indexed shape: triangles counter-clockwise seen from outside.</summary>
    internal sealed record Shape(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

    /// <summary>Longitude as texture u, increasing to the viewer's right all round the axis; u 0 and 1 meet at the back (-Z).</summary>
    private static Vector3 AroundAt(float u) => new(MathF.Sin((0.5f - u) * MathF.Tau), 0, MathF.Cos((0.5f - u) * MathF.Tau));

    /// <summary>
    /// A closed cylinder of radius 0.5 and height 1 centred on the origin. The sides are one band:
    /// their shading and texture vary only round the axis, so stacks would add vertices and
    /// nothing to see. The seam has its column twice (u 0 and 1) so the picture wraps cleanly.
    /// </summary>
    internal static Shape Cylinder(int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        ushort Add(Vector3 p, Vector3 n, Vector2 t)
        {
            pos.Add(p);
            nrm.Add(n);
            uv.Add(t);
            return (ushort)(pos.Count - 1);
        }
        var half = new Vector3(0, 0.5f, 0);
        for (var j = 0; j <= slices; j++)
        {
            var u = j / (float)slices;
            var n = AroundAt(u);
            Add(n * 0.5f - half, n, new Vector2(u, 1f));
            Add(n * 0.5f + half, n, new Vector2(u, 0f));
        }
        for (var j = 0; j < slices; j++)
        {
            // Columns run with u, which turns clockwise seen from above: j + 1 is to the left of j from outside.
            ushort b0 = (ushort)(2 * j), t0 = (ushort)(2 * j + 1), b1 = (ushort)(2 * j + 2), t1 = (ushort)(2 * j + 3);
            idx.AddRange([b1, b0, t0, b1, t0, t1]);
        }
        foreach (var side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            var centre = Add(half * side, n, Planar(half * side, n));
            var first = pos.Count;
            for (var j = 0; j < slices; j++)
            {
                var p = AroundAt(j / (float)slices) * 0.5f + half * side;
                Add(p, n, Planar(p, n));
            }
            for (var j = 0; j < slices; j++)
            {
                var a = (ushort)(first + j);
                var b = (ushort)(first + (j + 1) % slices);
                if (side > 0) idx.AddRange([centre, b, a]);
                else idx.AddRange([centre, a, b]);
            }
        }
        return new Shape(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A sphere of radius 0.5 in rings from the top pole down and slices round the axis, its
    /// picture wrapped round like a globe's; each pole has a vertex per slice, at the slice's middle longitude.
    /// </summary>
    internal static Shape Sphere(int rings, int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        for (var i = 0; i <= rings; i++)
        {
            var theta = i * MathF.PI / rings;
            var pole = i == 0 || i == rings;
            for (var j = 0; j <= slices; j++)
            {
                var u = pole ? (Math.Min(j, slices - 1) + 0.5f) / slices : j / (float)slices;
                var n = AroundAt(u) * MathF.Sin(theta) + new Vector3(0, MathF.Cos(theta), 0);
                if (pole) n = new Vector3(0, MathF.Cos(theta), 0);
                pos.Add(n * 0.5f);
                nrm.Add(n);
                uv.Add(new Vector2(u, i / (float)rings));
            }
        }
        var row = slices + 1;
        for (var i = 0; i < rings; i++)
        for (var j = 0; j < slices; j++)
        {
            ushort a = (ushort)(i * row + j), b = (ushort)(i * row + j + 1), c = (ushort)((i + 1) * row + j), d = (ushort)((i + 1) * row + j + 1);
            if (i > 0) idx.AddRange([a, b, d]);
            if (i < rings - 1) idx.AddRange([a, d, c]);
        }
        return new Shape(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static Mesh Upload(Shape shape)
    {
        var n = shape.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = shape.Indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector2))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(shape.Indices.Length * sizeof(ushort))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
        };
        shape.Positions.CopyTo(new Span<Vector3>(mesh.Vertices, n));
        shape.Normals.CopyTo(new Span<Vector3>(mesh.Normals, n));
        shape.TexCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        shape.Indices.CopyTo(new Span<ushort>(mesh.Indices, shape.Indices.Length));
        new Span<byte>(mesh.Colors, n * 4).Fill(255);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A generated mesh again, with this renderer's texture coordinates and vertex colours.</summary>
    private static Mesh Reupload(Mesh generated)
    {
        var n = generated.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = generated.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector2))),
        };
        Buffer.MemoryCopy(generated.Vertices, mesh.Vertices, n * sizeof(Vector3), n * sizeof(Vector3));
        Buffer.MemoryCopy(generated.Normals, mesh.Normals, n * sizeof(Vector3), n * sizeof(Vector3));
        if (generated.Indices != null)
        {
            var bytes = generated.TriangleCount * 3 * sizeof(ushort);
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)bytes);
            Buffer.MemoryCopy(generated.Indices, mesh.Indices, bytes, bytes);
        }
        Raylib.UnloadMesh(generated);
        return Finish(mesh);
    }

    /// <summary>
    /// Texture coordinates, then white vertex colours: the lit shader reads colours, and a mesh
    /// without them makes the driver supply a constant one on every draw, which software GL does slowly.
    /// </summary>
    private static Mesh Finish(Mesh mesh)
    {
        var n = mesh.VertexCount;
        BuildTexCoords(mesh);
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        new Span<byte>(mesh.Colors, n * 4).Fill(255);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Flat faces (boxes, planes) show their picture upright and unmirrored from outside.</summary>
    private static void BuildTexCoords(Mesh mesh)
    {
        var pos = (Vector3*)mesh.Vertices;
        var nrm = (Vector3*)mesh.Normals;
        var uv = (Vector2*)mesh.TexCoords;
        if (uv == null || nrm == null) return;
        for (var i = 0; i < mesh.VertexCount; i++) uv[i] = Planar(pos[i], nrm[i]);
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

    private static Vector3 Dominant(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(n.X), 0, 0);
        if (a.Y >= a.Z) return new Vector3(0, MathF.Sign(n.Y), 0);
        return new Vector3(0, 0, MathF.Sign(n.Z));
    }

    public void Dispose()
    {
        foreach (var set in new[] { _box, _plane, _cylinders, _spheres })
            for (var i = 0; i < set.Length; i++)
            {
                if (set[i].VaoId != 0) Raylib.UnloadMesh(set[i]);
                set[i] = default;
            }
    }
}
