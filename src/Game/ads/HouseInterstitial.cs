namespace ClinicRounds.Game;

/// <summary>
/// The house interstitial, on the object named "Big": child 1 covers the game, and child 0 of its child 0 (the
/// offer itself) is shown with it. The routing's last resort, so it always has something to show.
/// </summary>
public sealed class HouseInterstitial : HouseAd
{
    [ChildLayout("1"), ChildLayout("1/0/0")]
    SceneObject Layout => SceneObject;

    protected override SceneObject? Panel => Child(1);

    public override void Close()
    {
        Child(1, 0, 0)?.SetActive(false);
        Child(1)?.SetActive(false);
    }
}
