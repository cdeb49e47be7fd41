using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// One GPU mesh per built-in shape, made once at start-up, with the offset that centres it the way
/// <see cref="PrimitiveMesh"/> describes. Meshes are written in right-handed coordinates.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] _meshes;
    readonly Matrix4x4[] _base;

    public PrimitiveMeshes()
    {
        int n = Enum.GetValues<PrimitiveMesh>().Length;
        _meshes = new Mesh[n];
        _base = new Matrix4x4[n];
        for (int i = 0; i < n; i++) _base[i] = Matrix4x4.Identity;

        Set(PrimitiveMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f));
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 20, 32));
        // The generators put the base at y = 0; shift them so the shape is centred.
        Set(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 32), Matrix4x4.CreateTranslation(0, -1f, 0));
        Set(PrimitiveMesh.LowSphere, Raylib.GenMeshSphere(0.5f, 7, 12));
        Set(PrimitiveMesh.LowCylinder, Raylib.GenMeshCylinder(0.5f, 2f, 10), Matrix4x4.CreateTranslation(0, -1f, 0));
        Set(PrimitiveMesh.Cone, Raylib.GenMeshCone(0.5f, 1f, 32), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(PrimitiveMesh.Hemisphere, Raylib.GenMeshHemiSphere(0.5f, 12, 32));
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1));
        // Ring radius 0.4 and tube 0.1 give an outer diameter of 1; the generator lays it in XY, turn it flat.
        Set(PrimitiveMesh.Torus, Raylib.GenMeshTorus(0.25f, 0.8f, 32, 16), Matrix4x4.CreateRotationX(MathF.PI / 2));
        Set(PrimitiveMesh.Quad, Upload(QuadGeometry()));
        Set(PrimitiveMesh.Capsule, Upload(CapsuleGeometry(0.5f, 2f, 8, 32)));
    }

    void Set(PrimitiveMesh p, Mesh mesh, Matrix4x4? offset = null)
    {
        _meshes[(int)p] = mesh;
        if (offset is { } o) _base[(int)p] = o;
    }

    public ref readonly Mesh Get(PrimitiveMesh p) => ref _meshes[(int)p < _meshes.Length ? (int)p : 0];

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

    /// <summary>A capsule along Y: a sphere cut at its equator with a cylinder of the remaining height between the halves.</summary>
    internal static Geometry CapsuleGeometry(float radius, float height, int ringsPerCap, int segments)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        int rings = ringsPerCap * 2 + 2; // latitude lines, pole to pole, the equator twice (ends of the straight part)
        int cols = segments + 1;
        var v = new float[rings * cols * 3];
        var n = new float[rings * cols * 3];
        var t = new float[rings * cols * 2];
        int k = 0;
        for (int r = 0; r < rings; r++)
        {
            bool top = r <= ringsPerCap;
            float theta = top ? r / (float)ringsPerCap * MathF.PI / 2 : MathF.PI / 2 + (r - ringsPerCap - 1) / (float)ringsPerCap * MathF.PI / 2;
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
        var idx = new ushort[(rings - 1) * segments * 6];
        int m = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int c = 0; c < segments; c++)
            {
                ushort a = (ushort)(r * cols + c), b = (ushort)((r + 1) * cols + c), cc = (ushort)((r + 1) * cols + c + 1), d = (ushort)(r * cols + c + 1);
                // Counter-clockwise seen from outside.
                idx[m++] = a; idx[m++] = cc; idx[m++] = b;
                idx[m++] = a; idx[m++] = d; idx[m++] = cc;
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
        for (int i = 0; i < _meshes.Length; i++)
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
    }
}
