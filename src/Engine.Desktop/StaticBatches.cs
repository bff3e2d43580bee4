using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;
using Material = TransitDrive.Engine.Rendering.Material;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Static mesh renderers merged into one mesh per look (texture, lit or not, opaque or see-through)
/// and patch of ground, in world space with their colours and texture tiling baked in, so the town
/// draws in tens of calls instead of thousands. Each frame the renderer reports every static
/// renderer it meets; a merged mesh whose members are no longer all there unchanged is rebuilt
/// before it is drawn, so nothing moved, hidden or destroyed leaves a ghost behind. A member that
/// moved is drawn on its own from then on.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Side of a patch of ground, in metres: small enough to cull, large enough to keep calls few.</summary>
    internal const float CellSize = 128f;

    internal const float RoundCellSize = 32f;

    /// <summary>
    /// What one merged mesh holds. <see cref="Group"/> is the member's top-level object (the
    /// town's roads, one block, the park...): a mesh never mixes groups, so drawing meshes in the
    /// order their groups were built keeps layers that lie a few millimetres apart (a lawn on a
    /// plaza) as drawing object by object did, even where depth cannot tell them apart.
    /// </summary>
    /// <remarks><see cref="Flat"/>: planes apart from solid shapes, which can be drawn nearest first.</remarks>
    internal readonly record struct Key(GameObject Group, EngineTexture? Texture,
        bool Unlit, bool Translucent, bool Flat, int CellX, int CellZ, bool Round = false);

    internal sealed class Batch(Key key)
    {
        public readonly Key Key = key;
        public readonly List<MeshRenderer> Members = [];

        /// <summary>
        /// The merged triangles: first with every shape at its own detail, then coarser copies
        /// (round shapes with fewer facets) for drawing from further away; only copies that differ.
        /// </summary>
        public readonly List<Level> Levels = [];
        public Vector3 Center, Extents;

        /// <summary>Each member's bounds, for how near the nearest of them is.</summary>
        public readonly List<(Vector3 Center, Vector3 Extents)> Parts = [];

        /// <summary>Vertices at full detail.</summary>
        public int VertexCount => Levels.Count > 0 ? Levels[0].VertexCount : 0;

        /// <summary>
        /// The coarsest copy whose facets stay within <see cref="TolerancePixels"/> of the full
        /// one's, seen from <paramref name="distance"/> metres with <paramref name="pixelsPerRadian"/>.
        /// </summary>
        public Level? At(float distance, float pixelsPerRadian)
        {
            if (Levels.Count == 0) return null;
            var k = Levels.Count - 1;
            while (k > 0 && Levels[k].Budget * pixelsPerRadian > TolerancePixels * distance) k--;
            return Levels[k];
        }

        public int Seen;
        public bool Dirty;

        /// <summary>Its picture has see-through texels: drawn after the solid meshes, over what it lies on.</summary>
        public bool Cutout;

        /// <summary>Only boxes and planes: each triangle has one normal, so it can be lit per vertex.</summary>
        public bool Faceted;

        /// <summary>Every member small enough for fog per vertex (<see cref="Renderer3D.VertexFogSpan"/>).</summary>
        public bool Small;

        /// <summary>Draw order: the earliest member, in the order the scene made them.</summary>
        public int FirstSerial;
    }

    /// <summary>One copy of a merged mesh, in pieces of at most 65,536 vertices (Raylib's indices are 16-bit).</summary>
    internal sealed class Level(float budget)
    {
        /// <summary>How far, in metres, its round shapes may lie inside their true surfaces.</summary>
        public readonly float Budget = budget;
        public readonly List<Mesh> Meshes = [];
        public int VertexCount;
    }

    /// <summary>
    /// The coarser copies' budgets in metres. At 720 pixels and a 60° view a copy is drawn from
    /// about 1,250 times its budget away (0.06 m from 75 m), where the facets it leaves out are
    /// under half a pixel.
    /// </summary>
    internal static readonly float[] Budgets = [0.03f, 0.06f, 0.12f, 0.25f];

    /// <summary>How far a coarser copy's outline may move on screen, in pixels.</summary>
    internal const float TolerancePixels = 0.5f;

    /// <summary>What a static renderer was when it was merged.</summary>
    private sealed class Member
    {
        public StaticBatches? Owner;
        public Batch? Batch;
        public int Frame;
        public int TransformVersion;
        public Material? Material;
        public int MaterialVersion;
        public PrimitiveType Primitive;
        public bool Pending;

        /// <summary>When the renderer was first met, which is the order the scene made it in.</summary>
        public int Serial;

        /// <summary>Moved since it was merged: drawn on its own for good.</summary>
        public bool Loose;
    }

    private readonly PrimitiveMeshes _meshes;
    private readonly Dictionary<Key, Batch> _byKey = [];
    private readonly List<Batch> _batches = [];
    private readonly List<MeshRenderer> _pending = [];
    private readonly List<MeshRenderer> _regroup = [];
    private readonly HashSet<Batch> _rebake = [];
    private int _frame;
    private int _serial;

    public StaticBatches(PrimitiveMeshes meshes) => _meshes = meshes;

    public IReadOnlyList<Batch> All => _batches;

    /// <summary>Frames whose reports changed the merged meshes (joined, rebuilt or dropped).</summary>
    public int Changes { get; private set; }

    /// <summary>A merged solid box big enough to hide what stands behind it (a building).</summary>
    internal readonly record struct Occluder(Matrix4x4 Model, Vector3 Center, Vector3 Extents);

    /// <summary>Smallest side, in metres, of a box that counts as an <see cref="Occluder"/>.</summary>
    internal const float OccluderSide = 3f;

    private readonly List<Occluder> _occluders = [];

    /// <summary>The merged solid boxes big enough to hide things, as they are drawn.</summary>
    public IReadOnlyList<Occluder> Occluders => _occluders;

    /// <summary>Starts a frame's reports.</summary>
    public void BeginFrame()
    {
        _frame++;
        foreach (var b in _batches) b.Seen = 0;
    }

    /// <summary>
    /// Reports a live static renderer. False when it is (or this frame will be) part of a merged
    /// mesh; true when the caller must draw it on its own.
    /// </summary>
    public bool Report(MeshRenderer r)
    {
        if (r.DrawState is not Member m || m.Owner != this)
        {
            m = new Member { Owner = this, Serial = ++_serial };
            r.DrawState = m;
        }
        if (m.Loose) return true;
        m.Frame = _frame;
        var b = m.Batch;
        if (b is null)
        {
            if (!m.Pending)
            {
                m.Pending = true;
                _pending.Add(r);
            }
            return false;
        }
        b.Seen++;
        if (r.Transform.Version != m.TransformVersion)
        {
            m.Loose = true;
            b.Dirty = true;
            return true;
        }
        if (!ReferenceEquals(r.Material, m.Material) || r.Material.Version != m.MaterialVersion || r.Primitive != m.Primitive)
            b.Dirty = true;
        return false;
    }

    /// <summary>
    /// Ends a frame's reports: merged meshes that lost a member or whose members changed look are
    /// rebuilt, and renderers met for the first time join theirs.
    /// </summary>
    public void EndFrame()
    {
        foreach (var b in _batches)
            if (b.Seen != b.Members.Count) b.Dirty = true;
        if (_pending.Count == 0 && !AnyDirty()) return;
        Changes++;

        foreach (var b in _batches)
        {
            if (!b.Dirty) continue;
            foreach (var r in b.Members)
            {
                var m = (Member)r.DrawState!;
                if (m.Batch != b) continue;
                m.Batch = null;
                // Gone this frame (destroyed, hidden, no longer static) or moved: leaves the merge.
                if (m.Frame == _frame && !m.Loose) _regroup.Add(r);
            }
            b.Members.Clear();
            b.Dirty = false;
            _rebake.Add(b);
        }
        foreach (var r in _pending)
        {
            var m = (Member)r.DrawState!;
            m.Pending = false;
            if (m.Frame == _frame && !m.Loose && m.Batch is null) _regroup.Add(r);
        }
        _pending.Clear();

        foreach (var r in _regroup)
        {
            var m = (Member)r.DrawState!;
            var model = Model(r);
            var key = KeyOf(r, model);
            if (!_byKey.TryGetValue(key, out var b))
            {
                b = new Batch(key);
                _byKey[key] = b;
                _batches.Add(b);
            }
            b.Members.Add(r);
            m.Batch = b;
            m.TransformVersion = r.Transform.Version;
            m.Material = r.Material;
            m.MaterialVersion = r.Material.Version;
            m.Primitive = r.Primitive;
            _rebake.Add(b);
        }
        _regroup.Clear();

        BakeAll();
        _rebake.Clear();
        _batches.RemoveAll(b => b.Members.Count == 0);
        foreach (var (key, b) in _byKey)
            if (b.Members.Count == 0) _byKey.Remove(key);
        Order();
        FindOccluders();
    }

    /// <summary>Big opaque boxes among the merged members: only what is drawn merged stays put, so only it may hide anything.</summary>
    private void FindOccluders()
    {
        _occluders.Clear();
        foreach (var b in _batches)
        {
            if (b.Key.Translucent || b.Cutout) continue;
            foreach (var r in b.Members)
            {
                if (r.Primitive != PrimitiveType.Box) continue;
                var m = Model(r);
                var side = MathF.Min(new Vector3(m.M11, m.M12, m.M13).Length(),
                    MathF.Min(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                if (side < OccluderSide) continue;
                Frustum.UnitBounds(m, out var c, out var e);
                _occluders.Add(new Occluder(m, c, e));
            }
        }
    }

    /// <summary>
    /// Solid meshes first, then those whose pictures have see-through texels (a crossing's
    /// stripes blend with the road under them); each in the order the scene made their first member.
    /// </summary>
    private void Order()
    {
        foreach (var b in _batches)
        {
            b.FirstSerial = int.MaxValue;
            foreach (var r in b.Members) b.FirstSerial = Math.Min(b.FirstSerial, ((Member)r.DrawState!).Serial);
            b.Cutout = !TextureAlpha.IsOpaque(b.Key.Texture);
            b.Faceted = b.Members.TrueForAll(r => r.Primitive is PrimitiveType.Box or PrimitiveType.Plane);
            b.Small = b.Members.TrueForAll(r => Renderer3D.FogsPerVertex(Model(r)));
        }
        _batches.Sort((a, b) => a.Cutout != b.Cutout ? a.Cutout.CompareTo(b.Cutout) : a.FirstSerial.CompareTo(b.FirstSerial));
    }

    private bool AnyDirty()
    {
        foreach (var b in _batches)
            if (b.Dirty) return true;
        return false;
    }

    /// <summary>The engine model matrix a renderer draws with (planes given a unit normal axis).</summary>
    internal static Matrix4x4 Model(MeshRenderer r)
    {
        var model = r.Transform.LocalToWorldMatrix;
        if (r.Primitive == PrimitiveType.Plane) Renderer3D.FlattenPlane(ref model);
        return model;
    }

    private static Key KeyOf(MeshRenderer r, in Matrix4x4 model)
    {
        Frustum.UnitBounds(model, out var c, out var e);
        var m = r.Material;
        var translucent = m.Color.A < 255;
        var flat = r.Primitive == PrimitiveType.Plane;
        var group = r.Transform;
        while (group.Parent is { Parent: not null }) group = group.Parent;
        // Shapes bigger than a patch (the ground, far hills) share one patch of their own.
        if (MathF.Max(e.X, e.Z) > CellSize)
            return new Key(group.GameObject, m.Texture, m.Unlit, translucent, flat, int.MaxValue, int.MaxValue);
        // Round shapes (trees, lamps) in smaller patches, so those further off take fewer facets sooner.
        if (r.Primitive is PrimitiveType.Cylinder or PrimitiveType.Sphere)
            return new Key(group.GameObject, m.Texture, m.Unlit, translucent, flat,
                (int)MathF.Floor(c.X / RoundCellSize), (int)MathF.Floor(c.Z / RoundCellSize), true);
        return new Key(group.GameObject, m.Texture, m.Unlit, translucent, flat, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
    }

    /// <summary>What one merged mesh is rebuilt from: its members' models, and the details it is baked at.</summary>
    private sealed class Plan(Batch batch, Matrix4x4[] models)
    {
        public readonly Batch Batch = batch;
        public readonly Matrix4x4[] Models = models;
        public readonly List<float> Budgets = [0f];
        public Mesh[][] Pieces = [];
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
    }

    private readonly List<Plan> _plans = [];
    private readonly List<(Plan Plan, int Level)> _work = [];

    /// <summary>
    /// Rebuilds the merged meshes of <see cref="_rebake"/>: the triangles are written on the pool,
    /// a mesh and detail each (a town's first frame has hundreds), then uploaded here in order.
    /// </summary>
    private void BakeAll()
    {
        _plans.Clear();
        _work.Clear();
        foreach (var b in _rebake)
        {
            Unload(b);
            if (b.Members.Count == 0) continue;
            var models = new Matrix4x4[b.Members.Count];
            for (var i = 0; i < models.Length; i++) models[i] = Model(b.Members[i]);
            var plan = new Plan(b, models);
            foreach (var budget in Budgets)
            {
                // A copy only where some shape would take fewer facets than in the one before.
                var last = plan.Budgets[^1];
                for (var i = 0; i < models.Length; i++)
                {
                    var type = b.Members[i].Primitive;
                    if (PrimitiveMeshes.Within(type, models[i], budget) < PrimitiveMeshes.Within(type, models[i], last))
                    {
                        plan.Budgets.Add(budget);
                        break;
                    }
                }
            }
            plan.Pieces = new Mesh[plan.Budgets.Count][];
            for (var k = 0; k < plan.Budgets.Count; k++) _work.Add((plan, k));
            _plans.Add(plan);
        }
        // Only reads: the members' models are taken, the unit shapes made once, and the main thread waits.
        Parallel.For(0, _work.Count, i =>
        {
            var (plan, k) = _work[i];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            plan.Pieces[k] = Fill(plan.Batch.Members, plan.Models, plan.Budgets[k], ref min, ref max);
            // The coarse copies lie within the full one, whose bounds stand.
            if (k == 0) (plan.Min, plan.Max) = (min, max);
        });
        foreach (var plan in _plans)
        {
            var b = plan.Batch;
            b.Center = (plan.Min + plan.Max) / 2f;
            b.Extents = Vector3.Max(Vector3.Zero, (plan.Max - plan.Min) / 2f);
            b.Parts.Clear();
            foreach (var model in plan.Models)
            {
                Frustum.UnitBounds(model, out var c, out var e);
                b.Parts.Add((c, e));
            }
            for (var k = 0; k < plan.Budgets.Count; k++) b.Levels.Add(Upload(plan.Budgets[k], plan.Pieces[k]));
        }
        _plans.Clear();
        _work.Clear();
    }

    private Mesh Source(PrimitiveType type, in Matrix4x4 model, float budget) =>
        budget > 0 ? _meshes.Get(type, PrimitiveMeshes.Within(type, model, budget)) : _meshes.For(type, model);

    /// <summary>The members' triangles at one detail, in pieces of at most 65,536 vertices, not yet uploaded.</summary>
    private Mesh[] Fill(List<MeshRenderer> members, Matrix4x4[] models, float budget, ref Vector3 min, ref Vector3 max)
    {
        var pieces = new List<Mesh>();
        var start = 0;
        while (start < members.Count)
        {
            // As many members as fit one piece.
            int end = start, vertices = 0, indices = 0;
            while (end < members.Count)
            {
                var source = Source(members[end].Primitive, models[end], budget);
                if (vertices + source.VertexCount > ushort.MaxValue + 1 && end > start) break;
                vertices += source.VertexCount;
                indices += source.TriangleCount * 3;
                end++;
            }
            var mesh = new Mesh
            {
                Vertices = (float*)Raylib.MemAlloc((uint)(vertices * sizeof(Vector3))),
                Normals = (float*)Raylib.MemAlloc((uint)(vertices * sizeof(Vector3))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * sizeof(Vector2))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
            };
            for (var k = start; k < end; k++)
            {
                var r = members[k];
                Append(ref mesh, Source(r.Primitive, models[k], budget), models[k], r.Material, ref min, ref max);
            }
            pieces.Add(mesh);
            start = end;
        }
        return [.. pieces];
    }

    private static Level Upload(float budget, Mesh[] pieces)
    {
        var level = new Level(budget);
        for (var i = 0; i < pieces.Length; i++)
        {
            var mesh = pieces[i];
            if (mesh.TriangleCount > 0)
            {
                Raylib.UploadMesh(ref mesh, false);
                level.VertexCount += mesh.VertexCount;
            }
            // The GPU has its copy; the CPU one would only take memory. The indices stay: Raylib
            // draws a mesh as indexed only while it has them (UnloadMesh frees them).
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Colors);
            mesh.Vertices = mesh.Normals = mesh.TexCoords = null;
            mesh.Colors = null;
            if (mesh.VaoId != 0) level.Meshes.Add(mesh);
            else Raylib.MemFree(mesh.Indices);
        }
        return level;
    }

    private static void Unload(Batch b)
    {
        foreach (var level in b.Levels)
        foreach (var m in level.Meshes)
            if (m.VaoId != 0) Raylib.UnloadMesh(m);
        b.Levels.Clear();
    }

    /// <summary>Adds one member's vertices and triangles at the end of <paramref name="into"/>.</summary>
    internal static void Append(ref Mesh into, in Mesh source, in Matrix4x4 model, Material material, ref Vector3 min, ref Vector3 max)
    {
        // Raylib's world is the engine's with Z mirrored; normals go by the inverse transpose.
        var toRaylib = model * Matrix4x4.CreateScale(1, 1, -1);
        // A shape scaled to nothing shows nothing.
        if (!Matrix4x4.Invert(toRaylib, out var inverse)) return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // The mirror flips winding; a mirrored model flips it back. Merged meshes are drawn with back faces culled.
        var swap = !CoordinateConversion.KeepsWinding(model);
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        var c = material.Color;

        var pos = (Vector3*)source.Vertices;
        var nrm = (Vector3*)source.Normals;
        var uv = (Vector2*)source.TexCoords;
        var baseVertex = into.VertexCount;
        var outPos = (Vector3*)into.Vertices + baseVertex;
        var outNrm = (Vector3*)into.Normals + baseVertex;
        var outUv = (Vector2*)into.TexCoords + baseVertex;
        var outCol = into.Colors + baseVertex * 4;
        for (var i = 0; i < source.VertexCount; i++)
        {
            var p = Vector3.Transform(pos[i], toRaylib);
            outPos[i] = p;
            var engine = new Vector3(p.X, p.Y, -p.Z);
            min = Vector3.Min(min, engine);
            max = Vector3.Max(max, engine);
            var n = Vector3.TransformNormal(nrm[i], normalMatrix);
            outNrm[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            // As the lit shader applies a material's tiling, with v pointing up.
            var t = uv[i];
            outUv[i] = new Vector2(t.X * scale.X + offset.X, 1f - ((1f - t.Y) * scale.Y + offset.Y));
            outCol[i * 4] = c.R;
            outCol[i * 4 + 1] = c.G;
            outCol[i * 4 + 2] = c.B;
            outCol[i * 4 + 3] = c.A;
        }
        var outIdx = into.Indices + into.TriangleCount * 3;
        var count = source.TriangleCount * 3;
        for (var t = 0; t < count; t += 3)
        for (var k = 0; k < 3; k++)
            outIdx[t + k] = (ushort)(baseVertex + source.Indices[t + (swap && k > 0 ? 3 - k : k)]);
        into.VertexCount += source.VertexCount;
        into.TriangleCount += source.TriangleCount;
    }

    /// <summary>Vertices in all merged meshes, for benchmarks and tests.</summary>
    public int VertexCount
    {
        get
        {
            var n = 0;
            foreach (var b in _batches) n += b.VertexCount;
            return n;
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches) Unload(b);
        _batches.Clear();
        _byKey.Clear();
    }
}
