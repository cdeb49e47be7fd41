using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Content;

/// <summary>A script that plays animator states by name and takes children by index.</summary>
public sealed class ExpectationProbe : GameScript
{
    [AnimatorStates("open", "shut")]
    public Animator? Door;
    [AnimatorStates]
    public string State = "";
    [ChildLayout("1/0", typeof(Image))]
    public SceneObject? Bar;
    [ChildLayout("*/0", Count = 2)]
    public List<SceneObject> Rows = new();
}
