using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// Dyes the shown hair style toward the colour on the colour picker. Each frame on the hair, held on the
/// touch field, blends the hair further from its colour at start-up toward the picked one and fills the bar;
/// on the first such frame after the blend is full the hair takes the picked colour and the tool completes.
/// </summary>
public class HairColorTool : ProgressTool
{
    /// <summary>The target colour, read from the picker every frame.</summary>
    public Color newColor;
    /// <summary>At speed s the dye is full after 10 / s seconds on the hair (0.1 to 5).</summary>
    public float colorSpeed = 1f;
    /// <summary>Shown, in the picked colour, while dyeing.</summary>
    public SceneObject? colorParticlePrefab;
    /// <summary>0 to 100.</summary>
    public float currentProgress;
    /// <summary>0 the dyeing sound.</summary>
    public AudioClip?[] SFX = Array.Empty<AudioClip?>();

    Color oldHairColor;
    CharacterCustomizationManager? characterCustomizer;
    bool isStart;

    protected override void Prepare()
    {
        characterCustomizer = FindFirst<CharacterCustomizationManager>();
        currentProgress = 0f;
        oldHairColor = HairFaceTools.ActiveHairColor(characterCustomizer, SceneObject.Path);
        base.Prepare();
    }

    bool TouchPressed => touchField.IsLive() && touchField!.Pressed;

    protected override void OnUpdate()
    {
        var picker = ColorPicker.Instance;
        if (picker != null) newColor = picker.Current;
        base.OnUpdate();
        if (!TouchPressed)
        {
            colorParticlePrefab?.SetActive(false);
            _audiosource?.Stop();
        }
    }

    protected override bool BeforeProbe()
    {
        if (isStart) return true;
        if (_audiosource != null)
        {
            _audiosource.Clip = SFX.Length > 0 ? SFX[0] : null;
            _audiosource.Play();
        }
        if (colorParticlePrefab != null)
        {
            var fx = colorParticlePrefab.GetComponent<ParticleEffect>() ?? colorParticlePrefab.GetComponentInChildren<ParticleEffect>(true);
            if (fx != null) fx.StartColor = ColorPicker.Instance?.Current ?? newColor;
            colorParticlePrefab.SetActive(true);
        }
        isStart = true;
        return true;
    }

    protected override void OnTarget(in RaycastHit hit)
    {
        // Tested before adding, so completion comes one frame on the hair after the blend is full.
        if (currentProgress >= 100f)
        {
            Tint(1f);
            Complete();
            return;
        }
        currentProgress += GameTime.deltaTime * colorSpeed * 10f;
        SetFill(currentProgress / 100f);
        Tint(currentProgress / 100f);
    }

    // Completion is decided in OnTarget, on the hair only.
    protected override void CheckCompletion() { }

    protected override void OnRelease() => isStart = false;

    void Tint(float progress)
    {
        if (HairFaceTools.HasHair(characterCustomizer)) characterCustomizer!.ChangeHairColor(oldHairColor, newColor, progress);
    }

    /// <summary>Three seconds later, turns the hair back to the colour it had before dyeing.</summary>
    public IEnumerator Revert()
    {
        yield return new WaitSeconds(3f);
        if (HairFaceTools.HasHair(characterCustomizer)) characterCustomizer!.ChangeHairColor(newColor, oldHairColor, 1f);
    }
}
