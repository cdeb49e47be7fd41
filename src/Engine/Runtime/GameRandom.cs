namespace ClinicRounds.Engine;

/// <summary>The game's shared random source; tests seed it for repeatable runs.</summary>
public static class GameRandom
{
    static Random s_random = new();

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1, so scale over one extra step to include the top end.
        double u = s_random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * Math.Min(u, 1.0));
    }

    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => s_random.Next(min, maxExclusive);
}
