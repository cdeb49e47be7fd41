/*
 * Builds a fixed, repeatable scene in code. Build creates the world, has Room add lights, walls,
 * furniture and a camera, places a ring of pills that each carry a Spinner and a Bobber, and has
 * Ui add the canvas. Afterwards the world changes only through its scripts: Spinner writes a
 * pill's rotation, Bobber writes its position, and FrameLabel swaps one label's text, so no two of
 * them write the same property. Box and UiObject are the shared helpers for solid objects and
 * canvas elements.
 */
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// A code-built world for measurements: a lit room, a few hundred scripts with per-frame hooks, and a canvas
/// with panels, labels and a button. The same world can be shown in the window to look at it.
/// </summary>
public static class BenchWorld
{
    /// <summary>
    /// Keeps its own running angle and writes the whole local rotation each update, so a rotation
    /// set on the object beforehand is replaced. Scaling by deltaTime makes the turn depend on
    /// elapsed time, not on the number of frames: at Speed 30, half a second adds 15.
    /// </summary>
    public sealed class Spinner : GameScript
    {
        public float Speed = 30f;
        float _angle;
        protected internal override void OnUpdate()
        {
            _angle += Speed * GameTime.deltaTime;
            Transform.LocalRotation = Rotation.Euler(0, _angle, 0);
        }
    }

    /// <summary>
    /// Sways around the position found in OnStart, so the object must be placed before then. Each
    /// update offsets from that stored home rather than from the current position, so errors don't
    /// add up and the height stays within 0.08 of it. One sway takes pi seconds, as the sine's
    /// argument grows by 2 per second.
    /// </summary>
    public sealed class Bobber : GameScript
    {
        public float Phase;
        Vector3 _home;
        protected internal override void OnStart() => _home = Transform.LocalPosition;
        protected internal override void OnUpdate()
            => Transform.LocalPosition = _home + new Vector3(0, 0.08f * MathF.Sin(GameTime.time * 2f + Phase), 0);
    }

    /// <summary>Counts frames into a label through a cached string table, so the UI changes without allocating.</summary>
    public sealed class FrameLabel : GameScript
    {
        /// <summary>
        /// Built once and shared by every instance; the index wraps by this array's length, so the
        /// two can't drift apart.
        /// </summary>
        static readonly string[] Texts = Enumerable.Range(0, 60).Select(i => $"Frame <b>{i:00}</b> of every second").ToArray();
        Label? _label;
        protected internal override void OnStart() => _label = GetComponent<Label>();
        protected internal override void OnUpdate()
        {
            // The remainder is taken before the cast, so the index stays within the table however
            // long the run: frame 125 gives 5, "Frame <b>05</b> of every second". Without a Label
            // on the same object the script does nothing.
            if (_label != null) _label.Text = Texts[(int)(GameTime.frameCount % Texts.Length)];
        }
    }

    /// <summary>
    /// The count is of pills, and each pill gets two scripts, so the default 300 makes 600
    /// per-frame hooks plus the one FrameLabel. Zero is fine: the loop that divides by it never
    /// runs. The caller owns the returned world.
    /// </summary>
    public static World Build(IPlatform platform, int scripts = 300)
    {
        var world = new World(platform);
        Room(world);
        // The fixed seed gives the pills the same colours on every run, so long as the two draws
        // per pill keep their order.
        var rng = new Random(1234);
        for (int i = 0; i < scripts; i++)
        {
            var o = new SceneObject("Pill" + i, world);
            // The cast keeps this from being an integer division, which would give 0 for every
            // pill. Pill 75 of 300 gets a quarter turn, radius 2.2 and height 1.65, and so lands
            // at about (0, 1.65, 7.7).
            float a = i / (float)scripts * MathF.PI * 2;
            float r = 2.2f + 0.4f * (i % 3);
            o.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, 0.9f + 0.25f * (i % 4), 5.5f + MathF.Sin(a) * r);
            o.Transform.LocalScale = new Vector3(0.08f);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = i % 2 == 0 ? PrimitiveMesh.Capsule : PrimitiveMesh.Sphere;
            mr.Color = new Color(0.5f + 0.5f * (float)rng.NextDouble(), 0.4f + 0.4f * (float)rng.NextDouble(), 0.6f, 1f);
            // Speeds run from 20 to 59 and the phases step by 0.37 radians, so neighbouring pills
            // don't move in unison.
            o.AddComponent<Spinner>().Speed = 20 + i % 40;
            o.AddComponent<Bobber>().Phase = i * 0.37f;
        }
        Ui(world);
        return world;
    }

    /// <summary>
    /// Parents first and without keeping the world placement, so position and scale are read in the
    /// parent's space. Returns the object for further changes, as the pillow's rotation needs.
    /// </summary>
    static SceneObject Box(World world, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Color color, Transform? parent = null)
    {
        var o = new SceneObject(name, world);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Color = color;
        return o;
    }

    /// <summary>
    /// The room spans x from -5 to 5 and z from 0 to 10, with the floor's top at y = 0. The side at
    /// z = 0 has no wall, because the camera stands just outside it at z = -0.8.
    /// </summary>
    static void Room(World world)
    {
        var env = new SceneObject("Environment", world);
        var rs = env.AddComponent<RenderSettings>();
        rs.Ambient = new Color(0.55f, 0.58f, 0.66f);
        rs.GroundAmbient = new Color(0.32f, 0.28f, 0.25f);

        var sun = new SceneObject("Sun", world);
        sun.Transform.LocalRotation = Rotation.Euler(50, -30, 0);
        var l = sun.AddComponent<Light>();
        l.Color = new Color(1f, 0.95f, 0.86f);
        l.Intensity = 0.75f;

        // Hangs over the table at the centre of the pill ring. The widest ring radius is 3, so its
        // range of 6 reaches every pill.
        var lamp = new SceneObject("Lamp", world);
        lamp.Transform.LocalPosition = new Vector3(0, 2.6f, 5.5f);
        var pl = lamp.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Color = new Color(1f, 0.85f, 0.65f);
        pl.Intensity = 0.8f;
        pl.Range = 6f;

        Box(world, "Floor", PrimitiveMesh.Cube, new Vector3(0, -0.05f, 5), new Vector3(10, 0.1f, 10), new Color(0.78f, 0.74f, 0.68f));
        Box(world, "BackWall", PrimitiveMesh.Cube, new Vector3(0, 1.6f, 10.05f), new Vector3(10, 3.3f, 0.1f), new Color(0.72f, 0.82f, 0.86f));
        Box(world, "LeftWall", PrimitiveMesh.Cube, new Vector3(-5.05f, 1.6f, 5), new Vector3(0.1f, 3.3f, 10), new Color(0.86f, 0.84f, 0.78f));
        Box(world, "RightWall", PrimitiveMesh.Cube, new Vector3(5.05f, 1.6f, 5), new Vector3(0.1f, 3.3f, 10), new Color(0.86f, 0.84f, 0.78f));
        Box(world, "Bed", PrimitiveMesh.Cube, new Vector3(-2.6f, 0.35f, 8), new Vector3(1.4f, 0.5f, 2.6f), new Color(0.95f, 0.95f, 0.97f));
        Box(world, "Pillow", PrimitiveMesh.Capsule, new Vector3(-2.6f, 0.7f, 8.9f), new Vector3(0.7f, 0.18f, 0.3f), new Color(0.6f, 0.78f, 0.95f)).Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        Box(world, "Table", PrimitiveMesh.Cylinder, new Vector3(0, 0.4f, 5.5f), new Vector3(1.4f, 0.2f, 1.4f), new Color(0.62f, 0.45f, 0.32f));
        Box(world, "Cabinet", PrimitiveMesh.Cube, new Vector3(3.6f, 0.7f, 8.8f), new Vector3(1.2f, 1.4f, 0.8f), new Color(0.45f, 0.6f, 0.55f));
        Box(world, "Ball", PrimitiveMesh.Sphere, new Vector3(2.4f, 0.3f, 4f), new Vector3(0.6f), new Color(0.9f, 0.35f, 0.3f));

        var cam = new SceneObject("Main Camera", world) { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 2.4f, -0.8f);
        cam.Transform.LocalRotation = Rotation.Euler(18, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.Background = new Color(0.2f, 0.22f, 0.27f);
        c.FieldOfView = 55;
    }

    /// <summary>
    /// Where both anchors are the same point, size is the element's own size; where they span the
    /// parent, it is added to the parent's size, so zero fills the parent and negative values leave
    /// a margin.
    /// </summary>
    static SceneObject UiObject(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, world);
        o.Transform.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.AnchoredPosition = pos; r.SizeDelta = size;
        return o;
    }

    static void Ui(World world)
    {
        var canvasObj = new SceneObject("Canvas", world);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        var panel = UiObject(world, "Panel", root, Vector2.Zero, Vector2.Zero, new Vector2(230, 90), new Vector2(420, 140));
        var img = panel.AddComponent<Image>();
        img.Sprite = new Sprite("panel", SpriteShape.RoundedRect) { CornerRadius = 18 };
        img.Color = new Color(0.08f, 0.1f, 0.14f, 0.72f);
        panel.AddComponent<CanvasGroup>();

        // Stretched over the 420 by 140 panel and reduced by 40 and 30, which leaves 380 by 110
        // for the text.
        var title = UiObject(world, "Title", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 0), new Vector2(-40, -30));
        var t = title.AddComponent<Label>();
        t.Text = "Clinic Rounds\n<size=20><color=#9fd8ff>Engine bench room</color></size>";
        t.FontSize = 34; t.Bold = true; t.Alignment = TextAlignment.MiddleLeft;

        var bar = UiObject(world, "Bar", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(520, 26));
        var bg = bar.AddComponent<Image>();
        bg.Sprite = new Sprite("bar", SpriteShape.RoundedRect) { CornerRadius = 13 };
        bg.Color = new Color(0, 0, 0, 0.5f);
        // Covers the whole bar and reuses its sprite, so the rounded ends match; the fill amount
        // then shows 0.64 of the 520 width, about 333.
        var fill = UiObject(world, "Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fi = fill.AddComponent<Image>();
        fi.Sprite = bg.Sprite; fi.Color = new Color(0.35f, 0.85f, 0.55f); fi.FillMethod = ImageFillMethod.Horizontal; fi.FillAmount = 0.64f;

        var frame = UiObject(world, "FrameText", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 40));
        var fl = frame.AddComponent<Label>();
        fl.FontSize = 22; fl.Alignment = TextAlignment.MiddleCenter; fl.Outline = true; fl.OutlineWidth = 1.5f;
        // Needs the Label added above on this same object, and supplies its text, which is why
        // none is set here.
        frame.AddComponent<FrameLabel>();

        var button = UiObject(world, "Button", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-130, 70), new Vector2(200, 64));
        var bi = button.AddComponent<Image>();
        // A radius of half the 64 height makes the ends fully round, as 13 does for the 26 high
        // bar.
        bi.Sprite = new Sprite("button", SpriteShape.RoundedRect) { CornerRadius = 32 };
        bi.Color = new Color(0.98f, 0.62f, 0.25f);
        button.AddComponent<Button>();
        var bl = UiObject(world, "Text", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Label>();
        bl.Text = "Start"; bl.FontSize = 28; bl.Bold = true; bl.Alignment = TextAlignment.MiddleCenter;

        var timer = UiObject(world, "Timer", root, Vector2.One, Vector2.One, new Vector2(-80, -80), new Vector2(90, 90));
        var ti = timer.AddComponent<Image>();
        ti.Sprite = new Sprite("ring", SpriteShape.Ring) { Thickness = 0.3f };
        ti.Color = new Color(1f, 0.85f, 0.3f); ti.FillMethod = ImageFillMethod.Radial360; ti.FillOrigin = 2; ti.FillAmount = 0.7f;
        var star = UiObject(world, "Star", timer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)).AddComponent<Image>();
        star.Sprite = new Sprite("star", SpriteShape.Icon) { Icon = "star" };
        star.Color = new Color(1f, 0.85f, 0.3f);
    }
}
