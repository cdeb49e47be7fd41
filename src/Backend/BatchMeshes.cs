using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The GPU meshes of one static batch: every member's shape carried into the right-handed world and painted
/// with its colour in the vertices, cut into meshes of at most 65,535 vertices (the index type's limit).
/// </summary>
internal sealed unsafe class BatchMeshes : IDisposable
{
    const int MaxVertices = ushort.MaxValue;
    readonly List<Mesh> _meshes = new();

    public int Count => _meshes.Count;
    public bool Disposed { get; private set; }
    public ref readonly Mesh this[int index] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meshes)[index];

    /// <summary>Members thinner than <paramref name="coarseBelow"/> world units (their middle extent: a post is as thin as its width) are merged from their shape's coarse mesh.</summary>
    public static BatchMeshes Build(StaticBatch batch, PrimitiveMeshes shapes, float coarseBelow, Scratch scratch)
    {
        var result = new BatchMeshes();
        var (v, n, t, c, idx) = (scratch.V, scratch.N, scratch.T, scratch.C, scratch.Idx);
        v.Clear(); n.Clear(); t.Clear(); c.Clear(); idx.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            var box = r.BatchBounds;
            ref readonly var src = ref shapes.Get(r.Mesh, MiddleExtent(box.Max - box.Min) < coarseBelow ? 1 : 0);
            int count = src.VertexCount;
            if (count == 0) continue;
            if (v.Count / 3 + count > MaxVertices)
            {
                result.Upload(v, n, t, c, idx);
                v.Clear(); n.Clear(); t.Clear(); c.Clear(); idx.Clear();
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
                idx.Add((ushort)(baseIndex + a)); idx.Add((ushort)(baseIndex + b)); idx.Add((ushort)(baseIndex + d));
            }
        }
        result.Upload(v, n, t, c, idx);
        return result;
    }

    /// <summary>Vertex lists kept between builds, so merging a batch does not allocate them anew.</summary>
    public sealed class Scratch
    {
        public readonly List<float> V = new(), N = new(), T = new();
        public readonly List<byte> C = new();
        public readonly List<ushort> Idx = new();
    }

    static float MiddleExtent(Vector3 size) => MathF.Max(MathF.Min(size.X, size.Y), MathF.Min(MathF.Max(size.X, size.Y), size.Z));

    static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);

    void Upload(List<float> v, List<float> n, List<float> t, List<byte> c, List<ushort> idx)
    {
        if (v.Count == 0) return;
        var mesh = new Mesh { VertexCount = v.Count / 3, TriangleCount = idx.Count / 3 };
        mesh.Vertices = (float*)Copy(v);
        mesh.Normals = (float*)Copy(n);
        mesh.TexCoords = (float*)Copy(t);
        mesh.Colors = (byte*)Copy(c);
        mesh.Indices = (ushort*)Copy(idx);
        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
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
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
        Disposed = true;
    }
}
