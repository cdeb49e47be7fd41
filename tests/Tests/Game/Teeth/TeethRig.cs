/*
 * Builds the dental scene in code and offers the steps that tests need to drive it. Gum and dust
 * are added first, then Begin activates the game, and Touch, Frames and Seconds move the finger
 * and time forward. The public images, audio source and Completions counter are what tests read
 * back. Log is static, so the constructor clears its capture to let Logged count only this rig's
 * messages.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Teeth;

/// <summary>
/// The dental mini-game on a flat play plane: an orthographic camera looking along +Z, gum pieces, a hidden
/// tusor template behind tool button 0, the brush, dirt spots and both bars. The pointer is fed through the
/// input layer, so every contact comes from the 2D physics.
/// </summary>
public sealed class TeethRig : IDisposable
{
    public const float Dt = 0.02f; // one physics step per frame
    const float OrthoSize = 5f;

    public readonly NullPlatform Platform = new();
    public readonly World World;
    public readonly TeethSurgery Surgery;
    public readonly SceneObject TusorTemplate, Dirt, Bar, Bar1, BrushObject;
    public readonly Image BarFill, Bar1Fill, DirtyTeeth, CleanTeeth;
    public readonly AudioSource MainAudio;
    public int Completions;

    public TeethRig(int seed = 7)
    {
        Log.ClearCapture();
        World = new World(Platform);
        // A fixed seed makes the random amounts of health and cleaning repeat from run to run.
        World.Random.Seed(seed);
        World.Clock.MaximumDeltaTime = 1f;

        var cam = new SceneObject("Main Camera", World) { Tag = "MainCamera" };
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = OrthoSize });

        Bar = new SceneObject("GumBar", World);
        BarFill = Bar.AddComponent<Image>();
        // The second bar, the dirt layer and the brush start inactive, so their later visibility
        // shows that the brushing phase has begun.
        Bar1 = Hidden("BrushBar");
        Bar1Fill = Bar1.AddComponent<Image>();
        Bar1Fill.FillAmount = 0f;
        Dirt = Hidden("DirtLayer");
        DirtyTeeth = new SceneObject("DirtyTeeth", World).AddComponent<Image>();
        CleanTeeth = new SceneObject("CleanTeeth", World).AddComponent<Image>();
        // The clean image starts fully transparent and fades in as the dirty one fades out, so
        // their alphas should add up to 1.
        CleanTeeth.Color = Color.White.WithAlpha(0f);
        MainAudio = new SceneObject("Music", World).AddComponent<AudioSource>();
        MainAudio.Volume = 0.7f;

        TusorTemplate = Hidden("Tusor", "tusor");
        TusorTemplate.Transform.Position = new Vector3(5, 5, 5);
        TusorTemplate.Transform.EulerAngles = new Vector3(0, 0, 30);
        TusorTemplate.AddComponent(new Animator { Controller = Controller("Tusor", "Tusor1", "Tusor2") });
        TusorTemplate.AddComponent(new CircleCollider2D { Radius = 0.3f });
        TusorTemplate.AddComponent<Tusor>();

        BrushObject = Hidden("Brush", "brush");
        BrushObject.Transform.Position = new Vector3(-6, -3, 10);
        BrushObject.AddComponent(new CircleCollider2D { Radius = 0.3f });
        BrushObject.AddComponent<Brush>();

        // The game object stays inactive until Begin, so the surgery does not start before its
        // pieces are added. The completion listener is attached before the component joins the
        // scene, so no completion can be missed.
        var game = Hidden("Teeth");
        Surgery = new TeethSurgery { Tools = { TusorTemplate }, Dirtlayer = Dirt, sliderImage = Bar, sliderImage1 = Bar1, BrushTeeth = BrushObject };
        Surgery.LevelComplete.AddListener(() => Completions++);
        game.AddComponent(Surgery);
    }

    /// <summary>Shows the mini-game, as its level does once the gum pieces and spots are in place.</summary>
    public void Begin() => Surgery.SceneObject.SetActive(true);

    SceneObject Hidden(string name, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject(name, World) { Tag = tag };
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Each controller gets a looping idle state plus the named half-second states, which play
    /// once.
    /// </summary>
    static AnimatorController Controller(string name, params string[] states)
    {
        var c = new AnimatorController(name);
        c.Add(new AnimationState("idle", 1f, loop: true));
        foreach (var s in states) c.Add(new AnimationState(s, 0.5f));
        return c;
    }

    /// <summary>
    /// Pieces sit at z = 10, the plane the pointer maps to, and have no gravity, so they hang still
    /// until something drops them. Health may be set to zero to start with a dead piece.
    /// </summary>
    public Gum AddGum(string name, Vector2 at, float health = 1f)
    {
        var o = new SceneObject(name, World) { Tag = "Gum" };
        o.Transform.Position = new Vector3(at, 10);
        o.AddComponent(new Animator { Controller = Controller("GumPiece", "deathgum") });
        o.AddComponent(new Rigidbody2D { GravityScale = 0f });
        o.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        var particle = o.AddComponent(new ParticleEffect { PlayOnAwake = false, Seed = 1 });
        return (Gum)o.AddComponent(new Gum { health = health, sliderImage = BarFill, particle = (ParticleEffect)particle });
    }

    public Dust AddDust(string name, Vector2 at)
    {
        var o = new SceneObject(name, World);
        o.Transform.Position = new Vector3(at, 10);
        o.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        // The order of the images matters: the first loses alpha with each stroke and the second
        // gains it.
        return (Dust)o.AddComponent(new Dust { Teeth = { DirtyTeeth, CleanTeeth }, SliderImage1 = Bar1Fill, mainAudio = MainAudio });
    }

    /// <summary>Finger down (or moved) over a point of the play plane.</summary>
    public void Touch(Vector2 world)
    {
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        float halfW = OrthoSize * w / h;
        World.Input.SetPointer((world.X / halfW + 1f) * 0.5f * w, h - (world.Y / OrthoSize + 1f) * 0.5f * h);
        World.Input.SetMouseButton(0, true);
    }

    public void Lift() => World.Input.SetMouseButton(0, false);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds instead of truncating, because a float quotient such as 1.9 / 0.02 may come out just
    /// under 95 and would lose a frame.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>
    /// Counts whole-line matches only; a message that merely contains the text is not included.
    /// </summary>
    public static int Logged(string line) => Log.Messages().Count(m => m == line);

    public void Dispose() => World.Dispose();
}
