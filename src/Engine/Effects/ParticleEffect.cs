using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A burst or stream of small coloured particles emitted at its object, inside a cone around its forward axis.
/// Particles live in world space: moving the effect moves where new ones are born, not the ones in flight.
/// The pool is made once at <see cref="MaxParticles"/>; when it is full, emission waits for particles to die.
/// </summary>
public class ParticleEffect : GameScript, IRenderSlot
{
    public Color StartColor = Color.White;
    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool FadeOut = true;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 30f;
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int Burst;
    /// <summary>Seconds of one cycle; a looping effect starts a new cycle (and burst) after each.</summary>
    public float Duration = 1f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 0.8f;
    /// <summary>Initial speed, world units per second.</summary>
    public float Speed = 2f;
    /// <summary>Up to this fraction of <see cref="Speed"/> is taken off at random.</summary>
    public float SpeedVariation = 0.25f;
    /// <summary>Half-angle of the emission cone around the object's forward axis, degrees (0 is a straight jet, 180 all round).</summary>
    public float SpreadAngle = 20f;
    /// <summary>Particles are born anywhere within this distance of the object.</summary>
    public float EmitRadius;
    public float Size = 0.05f;
    /// <summary>Size at death as a multiple of <see cref="Size"/>.</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Multiples of 9.81 m/s² pulling down (world -Y).</summary>
    public float Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public int MaxParticles = 256;
    /// <summary>0 seeds from the game's random source; any other value gives the same particles every run.</summary>
    public int Seed;

    Particle[] _pool = Array.Empty<Particle>();
    int _count;
    Random? _random;
    bool _emitting, _playing;
    float _cycleTime, _emitDebt;
    EffectsWorld? _registered;
    int _slot = -1;

    int IRenderSlot.RenderSlot { get => _slot; set => _slot = value; }

    /// <summary>True from Play until Stop, or until a one-shot run has emitted everything and its last particle died.</summary>
    public bool IsPlaying => _playing;
    /// <summary>True while new particles are being born.</summary>
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>The live particles, oldest first, for drawing. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _slot = -1;
        _registered = null;
        _count = 0;
        _random = null;
        _emitting = _playing = false;
    }

    /// <summary>A copy starts with an empty pool of its own.</summary>
    protected internal override void AfterClone() => _pool = Array.Empty<Particle>();

    protected internal override void OnEnable()
    {
        _registered = World is { } w ? EffectsWorld.Of(w) : null;
        _registered?.Particles.Add(this);
        // The pool is made as the effect wakes, not in the frame a tool first sprays with it.
        EnsurePool();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _registered?.Particles.Remove(this);
        _registered = null;
        _emitting = _playing = false;
        _count = 0;
    }

    /// <summary>Starts a fresh cycle (with its burst); particles already flying go on. Does nothing while emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsurePool();
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        EmitBurst();
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++) Spawn();
    }

    void EnsurePool()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_pool.Length != cap)
        {
            var pool = new Particle[cap];
            _count = Math.Min(_count, cap);
            Array.Copy(_pool, pool, _count);
            _pool = pool;
        }
        _random ??= new Random(Seed != 0 ? Seed : GameRandom.Range(1, int.MaxValue));
    }

    void EmitBurst()
    {
        for (int i = 0; i < Burst; i++) Spawn();
    }

    /// <summary>One frame: age, move and retire particles, then emit this frame's share.</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        Integrate(dt);
        if (_emitting) EmitOver(dt);
        else if (_playing && _count == 0 && !Looping) _playing = false;
    }

    void Integrate(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * Gravity * dt, 0f);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        float endSize = Size * EndSizeFactor;
        int write = 0;
        // Stable compaction keeps the pool oldest-first without a second buffer.
        for (int read = 0; read < _count; read++)
        {
            var p = _pool[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float life = p.Life01;
            p.Size = Size + (endSize - Size) * life;
            p.Color.a = FadeOut ? StartColor.a * (1f - life) : StartColor.a;
            _pool[write++] = p;
        }
        _count = write;
    }

    void EmitOver(float dt)
    {
        float cycle = Duration > 0 ? Duration : float.PositiveInfinity;
        float remaining = dt;
        while (remaining > 0f)
        {
            float step = MathF.Min(remaining, cycle - _cycleTime);
            _emitDebt += Rate * step;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
            _cycleTime += step;
            remaining -= step;
            if (_cycleTime < cycle) break;
            if (!Looping) { _emitting = false; break; }
            _cycleTime = 0f;
            EmitBurst();
        }
    }

    void Spawn()
    {
        if (_count >= _pool.Length) return;
        var r = _random!;
        var t = Transform;
        var axis = t.Forward;
        // Uniform over the cone's cap: cos θ uniform between cos(spread) and 1.
        float cosMax = MathF.Cos(Mathf.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cos = 1f - (float)r.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)r.NextDouble() * MathF.Tau;
        var right = t.Right;
        var up = t.Up;
        var dir = axis * cos + (right * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin;
        float speed = Speed * (1f - Mathf.Clamp01(SpeedVariation) * (float)r.NextDouble());
        var pos = t.Position;
        if (EmitRadius > 0)
        {
            var off = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            if (off.LengthSquared() > 1f) off = Vector3.Normalize(off);
            pos += off * EmitRadius;
        }
        _pool[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Size = Size,
            Color = StartColor,
            Age = 0f,
            Lifetime = Lifetime > 0 ? Lifetime : 0.001f,
        };
    }
}
