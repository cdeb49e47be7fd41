namespace ClinicRounds.Game;

/// <summary>Shows the no-connection panel in any scene for exactly as long as the network is unreachable.</summary>
public class internetChecker : GameScript
{
    public SceneObject? AlertCanvas;

    protected override void OnUpdate()
    {
        bool reachable = World?.Platform.NetworkReachable ?? false;
        AlertCanvas?.SetActive(!reachable);
    }

    public void Quit() => World?.Platform.Quit();
}
