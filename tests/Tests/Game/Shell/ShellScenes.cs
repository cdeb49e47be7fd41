using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game;

/// <summary>
/// Scenes built in code for the shell tests, loaded through the engine's real scene loading. Reading can be held
/// back with <see cref="Gate"/> to watch a background load in progress.
/// </summary>
public sealed class ShellScenes : ISceneSource
{
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>While reset, background reads wait (at most 10 s).</summary>
    public ManualResetEventSlim Gate { get; } = new(true);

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

    public object Parse(string canonicalName)
    {
        Gate.Wait(TimeSpan.FromSeconds(10));
        return canonicalName;
    }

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

    /// <summary>Steps frames until the active scene is <paramref name="name"/>; false after <paramref name="maxFrames"/>.</summary>
    public static bool StepUntilScene(World world, string name, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (string.Equals(world.ActiveScene.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
            world.Step(dt);
            // Background reads finish on another thread; give them a moment instead of spinning through the frames.
            if (world.IsLoading) Thread.Sleep(1);
        }
        return string.Equals(world.ActiveScene.Name, name, StringComparison.OrdinalIgnoreCase);
    }
}
