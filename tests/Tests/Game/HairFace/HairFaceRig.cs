using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Tools;

namespace ClinicRounds.Tests.Game.HairFace;

/// <summary>
/// The tool rig with a patient's head in front of the tools: hair styles that the probe can strike, and
/// helpers for objects on the probe's line and for holding the pointer on the touch field.
/// </summary>
public sealed class HairFaceRig : IDisposable
{
    public const string HairTag = "Hair";
    public readonly ToolRig Tools = new();
    public readonly CharacterCustomizationManager Head;
    /// <summary>The colour every style starts in; each style has its own material.</summary>
    public static readonly Color Brown = new(0.4f, 0.25f, 0.1f, 1f);

    public HairFaceRig(int styles = 3, int active = 0)
    {
        Head = new SceneObject("Head", World).AddComponent<CharacterCustomizationManager>();
        for (int i = 0; i < styles; i++)
        {
            var style = new SceneObject("Hair " + i, World) { Tag = HairTag };
            style.Transform.SetParent(Head.Transform);
            style.Transform.Position = new Vector3(0, 0, 3);
            style.AddComponent(new MeshRenderer { SharedMaterial = new Material("Hair " + i) { Color = Brown } });
            style.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f) });
            style.SetActive(i == active);
            Head.hairStyles.Add(style);
        }
    }

    public World World => Tools.World;
    public NullPlatform Platform => (NullPlatform)World.Platform;

    public int ActiveStyle => Head.GetActiveIndex(Head.hairStyles);
    public Color HairColor(int style) => Head.hairStyles[style]!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    /// <summary>A small box on the probe's line (straight ahead of the tools, along +Z).</summary>
    public SceneObject Target(string tag, float z)
    {
        var o = new SceneObject(tag + "@" + z, World) { Tag = tag };
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.05f) });
        return o;
    }

    public SceneObject Particles(string name)
    {
        var fx = new SceneObject(name, World);
        fx.AddComponent(new ParticleEffect { Seed = 7 });
        return fx;
    }

    public void Hold(int frames = 1)
    {
        Tools.MouseDown(ToolRig.OnField);
        Tools.Step(frames);
    }

    public void Release()
    {
        Tools.MouseUp();
        Tools.Step();
    }

    public void Step(int frames = 1) => Tools.Step(frames);

    public void Dispose() => Tools.Dispose();
}
