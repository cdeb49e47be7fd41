namespace ClinicRounds.Game;

/// <summary>
/// Switches between the tools of the current activity, one visible at a time. Its list is taken one second
/// after the init pass, once the activity manager has shown the saved activity.
/// </summary>
public class Toolbar : ManagerScript
{
    /// <summary>Delay before the tools are looked up, in seconds of scaled time.</summary>
    public const float LookupDelay = 1f;

    public SceneObject[] Tool = Array.Empty<SceneObject>();

    public override void Init() => Invoke(nameof(GetRefferences), LookupDelay);

    /// <summary>Takes the children of the current activity's tools root, in child order.</summary>
    public void GetRefferences()
    {
        var root = ActivityManager.Instance?.CurrentACtivity?.Tools;
        if (root == null)
        {
            Log.Warning("Toolbar: the current activity has no tools root, so the tool bar has no tools");
            Tool = Array.Empty<SceneObject>();
            return;
        }
        var t = root.Transform;
        var tools = new SceneObject[t.ChildCount];
        for (int i = 0; i < tools.Length; i++) tools[i] = t.GetChild(i).SceneObject;
        Tool = tools;
    }

    /// <summary>
    /// Hides every tool, then shows the one at <paramref name="index"/>. Picking the tool already in hand
    /// brings it back to where it started, for a player who has lost it.
    /// </summary>
    public void SelectTool(int index)
    {
        if ((uint)index >= (uint)Tool.Length)
        {
            Log.Warning($"Toolbar: there is no tool {index} (the bar has {Tool.Length})");
            return;
        }
        var picked = Tool[index];
        bool again = picked.IsLive() && picked.ActiveSelf;
        foreach (var tool in Tool) tool.SetActive(false);
        picked.SetActive(true);
        if (again) picked.GetComponentInParent<ToolMovement>()?.ReturnToStart();
    }
}
