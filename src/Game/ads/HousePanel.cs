namespace ClinicRounds.Game;

/// <summary>
/// The house panel of the menu screens, on the object named "IH_Complete": child 1 is the panel and child 3 (its
/// close button) is shown with it; child 2, when it has a sound, chimes as the panel comes up.
/// </summary>
public sealed class HousePanel : HouseAd
{
    [ChildLayout("1"), ChildLayout("3")]
    SceneObject Layout => SceneObject;

    protected override SceneObject? Panel => Child(1);

    public override void Close()
    {
        Child(3)?.SetActive(false);
        Child(1)?.SetActive(false);
    }

    protected override void Shown(bool up)
    {
        if (up) Child(2)?.GetComponent<AudioSource>()?.Play();
    }
}
