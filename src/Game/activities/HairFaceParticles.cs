namespace ClinicRounds.Game;

/// <summary>Particle copies for the tools that move their effect to where they work.</summary>
public static class HairFaceParticles
{
    /// <summary>A live copy of the template's particle effect, tinted and stopped; null without a template or effect.</summary>
    public static ParticleEffect? CopyOf(SceneObject? template, Color color)
    {
        if (!template.IsLive()) return null;
        var copy = GameScript.Instantiate(template!);
        // The template may be kept hidden in the scene; its copy is what is seen.
        copy.SetActive(true);
        var fx = copy.GetComponent<ParticleEffect>() ?? copy.GetComponentInChildren<ParticleEffect>(true);
        if (fx == null)
        {
            Log.Warning($"{template!.Path}: no particle effect on the particle template");
            return null;
        }
        fx.StartColor = color;
        fx.Stop();
        return fx;
    }
}
