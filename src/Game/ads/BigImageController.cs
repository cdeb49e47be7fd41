namespace ClinicRounds.Game;

/// <summary>
/// On a menu screen: each time the screen is enabled, the house panel ("IH_Complete") comes up one time in three.
/// A panel that is already up stays up and counts as this time's draw.
/// </summary>
public class BigImageController : GameScript
{
    /// <summary>This time's draw, 0 to 2; 1 shows the panel.</summary>
    public int mine;
    public SceneObject? inhouse;

    protected override void OnEnable()
    {
        var holder = FindByName("IH_Complete");
        if (holder == null || holder.Transform.ChildCount < 4)
        {
            Log.Warning("BigImageController: no house panel 'IH_Complete' with its four children on this screen");
            return;
        }
        inhouse = holder.Transform.GetChild(1).SceneObject;
        mine = AdScreen.Of(World!).Random.Range(0, 3);
        if (inhouse.ActiveSelf) mine = 1;
        if (mine != 1) return;
        holder.Transform.GetChild(3).SceneObject.SetActive(true);
        inhouse.SetActive(true);
    }
}
