namespace ClinicRounds.Engine;

/// <summary>Scene loading as the scripts call it. Names match without regard to letter case.</summary>
public sealed class SceneManager
{
    readonly World? _world;

    public static readonly SceneManager Idle = new(null);

    internal SceneManager(World? world) { _world = world; }

    World World => _world ?? throw new InvalidOperationException("a script in no world cannot load a scene");

    public SceneLoad LoadScene(string name) => World.LoadScene(name);
    public SceneLoad LoadSceneAsync(string name) => World.LoadSceneAsync(name);
    public string ActiveSceneName => _world?.ActiveScene.Name ?? "";
}
