namespace ClinicRounds.Game;

/// <summary>The house banner, on the object named "Ban": child 1 is the strip along the top, shown when no network has a banner.</summary>
public sealed class HouseBanner : HouseAd
{
    [ChildLayout("1")]
    SceneObject Layout => SceneObject;

    protected override SceneObject? Panel => Child(1);

    protected override bool IsTopBanner => true;

    public override void Close() => Child(1)?.SetActive(false);
}
