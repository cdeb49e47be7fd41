namespace ClinicRounds.Engine;

/// <summary>A world's random source; tests seed it for repeatable runs.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int? seed = null) { _random = seed is { } s ? new Random(s) : new Random(); }

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1, so scale over one extra step to include the top end.
        double u = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * Math.Min(u, 1.0));
    }

    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);
}
