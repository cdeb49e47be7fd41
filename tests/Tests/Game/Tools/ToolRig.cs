using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Tools;

/// <summary>
/// A small treatment set-up built in code: a HUD canvas whose right half is the touch field, a tool-movement
/// parent for the tools, and helpers that feed the mouse and fingers through the world's input.
/// Positions given to the helpers are screen pixels with y up, as scripts see them.
/// </summary>
public sealed class ToolRig : IDisposable
{
    public const float Dt = 0.02f;
    public readonly World World;
    public readonly FixedTouchField Field;
    public readonly ToolMovement Movement;
    public readonly SceneObject Hud;
    public readonly FakeAudioDevice Audio = new();
    /// <summary>The patient's body and eye animators, and every state each one entered, in order.</summary>
    public readonly Animator Kid, Eyes;
    public readonly List<string> KidStates = new(), EyeStates = new();

    /// <summary>A point on the touch field, and one on the left half outside it.</summary>
    public static readonly Vector2 OnField = new(900, 300), OffField = new(200, 300);

    public ToolRig()
    {
        World = new World(new NullPlatform { Audio = Audio });
        World.Random.Seed(1234);
        World.Clock.FixedDeltaTime = Dt;

        Hud = new SceneObject("HUD", World);
        Hud.AddComponent<Canvas>();
        var fieldObject = new SceneObject("TouchField", World);
        fieldObject.Transform.SetParent(Hud.Transform);
        var rect = fieldObject.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        fieldObject.AddComponent<Image>();
        Field = fieldObject.AddComponent<FixedTouchField>();

        var tools = new SceneObject("Tools", World);
        Movement = tools.AddComponent<ToolMovement>();

        Kid = MakeAnimator("Kid", "kidunsad", "kidsad");
        Kid.StateEntered.AddListener(KidStates.Add);
        Eyes = MakeAnimator("Eyes", "blink up", "blink down");
        Eyes.StateEntered.AddListener(EyeStates.Add);
    }

    Animator MakeAnimator(string name, params string[] states)
    {
        var controller = new AnimatorController(name);
        foreach (var s in states) controller.Add(new AnimationState(s, 0.5f, loop: true));
        var animator = new SceneObject(name, World).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public InputState In => World.Input;

    static Vector2 TopLeft(Vector2 yUp) => new(yUp.X, 720 - yUp.Y);

    public void MouseTo(Vector2 yUp) { var p = TopLeft(yUp); In.SetPointer(p.X, p.Y); }
    public void MouseDown(Vector2 yUp) { MouseTo(yUp); In.SetMouseButton(0, true); }
    public void MouseUp() => In.SetMouseButton(0, false);

    public void Finger(int id, Vector2 yUp) { var p = TopLeft(yUp); In.AddTouch(id, p.X, p.Y); }

    /// <summary>Feeds exactly these fingers for the next frame.</summary>
    public void Fingers(params (int id, Vector2 at)[] fingers)
    {
        In.ClearTouches();
        foreach (var (id, at) in fingers) Finger(id, at);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>A tool object under the tools root, with a slider bar on the HUD and an audio source.</summary>
    public T AddTool<T>(string name, bool usable = true) where T : ProgressTool, new()
    {
        var o = SceneObject.CreateDetached(name);
        o.AddComponent(new AudioSource { Clip = new AudioClip { Name = name, Samples = new float[64] } });
        var tool = new T { isUsable = usable, Slider = MakeSlider(name + " Bar"), Forward = true, detectableLayers = ~0, detectableTag = "Patient", KidAnimator = Kid };
        if (tool is ParticleProgressTool p)
        {
            var fx = new SceneObject(name + " Particles", World);
            // Its own seed, so it draws nothing from the shared random source the tools use.
            fx.AddComponent(new ParticleEffect { Seed = 7 });
            p.trimParticlePrefab = fx;
            p.ParticleColor = new Color(0.2f, 0.4f, 1f, 0.8f);
            p.babayAnimator = Eyes;
        }
        o.AddComponent(tool);
        o.Transform.SetParent(Movement.Transform, keepWorld: false);
        return tool;
    }

    public Slider MakeSlider(string name)
    {
        var s = new SceneObject(name, World);
        s.Transform.SetParent(Hud.Transform);
        s.AddComponent<UIRect>();
        var slider = s.AddComponent<Slider>();
        var background = new SceneObject("Background", World);
        background.Transform.SetParent(s.Transform);
        var area = new SceneObject("Fill Area", World);
        area.Transform.SetParent(s.Transform);
        var fill = new SceneObject("Fill", World);
        fill.Transform.SetParent(area.Transform);
        fill.AddComponent<UIRect>();
        fill.AddComponent(new Image { FillMethod = ImageFillMethod.Horizontal, RaycastTarget = false });
        return slider;
    }

    public static Image FillOf(Slider s) => s.Transform.GetChild(1).GetChild(0).SceneObject.GetComponent<Image>()!;

    public void Dispose() => World.Dispose();
}
