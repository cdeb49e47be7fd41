using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Who stands where this frame, hashed into ground cells so an agent finds its neighbours without scanning
/// everyone, and the steering that keeps agents clear of each other and of the obstacles: each looks a moment
/// ahead, and where a neighbour would come closer than both their radii it turns aside from it (to its right when
/// they meet head on, so two walkers facing each other both keep right), and pushes apart from one it already
/// overlaps. Filled and read every frame without allocating.
/// </summary>
internal sealed class Crowd
{
    const float Cell = 2f;
    const int Buckets = 1024;
    /// <summary>Seconds looked ahead.</summary>
    const float Horizon = 1.5f;
    /// <summary>Room kept between two bodies beyond their radii.</summary>
    const float Margin = 0.15f;

    readonly int[] _head = new int[Buckets];
    int[] _next = new int[64];
    Vector3[] _pos = new Vector3[64], _vel = new Vector3[64];
    float[] _radius = new float[64];
    int _count;

    public void Clear()
    {
        Array.Fill(_head, -1);
        _count = 0;
    }

    public int Add(Vector3 position, Vector3 velocity, float radius)
    {
        if (_count == _pos.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _pos, n);
            Array.Resize(ref _vel, n);
            Array.Resize(ref _radius, n);
            Array.Resize(ref _next, n);
        }
        int i = _count++;
        _pos[i] = position;
        _vel[i] = new Vector3(velocity.X, 0, velocity.Z);
        _radius[i] = radius;
        int b = Bucket(CellOf(position.X), CellOf(position.Z));
        _next[i] = _head[b];
        _head[b] = i;
        return i;
    }

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);
    static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (Buckets - 1);

    /// <summary>The velocity <paramref name="self"/> should take instead of <paramref name="desired"/>, at most <paramref name="maxSpeed"/>.</summary>
    public Vector3 Steer(int self, Vector3 desired, float maxSpeed)
    {
        var pos = _pos[self];
        float r = _radius[self];
        float speed = new Vector2(desired.X, desired.Z).Length();
        if (speed < 1e-4f) return desired;
        var steer = Vector3.Zero;
        int cx = CellOf(pos.X), cz = CellOf(pos.Z);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                // Two cells can share a bucket; the pair checks below see each body once per bucket visited.
                int b = Bucket(cx + dx, cz + dz);
                if (Visited(b, cx, cz, dx, dz)) continue;
                for (int j = _head[b]; j >= 0; j = _next[j])
                {
                    if (j == self) continue;
                    var d = _pos[j] - pos;
                    d.Y = 0;
                    float reach = r + _radius[j] + Margin;
                    float dist2 = d.LengthSquared();
                    float look = reach + speed * Horizon;
                    if (dist2 > look * look) continue;
                    float dist = MathF.Sqrt(dist2);
                    if (dist < reach)
                    {
                        // Already too close: step apart, hardest when on top of each other.
                        var away = dist > 1e-4f ? -d / dist : Right(desired / speed);
                        steer += away * (speed * 1.5f * (reach - dist) / reach);
                    }
                    var rel = desired - _vel[j];
                    float rel2 = rel.LengthSquared();
                    if (rel2 < 1e-6f) continue;
                    float t = Vector3.Dot(d, rel) / rel2;
                    if (t <= 0 || t > Horizon) continue;
                    var closest = d - rel * t;
                    float miss = closest.Length();
                    if (miss >= reach) continue;
                    // Turn away from where it will be; straight at each other, keep right.
                    var side = miss > 0.05f ? -closest / miss : Right(rel / MathF.Sqrt(rel2));
                    steer += side * (speed * (1f - t / Horizon) * (reach - miss) / reach * 1.5f);
                }
            }
        if (steer == Vector3.Zero) return desired;
        var v = desired + steer;
        float l = v.Length();
        return l > maxSpeed ? v * (maxSpeed / l) : v;
    }

    // Whether the bucket of this neighbour cell was already walked for an earlier cell of the 3x3 block.
    static bool Visited(int bucket, int cx, int cz, int dx, int dz)
    {
        for (int pz = -1; pz <= dz; pz++)
            for (int px = -1; px <= 1; px++)
            {
                if (pz == dz && px >= dx) return false;
                if (Bucket(cx + px, cz + pz) == bucket) return true;
            }
        return false;
    }

    // The figures face along their motion; right is -90 degrees about up from the engine's forward +Z.
    static Vector3 Right(Vector3 dir) => new(dir.Z, 0, -dir.X);
}
