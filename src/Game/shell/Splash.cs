/*
 * Start-up and the frame update both check the network: while it is unreachable they show the
 * alert, and once it is reachable the loading routine hides it and loads the menu.
 */
using System.Collections;

namespace ClinicRounds.Game;

/// <summary>The launch scene: waits for a network connection, then after 2 s loads "MainMenu" in the background.</summary>
public class Splash : GameScript
{
    public SceneObject? Alert;

    bool load;
    SceneLoad? operation;

    /// <summary>
    /// A missing platform counts as offline.
    /// </summary>
    bool Reachable => Platform?.NetworkReachable ?? false;

    protected override void OnStart()
    {
        if (Platform is { } platform) platform.KeepScreenOn = true;
        if (Reachable) StartRoutine(LoadingScene("MainMenu"));
        else Alert?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!Reachable) Alert?.SetActive(true);
        else if (!load) StartRoutine(LoadingScene("MainMenu"));
    }

    public IEnumerator LoadingScene(string scene)
    {
        // Set ahead of the wait, or OnUpdate would start another load on every frame of those 2 s.
        load = true;
        Alert?.SetActive(false);
        yield return new WaitSeconds(2f);
        operation = SceneManager.LoadSceneAsync(scene);
        yield return LoadingPanel.Follow(operation, null);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Quit();
    }

    public void Quit() => Platform?.Quit();
}
