namespace ClinicRounds.Game;

/// <summary>Small look-ups the hair and face tools share.</summary>
public static class HairFaceTools
{
    /// <summary>A live copy of the template's particle effect, tinted and stopped; null without a template or effect.</summary>
    public static ParticleEffect? CopyOf(SceneObject? template, Color color)
    {
        if (!template.IsLive()) return null;
        var copy = template!.World!.Instantiate(template);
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

    /// <summary>Whether the patient shows a hair style now.</summary>
    public static bool HasHair(CharacterCustomizationManager? customizer)
        => customizer != null && customizer.GetActiveIndex(customizer.hairStyles) >= 0;

    /// <summary>The colour of the shown hair style's material; white when no hair is shown.</summary>
    public static Color ActiveHairColor(CharacterCustomizationManager? customizer, string user)
    {
        int i = customizer?.GetActiveIndex(customizer.hairStyles) ?? -1;
        var hair = i >= 0 ? customizer!.hairStyles[i] : null;
        var renderer = hair?.GetComponent<MeshRenderer>() ?? hair?.GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null) return renderer.DrawColor;
        Log.Warning(customizer == null
            ? $"{user}: no CharacterCustomizationManager in the scene, so there is no hair to work on"
            : $"{user}: no hair style with a mesh is shown at start-up");
        return Color.White;
    }
}
