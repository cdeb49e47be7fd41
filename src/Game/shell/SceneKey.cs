namespace ClinicRounds.Game;

/// <summary>
/// Opens a scene: from a hook (<see cref="Load"/>), or when <see cref="Key"/> goes down. For screens off the
/// players' path, such as the ad test bench, whose key only the README names.
/// </summary>
public class SceneKey : GameScript
{
    public Key Key = Key.None;
    public string Scene = "";
    /// <summary>Shown while the scene loads, if set.</summary>
    public SceneObject? Loading;

    protected override void OnUpdate()
    {
        if (Key != Key.None && Scene.Length > 0 && Input.GetKeyDown(Key) && !(World?.IsLoading ?? true)) Load(Scene);
    }

    public void Load(string scene) => StartRoutine(LoadingPanel.Follow(SceneManager.LoadSceneAsync(scene), Loading));
}
