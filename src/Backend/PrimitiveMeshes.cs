using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// Up to four GPU meshes per built-in shape, the full one for what fills much of the screen, a middle one for what
/// is merely near, a coarse one for what is small on screen and a coarsest one for what is a few pixels across (a
/// software renderer pays for every vertex and triangle on the main thread),
/// made once at start-up, with the offset that centres them the way <see cref="PrimitiveMesh"/> describes.
/// Meshes are written in right-handed coordinates.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] _meshes;
    readonly Mesh[] _mid;
    readonly Mesh[] _coarse;
    readonly Mesh[] _far;
    readonly Matrix4x4[] _base;

    public PrimitiveMeshes()
    {
        int n = Enum.GetValues<PrimitiveMesh>().Length;
        _meshes = new Mesh[n];
        _mid = new Mesh[n];
        _coarse = new Mesh[n];
        _far = new Mesh[n];
        _base = new Matrix4x4[n];
        for (int i = 0; i < n; i++) _base[i] = Matrix4x4.Identity;

        Set(PrimitiveMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f));
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 20, 32));
        // The generators put the base at y = 0; shift them so the shape is centred.
        // Straight sides need no rings between their ends: one band of quads and two caps.
        Set(PrimitiveMesh.Cylinder, Upload(LatheGeometry(0.5f, 0.5f, 2f, 32)), Matrix4x4.CreateTranslation(0, -1f, 0));
        Set(PrimitiveMesh.Cone, Upload(LatheGeometry(0.5f, 0f, 1f, 32)), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(PrimitiveMesh.Hemisphere, Raylib.GenMeshHemiSphere(0.5f, 12, 32));
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1));
        // Ring radius 0.4 and tube 0.1 give an outer diameter of 1; the generator lays it in XY, turn it flat.
        Set(PrimitiveMesh.Torus, Raylib.GenMeshTorus(0.25f, 0.8f, 32, 16), Matrix4x4.CreateRotationX(MathF.PI / 2));
        Set(PrimitiveMesh.Quad, Upload(QuadGeometry()));
        Set(PrimitiveMesh.Capsule, Upload(CapsuleGeometry(0.5f, 2f, 8, 32)));
        // Scenery's own few-faced shapes: twelve and ten sides even close up.
        Set(PrimitiveMesh.LowSphere, Upload(CapsuleGeometry(0.5f, 1f, 4, 12)));
        Set(PrimitiveMesh.LowCylinder, Upload(LatheGeometry(0.5f, 0.5f, 2f, 10)), Matrix4x4.CreateTranslation(0, -1f, 0));

        // A figure's limbs and head a few metres off, scenery down the street: a quarter to a half of the full shape's triangles, and no facet shows.
        _mid[(int)PrimitiveMesh.Capsule] = Upload(CapsuleGeometry(0.5f, 2f, 4, 16));
        _mid[(int)PrimitiveMesh.Sphere] = Upload(CapsuleGeometry(0.5f, 1f, 5, 16));
        _mid[(int)PrimitiveMesh.Hemisphere] = Raylib.GenMeshHemiSphere(0.5f, 6, 16);
        _mid[(int)PrimitiveMesh.Torus] = Raylib.GenMeshTorus(0.25f, 0.8f, 16, 10);
        _mid[(int)PrimitiveMesh.Cylinder] = Upload(LatheGeometry(0.5f, 0.5f, 2f, 16));
        _mid[(int)PrimitiveMesh.Cone] = Upload(LatheGeometry(0.5f, 0f, 1f, 16));

        // A sphere is a capsule with no straight part; small on screen, ten sides read as round as twelve.
        _coarse[(int)PrimitiveMesh.Sphere] = Upload(CapsuleGeometry(0.5f, 1f, 3, 10));
        _coarse[(int)PrimitiveMesh.Cylinder] = Upload(LatheGeometry(0.5f, 0.5f, 2f, 10));
        _coarse[(int)PrimitiveMesh.Cone] = Upload(LatheGeometry(0.5f, 0f, 1f, 10));
        _coarse[(int)PrimitiveMesh.Hemisphere] = Raylib.GenMeshHemiSphere(0.5f, 5, 12);
        _coarse[(int)PrimitiveMesh.Torus] = Raylib.GenMeshTorus(0.25f, 0.8f, 12, 8);
        _coarse[(int)PrimitiveMesh.Capsule] = Upload(CapsuleGeometry(0.5f, 2f, 2, 10));
        // Scenery's blobs (tree crowns, bushes) a street away.
        _coarse[(int)PrimitiveMesh.LowSphere] = _mid[(int)PrimitiveMesh.LowSphere] = _coarse[(int)PrimitiveMesh.Sphere];

        // A few pixels across, eight sides read as round.
        _far[(int)PrimitiveMesh.Sphere] = _far[(int)PrimitiveMesh.LowSphere] = Upload(CapsuleGeometry(0.5f, 1f, 2, 8));
        _far[(int)PrimitiveMesh.Cylinder] = _far[(int)PrimitiveMesh.LowCylinder] = Upload(LatheGeometry(0.5f, 0.5f, 2f, 6));
        _far[(int)PrimitiveMesh.Cone] = Upload(LatheGeometry(0.5f, 0f, 1f, 6));
        _far[(int)PrimitiveMesh.Hemisphere] = Raylib.GenMeshHemiSphere(0.5f, 3, 8);
        _far[(int)PrimitiveMesh.Torus] = Raylib.GenMeshTorus(0.25f, 0.8f, 8, 6);
        // A limb a few pixels thick: a six-sided stick with pointed ends.
        _far[(int)PrimitiveMesh.Capsule] = Upload(CapsuleGeometry(0.5f, 2f, 1, 6));
    }

    void Set(PrimitiveMesh p, Mesh mesh, Matrix4x4? offset = null)
    {
        _meshes[(int)p] = mesh;
        if (offset is { } o) _base[(int)p] = o;
    }

    public ref readonly Mesh Get(PrimitiveMesh p) => ref _meshes[(int)p < _meshes.Length ? (int)p : 0];

    /// <summary>
    /// The shape at a level of detail: 0 full, 1 middle, 2 coarse, 3 coarsest (the next finer one where a shape has
    /// no such mesh; the middle one falls back to the full one).
    /// </summary>
    public ref readonly Mesh Get(PrimitiveMesh p, int detail)
    {
        int i = (int)p < _meshes.Length ? (int)p : 0;
        if (detail > 2 && _far[i].VaoId != 0) return ref _far[i];
        if (detail > 1 && _coarse[i].VaoId != 0) return ref _coarse[i];
        return ref detail == 1 && _mid[i].VaoId != 0 ? ref _mid[i] : ref _meshes[i];
    }

    /// <summary>Row-vector offset applied before the object's own matrix.</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveMesh p) => ref _base[(int)p < _base.Length ? (int)p : 0];

    /// <summary>Positions, normals, texture coordinates and triangle indices of a mesh before upload.</summary>
    internal readonly record struct Geometry(float[] Vertices, float[] Normals, float[] TexCoords, ushort[] Indices);

    /// <summary>A unit quad in XY whose front faces +Z here, which is −Z in the engine's world.</summary>
    static Geometry QuadGeometry()
    {
        float[] v = { -0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0 };
        float[] n = { 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1 };
        // The engine-side viewer looks along +Z from −Z, so its left is −X: the texture reads left to right.
        float[] t = { 0, 1, 1, 1, 1, 0, 0, 0 };
        ushort[] i = { 0, 1, 2, 0, 2, 3 };
        return new Geometry(v, n, t, i);
    }

    /// <summary>
    /// A cylinder or cone along Y from its base at y = 0 to <paramref name="height"/>: smooth sides, flat caps
    /// (none at a point). Triangles face outward whichever way the ring runs.
    /// </summary>
    internal static Geometry LatheGeometry(float bottomRadius, float topRadius, float height, int slices)
    {
        var v = new List<float>();
        var n = new List<float>();
        var t = new List<float>();
        var idx = new List<ushort>();
        int Vertex(Vector3 p, Vector3 normal, float u, float w)
        {
            v.Add(p.X); v.Add(p.Y); v.Add(p.Z);
            n.Add(normal.X); n.Add(normal.Y); n.Add(normal.Z);
            t.Add(u); t.Add(w);
            return v.Count / 3 - 1;
        }
        void Triangle(int a, int b, int c, Vector3 outward)
        {
            Vector3 P(int i) => new(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
            var face = Vector3.Cross(P(b) - P(a), P(c) - P(a));
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }
        float slope = (bottomRadius - topRadius) / height;
        int start = v.Count / 3;
        for (int i = 0; i <= slices; i++)
        {
            float phi = i / (float)slices * MathF.PI * 2, cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            var normal = Vector3.Normalize(new Vector3(cx, slope, cz));
            Vertex(new Vector3(cx * bottomRadius, 0, cz * bottomRadius), normal, i / (float)slices, 1);
            Vertex(new Vector3(cx * topRadius, height, cz * topRadius), normal, i / (float)slices, 0);
        }
        for (int i = 0; i < slices; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            float phi = (i + 0.5f) / slices * MathF.PI * 2;
            var outward = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            Triangle(b0, b1, t1, outward);
            if (topRadius > 0) Triangle(b0, t1, t0, outward);
        }
        foreach (var (y, r, ny) in new[] { (0f, bottomRadius, -1f), (height, topRadius, 1f) })
        {
            if (r <= 0) continue;
            var up = new Vector3(0, ny, 0);
            int ring = v.Count / 3;
            for (int i = 0; i < slices; i++)
            {
                float phi = i / (float)slices * MathF.PI * 2;
                Vertex(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), up, 0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi));
            }
            // A flat cap needs no centre: a zigzag across the ring covers it in two triangles fewer, alike everywhere
            // (one normal, coordinates that follow the position).
            for (int lo = 0, hi = slices - 1; hi - lo >= 2;)
            {
                Triangle(ring + lo, ring + lo + 1, ring + hi, up);
                if (hi - ++lo >= 2) Triangle(ring + lo, ring + hi - 1, ring + hi, up);
                hi--;
            }
        }
        return new Geometry(v.ToArray(), n.ToArray(), t.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A capsule along Y: a sphere cut at its equator with a cylinder of the remaining height between the halves
    /// (a sphere when nothing remains). No triangle without area: none at the poles, no empty band at the equator.
    /// </summary>
    internal static Geometry CapsuleGeometry(float radius, float height, int ringsPerCap, int segments)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        // Latitude lines, pole to pole, the equator twice when a straight part lies between the halves.
        int split = half > 0 ? 1 : 0;
        int rings = ringsPerCap * 2 + 1 + split;
        int cols = segments + 1;
        var v = new float[rings * cols * 3];
        var n = new float[rings * cols * 3];
        var t = new float[rings * cols * 2];
        int k = 0;
        for (int r = 0; r < rings; r++)
        {
            bool top = r <= ringsPerCap;
            float theta = top ? r / (float)ringsPerCap * MathF.PI / 2 : MathF.PI / 2 + (r - ringsPerCap - split) / (float)ringsPerCap * MathF.PI / 2;
            float yOff = top ? half : -half;
            float sy = MathF.Cos(theta), sr = MathF.Sin(theta);
            for (int c = 0; c < cols; c++)
            {
                float phi = c / (float)segments * MathF.PI * 2;
                float nx = sr * MathF.Cos(phi), nz = sr * MathF.Sin(phi);
                v[k * 3] = nx * radius; v[k * 3 + 1] = sy * radius + yOff; v[k * 3 + 2] = nz * radius;
                n[k * 3] = nx; n[k * 3 + 1] = sy; n[k * 3 + 2] = nz;
                t[k * 2] = c / (float)segments; t[k * 2 + 1] = r / (float)(rings - 1);
                k++;
            }
        }
        // Each band between two lines is a ring of quads, except at the poles, where one corner pair meets.
        var idx = new ushort[((rings - 1) * 2 - 2) * segments * 3];
        int m = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int c = 0; c < segments; c++)
            {
                ushort a = (ushort)(r * cols + c), b = (ushort)((r + 1) * cols + c), cc = (ushort)((r + 1) * cols + c + 1), d = (ushort)(r * cols + c + 1);
                // Counter-clockwise seen from outside.
                if (r < rings - 2) { idx[m++] = a; idx[m++] = cc; idx[m++] = b; }
                if (r > 0) { idx[m++] = a; idx[m++] = d; idx[m++] = cc; }
            }
        return new Geometry(v, n, t, idx);
    }

    static Mesh Upload(Geometry g)
    {
        var mesh = new Mesh { VertexCount = g.Vertices.Length / 3, TriangleCount = g.Indices.Length / 3 };
        mesh.Vertices = (float*)Copy(g.Vertices);
        mesh.Normals = (float*)Copy(g.Normals);
        mesh.TexCoords = (float*)Copy(g.TexCoords);
        mesh.Indices = (ushort*)Copy(g.Indices);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // raylib frees mesh arrays with its own allocator, so they are made with it.
    static void* Copy<T>(T[] data) where T : unmanaged
    {
        uint bytes = (uint)(data.Length * sizeof(T));
        void* p = Raylib.MemAlloc(bytes);
        fixed (T* src = data) Buffer.MemoryCopy(src, p, bytes, bytes);
        return p;
    }

    public void Dispose()
    {
        // Shapes may share a mesh: each is freed once.
        var freed = new HashSet<uint>();
        foreach (var set in new[] { _meshes, _mid, _coarse, _far })
            foreach (var m in set)
                if (m.VaoId != 0 && freed.Add(m.VaoId)) Raylib.UnloadMesh(m);
    }
}
