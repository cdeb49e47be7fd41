using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Clips placed in the space of one or two float parameters (a locomotion tree over "Turn" and "Forward"), mixed
/// by where the parameters stand. Weights come from gradient bands: a clip has full weight at its own place and
/// fades out toward each neighbour, so walking halfway between idle and walk is half of each.
/// </summary>
public sealed class BlendTree
{
    public string ParameterX = "";
    /// <summary>Empty for a tree over one parameter.</summary>
    public string ParameterY = "";
    public List<BlendMotion> Motions = new();

    /// <summary>The weight of each motion at (x, y), summing to 1.</summary>
    public void Weights(float x, float y, Span<float> weights)
    {
        int n = Motions.Count;
        bool twoD = ParameterY.Length > 0;
        var p = new Vector2(x, twoD ? y : 0);
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            var pi = Place(i, twoD);
            float h = float.MaxValue;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var pij = Place(j, twoD) - pi;
                float len2 = pij.LengthSquared();
                if (len2 < 1e-8f) continue;
                h = MathF.Min(h, 1f - Vector2.Dot(p - pi, pij) / len2);
            }
            if (h == float.MaxValue) h = 1f;
            weights[i] = MathF.Max(0f, h);
            total += weights[i];
        }
        if (total > 0) { for (int i = 0; i < n; i++) weights[i] /= total; return; }
        // Far outside every band: the nearest clip alone.
        int best = 0;
        for (int i = 1; i < n; i++) if (Vector2.DistanceSquared(p, Place(i, twoD)) < Vector2.DistanceSquared(p, Place(best, twoD))) best = i;
        for (int i = 0; i < n; i++) weights[i] = i == best ? 1f : 0f;
    }

    Vector2 Place(int i, bool twoD) => twoD ? Motions[i].Position : new Vector2(Motions[i].Position.X, 0);
}
