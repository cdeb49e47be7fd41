using System.Globalization;

namespace ClinicRounds.Game;

/// <summary>Counts collected items on an "Items Left: " label and shows the task once enough are in.</summary>
public class TaskManager : GameScript
{
    /// <summary>Shown once the task is done.</summary>
    public SceneObject? Task;
    public int TaskDone;
    public int RequiredTask;
    public Label? Items;

    protected override void OnUpdate()
    {
        if (TaskDone < RequiredTask) return;
        Task?.SetActive(true);
        Items?.SceneObject.SetActive(false);
    }

    public void CurrentProgress()
    {
        TaskDone += 1;
        UpdateText();
    }

    public void UpdateText()
    {
        if (Items != null) Items.Text = "Items Left: " + (RequiredTask - TaskDone).ToString(CultureInfo.InvariantCulture);
    }
}
