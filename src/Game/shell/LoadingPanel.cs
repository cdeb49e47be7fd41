using System.Collections;

namespace ClinicRounds.Game;

/// <summary>The wait behind a loading panel, shared by every script that switches scenes.</summary>
public static class LoadingPanel
{
    /// <summary>
    /// Shows <paramref name="panel"/> and follows a background load to its end, filling <paramref name="bar"/>
    /// on the way. A load that fails never finishes (the engine logs why): the panel comes down again, so the
    /// player is not left behind it.
    /// </summary>
    public static IEnumerator Follow(SceneLoad operation, SceneObject? panel, Slider? bar = null)
    {
        panel?.SetActive(true);
        while (!operation.IsDone)
        {
            if (operation.Error != null)
            {
                panel?.SetActive(false);
                yield break;
            }
            if (bar != null) bar.Value = BarValue(operation.Progress);
            yield return null;
        }
    }

    /// <summary>Reading ends at 0.9, so the bar is full from there on.</summary>
    internal static float BarValue(float progress) => Mathf.Clamp01(progress / 0.9f);
}
