namespace ClinicRounds.Engine;

/// <summary>Scene loading as the scripts call it. Names match without regard to letter case.</summary>
public static class SceneManager
{
    public static SceneLoad LoadScene(string name) => World.Require().LoadScene(name);
    public static SceneLoad LoadSceneAsync(string name) => World.Require().LoadSceneAsync(name);
    public static string ActiveSceneName => World.Current?.ActiveScene.Name ?? "";
}
