using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game;

/// <summary>
/// Scenes built in code for the shell tests, loaded through the engine's real scene loading.
/// </summary>
public sealed class ShellScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.OrdinalIgnoreCase);

    public List<string> Opened { get; } = new();

    public ShellScenes Add(string name, Action<Scene>? build = null)
    {
        _builders[name] = build ?? (_ => { });
        return this;
    }

    public bool TryResolve(string name, out string canonicalName)
    {
        foreach (var k in _builders.Keys)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) { canonicalName = k; return true; }
        canonicalName = "";
        return false;
    }

    public object Parse(string canonicalName) => canonicalName;

    public void Build(object parsed, Scene target)
    {
        Opened.Add((string)parsed);
        _builders[(string)parsed](target);
    }

    /// <summary>A root object of a scene being built.</summary>
    public static SceneObject Root(Scene scene, string name) => new(name, scene);

    /// <summary>A child object under <paramref name="parent"/>, active unless told otherwise.</summary>
    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = SceneObject.CreateDetached(name);
        o.SetActive(active);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>Steps frames until the active scene is <paramref name="name"/> and every script of it is awake; false after <paramref name="maxFrames"/>.</summary>
    public static bool StepUntilScene(World world, string name, int maxFrames = 600, float dt = 1f / 60f)
    {
        bool There() => string.Equals(world.ActiveScene.Name, name, StringComparison.OrdinalIgnoreCase) && !world.IsLoading;
        for (int i = 0; i < maxFrames && !There(); i++) world.Step(dt);
        return There();
    }
}
