using System.Numerics;
using Raylib_cs;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;
using Material = TransitDrive.Engine.Rendering.Material;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The solid shapes that move (vehicles, traffic, people) gathered each frame into a few meshes
/// per look, as the static ones are merged once: a software renderer pays several microseconds a
/// draw call, and the town has hundreds of small moving shapes. Their vertices are written in
/// world space with colours and tiling baked in, into buffers kept from frame to frame, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>Room in one mesh: vertices (16-bit indices) and triangles.</summary>
    internal const int ChunkVertices = 16384;
    internal const int ChunkTriangles = 32768;

    /// <remarks><see cref="Faceted"/>: only boxes and planes, lit per vertex.</remarks>
    internal sealed class Group(EngineTexture? texture, bool unlit, bool faceted)
    {
        public readonly EngineTexture? Texture = texture;
        public readonly bool Unlit = unlit;
        public readonly bool Faceted = faceted;
        public readonly List<Mesh> Chunks = [];

        /// <summary>Chunks filled this frame; the last is the one being filled.</summary>
        public int Used;
    }

    private readonly List<Group> _groups = [];

    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>Empties every group for a new view; their buffers stay.</summary>
    public void Begin()
    {
        foreach (var g in _groups)
        {
            for (var i = 0; i < g.Used; i++)
            {
                var m = g.Chunks[i];
                m.VertexCount = 0;
                m.TriangleCount = 0;
                g.Chunks[i] = m;
            }
            g.Used = 0;
        }
    }

    /// <summary>Adds a shape drawn with <paramref name="source"/> under an engine model matrix.</summary>
    public void Add(in Mesh source, in Matrix4x4 model, Material material, bool faceted)
    {
        var g = GroupFor(material.Texture, material.Unlit, faceted);
        if (g.Used == 0 || !Fits(g.Chunks[g.Used - 1], source))
        {
            if (g.Used == g.Chunks.Count) g.Chunks.Add(NewChunk());
            g.Used++;
        }
        var chunk = g.Chunks[g.Used - 1];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        StaticBatches.Append(ref chunk, source, model, material, ref min, ref max);
        g.Chunks[g.Used - 1] = chunk;
    }

    /// <summary>Sends a filled chunk's vertices and indices to its buffers before it is drawn.</summary>
    public static void Update(in Mesh m)
    {
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, m.VertexCount * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
    }

    private static bool Fits(in Mesh chunk, in Mesh source) =>
        chunk.VertexCount + source.VertexCount <= ChunkVertices && chunk.TriangleCount + source.TriangleCount <= ChunkTriangles;

    private Group GroupFor(EngineTexture? texture, bool unlit, bool faceted)
    {
        foreach (var g in _groups)
            if (ReferenceEquals(g.Texture, texture) && g.Unlit == unlit && g.Faceted == faceted) return g;
        var added = new Group(texture, unlit, faceted);
        _groups.Add(added);
        return added;
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh
        {
            VertexCount = ChunkVertices,
            TriangleCount = ChunkTriangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(ChunkVertices * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(ChunkVertices * sizeof(Vector3))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(ChunkVertices * sizeof(Vector2))),
            Colors = (byte*)Raylib.MemAlloc((uint)(ChunkVertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ChunkTriangles * 3 * sizeof(ushort))),
        };
        // Buffers of the full size, rewritten in part each frame; the arrays stay as the staging copy.
        Raylib.UploadMesh(ref mesh, true);
        mesh.VertexCount = 0;
        mesh.TriangleCount = 0;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var g in _groups)
        foreach (var m in g.Chunks)
            Raylib.UnloadMesh(m);
        _groups.Clear();
    }
}
