namespace ClinicRounds.Game;

/// <summary>
/// A gum piece the tusor scrapes away. Out of health it plays its death animation, whose event calls
/// <see cref="activatedRigidbody"/> so the piece drops and is removed.
/// </summary>
[AnimatorStates("deathgum")]
public class Gum : GameScript
{
    const string TusorTag = "tusor";

    /// <summary>The scraping bar's fill, showing the health of the piece being scraped.</summary>
    public Image? sliderImage;
    public float health = 1f;
    public ParticleEffect? particle;
    public AudioSource? audio;

    Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (health <= 0f) (_animator ??= GetComponent<Animator>())?.Play("deathgum");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag == TusorTag) audio?.Play();
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.Tag != TusorTag) return;
        Log.Info("WAHHHH");
        particle?.Play();
        if (health > 0f)
        {
            other.GetComponent<Animator>()?.Play("Tusor2");
            // The bar shows the health before this step's loss, so its last value stays above 0.
            if (sliderImage != null) sliderImage.FillAmount = health;
            health -= GameRandom.Range(0.001f, 0.005f);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.Tag != TusorTag) return;
        other.GetComponent<Animator>()?.Play("Tusor1");
        particle?.Stop();
        audio?.Play();
    }

    /// <summary>Lets the piece fall and removes it five seconds later.</summary>
    public void activatedRigidbody()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.GravityScale = 1f;
        Invoke(nameof(Destroy), 5f);
    }

    public void Destroy() => Destroy(SceneObject);
}
