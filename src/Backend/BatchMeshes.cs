using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace ClinicRounds.Backend;

/// <summary>
/// The GPU meshes of one static batch: every member's shape carried into the right-handed world and painted
/// with its colour in the vertices, cut into meshes of at most 65,535 vertices (the index type's limit), each
/// mesh's triangles laid out by the side they face (<see cref="FaceSides"/>). Coarser copies are merged for when
/// the whole batch is far off (<see cref="Band"/>), where its members are only a few pixels across.
/// </summary>
internal sealed unsafe class BatchMeshes : IDisposable
{
    const int MaxVertices = ushort.MaxValue;
    readonly List<Mesh> _meshes = new();
    // Per mesh, FaceSides.Count groups: where each group's indices start and the faces it holds.
    readonly List<int> _starts = new();
    readonly List<FaceSides.Group> _groups = new();

    /// <summary>Far bands beyond the near one; band k starts at <see cref="BandStart"/>(k) from the eye.</summary>
    public const int Bands = 5;
    public static float BandStart(int band) => 15f * (1 << (band - 1));

    /// <summary>The band of a batch whose nearest point is <paramref name="distance"/> away: 0 near.</summary>
    public static int Band(float distance)
    {
        int b = 0;
        while (b < Bands && distance >= BandStart(b + 1)) b++;
        return b;
    }

    /// <summary>
    /// Which of a shape's meshes a member is merged from: the coarse one when it is thinner than
    /// <see cref="ThinBelow"/> world units (its middle extent: a post is as thin as its width), and by its size on
    /// screen at a band's start, <see cref="PixelsPerMetre"/> (infinite for the near band), as the frame's plan chooses for what moves
    /// (detail numbers as <see cref="PrimitiveMeshes.Get(PrimitiveMesh, int)"/>'s; merged once, scenery keeps its full shapes near).
    /// A far member thinner on screen than <see cref="DropPixels"/> (a window's cross bar down the street) is left out: −1.
    /// </summary>
    public readonly record struct Detail(float ThinBelow, float PixelsPerMetre, float CoarsePixels, float FullPixels, float DropPixels)
    {
        public int Of(in Bounds box)
        {
            var size = box.Max - box.Min;
            float middle = MiddleExtent(size);
            int thin = middle < ThinBelow ? 2 : 0;
            if (float.IsPositiveInfinity(PixelsPerMetre)) return thin;
            if (middle * PixelsPerMetre < DropPixels) return -1;
            float pixels = size.Length() * PixelsPerMetre;
            int far = pixels >= FullPixels ? 0 : pixels >= CoarsePixels ? 1 : pixels >= CoarsePixels * DrawPlan.FarShare ? 2 : 3;
            return Math.Max(thin, far);
        }

        /// <summary>The same choice for a band's copy, by sizes at the band's start.</summary>
        public Detail AtBand(int band, float pixelsPerUnit) => this with { PixelsPerMetre = band == 0 ? float.PositiveInfinity : pixelsPerUnit / BandStart(band) };
    }

    // The copies for the far bands (index band − 1); one that would equal the band before it is that one.
    readonly BatchMeshes?[] _far = new BatchMeshes?[Bands];
    float _farPixelsPerUnit;

    /// <summary>The finest merged copy for the band, and whether the band's own copy is still to be merged.</summary>
    public BatchMeshes For(int band, float pixelsPerUnit, out bool missing)
    {
        missing = false;
        if (band == 0) return this;
        // A camera that zooms far enough sees the copies at sizes they were not made for.
        if (MathF.Abs(pixelsPerUnit - _farPixelsPerUnit) > 0.2f * pixelsPerUnit) DropFar(pixelsPerUnit);
        for (int b = band; b > 0; b--)
        {
            if (_far[b - 1] is { } m) return m;
            missing = true;
        }
        return this;
    }

    /// <summary>Merges the band's copy from the batch (or takes the band before's if no member's mesh would change).</summary>
    public void MergeBand(int band, StaticBatch batch, PrimitiveMeshes shapes, Detail near, float pixelsPerUnit, Scratch scratch)
    {
        if (band < 1 || band > Bands || _far[band - 1] != null) return;
        var previous = band == 1 ? this : _far[band - 2];
        if (previous == null) { MergeBand(band - 1, batch, shapes, near, pixelsPerUnit, scratch); previous = _far[band - 2]!; }
        var before = near.AtBand(band - 1, pixelsPerUnit);
        var now = near.AtBand(band, pixelsPerUnit);
        bool changes = false;
        for (int i = 0; i < batch.Count && !changes; i++)
        {
            var r = batch[i];
            int was = before.Of(r.BatchBounds), becomes = now.Of(r.BatchBounds);
            changes = was < 0 != becomes < 0 || becomes >= 0 && shapes.Get(r.Mesh, was).VaoId != shapes.Get(r.Mesh, becomes).VaoId;
        }
        _far[band - 1] = changes ? Build(batch, shapes, now, scratch) : previous;
    }

    void DropFar(float pixelsPerUnit)
    {
        DisposeFar();
        _farPixelsPerUnit = pixelsPerUnit;
    }

    void DisposeFar()
    {
        for (int b = 0; b < Bands; b++)
        {
            if (_far[b] is { } m && !ReferenceEquals(m, this)) m.Dispose();
            _far[b] = null;
        }
    }

    public int Count => _meshes.Count;
    public bool Disposed { get; private set; }
    public ref readonly Mesh this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meshes)[index];
    /// <summary>Vertices and triangles over all the meshes.</summary>
    public int Vertices { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Merges the batch, each member from the mesh <paramref name="detail"/> picks for it.</summary>
    public static BatchMeshes Build(StaticBatch batch, PrimitiveMeshes shapes, Detail detail, Scratch scratch)
    {
        var result = new BatchMeshes();
        var (v, n, t, c) = (scratch.V, scratch.N, scratch.T, scratch.C);
        scratch.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            var box = r.BatchBounds;
            int level = detail.Of(box);
            if (level < 0) continue;
            ref readonly var src = ref shapes.Get(r.Mesh, level);
            int count = src.VertexCount;
            if (count == 0) continue;
            if (v.Count / 3 + count > MaxVertices)
            {
                result.Upload(scratch);
                scratch.Clear();
            }
            var world = r.Transform.WorldMatrix;
            var model = shapes.Offset(r.Mesh) * RenderMath.ToRightHanded(world);
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = RenderMath.Mirrors(world);
            var col = r.DrawColor;
            byte cr = Byte(col.r), cg = Byte(col.g), cb = Byte(col.b);
            int baseIndex = v.Count / 3;
            for (int k = 0; k < count; k++)
            {
                var p = Vector3.Transform(new Vector3(src.Vertices[k * 3], src.Vertices[k * 3 + 1], src.Vertices[k * 3 + 2]), model);
                v.Add(p.X); v.Add(p.Y); v.Add(p.Z);
                var nn = src.Normals != null ? new Vector3(src.Normals[k * 3], src.Normals[k * 3 + 1], src.Normals[k * 3 + 2]) : Vector3.UnitY;
                nn = Vector3.TransformNormal(nn, normalMatrix);
                float len = nn.Length();
                if (len > 1e-8f) nn /= len;
                n.Add(nn.X); n.Add(nn.Y); n.Add(nn.Z);
                if (src.TexCoords != null) { t.Add(src.TexCoords[k * 2]); t.Add(src.TexCoords[k * 2 + 1]); }
                else { t.Add(0); t.Add(0); }
                c.Add(cr); c.Add(cg); c.Add(cb); c.Add(255);
            }
            int tris = src.Indices != null ? src.TriangleCount : count / 3;
            for (int k = 0; k < tris; k++)
            {
                int a = src.Indices != null ? src.Indices[k * 3] : k * 3;
                int b = src.Indices != null ? src.Indices[k * 3 + 1] : k * 3 + 1;
                int d = src.Indices != null ? src.Indices[k * 3 + 2] : k * 3 + 2;
                // Baking a mirror into the vertices turns the winding over; turn it back.
                if (mirrored) (b, d) = (d, b);
                a += baseIndex; b += baseIndex; d += baseIndex;
                Vector3 pa = At(v, a), pb = At(v, b), pd = At(v, d);
                int side = FaceSides.Classify(pa, pb, pd, out float lean);
                if (side < 0) continue;
                scratch.Sides[side].Add(pa, pb, pd, lean);
                var list = scratch.Idx[side];
                list.Add((ushort)a); list.Add((ushort)b); list.Add((ushort)d);
            }
        }
        result.Upload(scratch);
        return result;
    }

    static Vector3 At(List<float> v, int i) => new(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);

    /// <summary>
    /// Binds the material's shader, its texture and the frame's matrices for the batches drawn next: they all share
    /// them, so a run of batches pays for them once. <see cref="EndDrawing"/> unbinds.
    /// </summary>
    public static void BeginDrawing(in RMaterial material)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        int loc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1)
        {
            var col = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var values = new Vector4(col.R / 255f, col.G / 255f, col.B / 255f, col.A / 255f);
            Rlgl.SetUniform(loc, &values, (int)ShaderUniformDataType.Vec4, 1);
        }
        // The merged vertices are already in the world: the model matrix is the identity.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (shader.Locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        int slot = 0;
        if (shader.Locs[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(view, projection));
        BindTexture(material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
    }

    public static void BindTexture(uint id)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    public static void EndDrawing()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Draws every mesh, between <see cref="BeginDrawing"/> and <see cref="EndDrawing"/>, leaving out the groups of
    /// faces that all turn their back on the eye (right-handed world; <paramref name="forward"/> the view
    /// direction). Returns the triangles sent.
    /// </summary>
    public int Draw(Vector3 eye, Vector3 forward, bool orthographic)
    {
        var groups = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groups);
        var starts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_starts);
        var layout = FaceSides.Layout;
        int sent = 0;
        for (int m = 0; m < _meshes.Count; m++)
        {
            Rlgl.EnableVertexArray(_meshes[m].VaoId);
            // Runs of groups in view (empty ones join either side) go out as one call each.
            int runStart = -1, runEnd = 0;
            for (int k = 0; k <= layout.Length; k++)
            {
                bool drawn = false;
                int start = 0, count = 0;
                if (k < layout.Length)
                {
                    int g = layout[k];
                    ref readonly var group = ref groups[m * FaceSides.Count + g];
                    start = starts[m * FaceSides.Count + g];
                    count = group.Triangles * 3;
                    drawn = count == 0 || !FaceSides.Away(g, group, eye, forward, orthographic);
                }
                if (drawn)
                {
                    if (runStart < 0) runStart = start;
                    runEnd = start + count;
                    continue;
                }
                if (runStart >= 0 && runEnd > runStart)
                {
                    Rlgl.DrawVertexArrayElements(runStart, runEnd - runStart, null);
                    sent += (runEnd - runStart) / 3;
                }
                runStart = -1;
            }
        }
        return sent;
    }

    /// <summary>Vertex lists kept between builds, so merging a batch does not allocate them anew.</summary>
    public sealed class Scratch
    {
        public readonly List<float> V = new(), N = new(), T = new();
        public readonly List<byte> C = new();
        /// <summary>Triangle indices by the side they face (<see cref="FaceSides"/>).</summary>
        public readonly List<ushort>[] Idx = Enumerable.Range(0, FaceSides.Count).Select(_ => new List<ushort>()).ToArray();
        public readonly FaceSides.Group[] Sides = new FaceSides.Group[FaceSides.Count];
        public readonly List<ushort> All = new();

        public void Clear()
        {
            V.Clear(); N.Clear(); T.Clear(); C.Clear(); All.Clear();
            foreach (var l in Idx) l.Clear();
            Array.Clear(Sides);
        }
    }

    static float MiddleExtent(Vector3 size) => MathF.Max(MathF.Min(size.X, size.Y), MathF.Min(MathF.Max(size.X, size.Y), size.Z));

    static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);

    void Upload(Scratch s)
    {
        if (s.V.Count == 0) return;
        var all = s.All;
        all.Clear();
        foreach (int g in FaceSides.Layout)
        {
            _starts.Add(0);
            _groups.Add(default);
        }
        int first = _meshes.Count * FaceSides.Count;
        foreach (int g in FaceSides.Layout)
        {
            _starts[first + g] = all.Count;
            _groups[first + g] = s.Sides[g];
            all.AddRange(s.Idx[g]);
        }
        var mesh = new Mesh { VertexCount = s.V.Count / 3, TriangleCount = all.Count / 3 };
        mesh.Vertices = (float*)Copy(s.V);
        mesh.Normals = (float*)Copy(s.N);
        mesh.TexCoords = (float*)Copy(s.T);
        mesh.Colors = (byte*)Copy(s.C);
        mesh.Indices = (ushort*)Copy(all);
        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
        Vertices += mesh.VertexCount;
        Triangles += mesh.TriangleCount;
    }

    // raylib frees mesh arrays with its own allocator, so they are made with it.
    static void* Copy<T>(List<T> data) where T : unmanaged
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data);
        uint bytes = (uint)(span.Length * sizeof(T));
        void* p = Raylib.MemAlloc(bytes);
        fixed (T* src = span) Buffer.MemoryCopy(src, p, bytes, bytes);
        return p;
    }

    public void Dispose()
    {
        DisposeFar();
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
        Disposed = true;
    }
}
