namespace ClinicRounds.Game;

/// <summary>The scene's sound-effect player: one effect, the magic-spell sound, played on request.</summary>
public class AudioManager : SingletonManager<AudioManager>, IUpdateOptimizer
{
    public AudioSource? _audioSource;
    public AudioClip? MagicSpell;

    internal GameManager? gameManager;

    protected override bool InitsAtOwnStart => true;

    public override void Init() => gameManager = GameManager.Instance;

    public void TickUpdate() { }

    /// <summary>Plays over whatever the source is playing, so quick repeats overlap.</summary>
    public void MagicSpellsfx() => _audioSource?.PlayOneShot(MagicSpell);
}
