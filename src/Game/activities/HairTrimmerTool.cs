namespace ClinicRounds.Game;

/// <summary>
/// Trims the hair to another style, or shaves it off. Holding the pointer on the hair builds up the work;
/// on the first frame on the hair after it is full the style changes and the tool is done. It has no bar,
/// sound or hook: whatever follows a trim is wired in the scene.
/// </summary>
public class HairTrimmerTool : Raycaster
{
    public TrimmingType type;
    public bool isDone;
    /// <summary>At speed s the work is full after 10 / s seconds on the hair (0.1 to 5).</summary>
    public float trimmingSpeed = 1f;
    /// <summary>Copied at start-up; the copy follows the blade.</summary>
    public SceneObject? trimParticlePrefab;
    /// <summary>0 to 100.</summary>
    public float currentProgress;

    ParticleEffect? trimmingParticles;
    Color currentHairColor;
    CharacterCustomizationManager? characterCustomizer;

    protected override void OnStart()
    {
        characterCustomizer = FindFirst<CharacterCustomizationManager>();
        currentProgress = 0f;
        currentHairColor = HairFaceTools.ActiveHairColor(characterCustomizer, SceneObject.Path);
        // Cut hair flies off in the colour it had.
        trimmingParticles = HairFaceTools.CopyOf(trimParticlePrefab, currentHairColor);
    }

    protected override void OnUpdate()
    {
        if (isDone)
        {
            trimmingParticles?.Stop();
            return;
        }
        if (!Input.GetButton("Fire1")) return;
        var hit = CastRay();
        if (!IsHit(hit)) return;
        if (currentProgress >= 100f)
        {
            characterCustomizer?.ChangeHairStyle(type == TrimmingType.Trim ? -1 : -2);
            isDone = true;
        }
        else currentProgress += GameTime.deltaTime * trimmingSpeed * 10f;
        if (trimmingParticles != null)
        {
            trimmingParticles.Transform.Position = hit.Point;
            trimmingParticles.Play();
        }
    }
}
