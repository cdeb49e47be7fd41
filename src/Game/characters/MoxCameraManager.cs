namespace ClinicRounds.Game;

/// <summary>
/// The hand-over between walking and driving: which camera rig is live, which set of on-screen controls shows,
/// which car object is live, and what the navigation HUD treats as the player and its camera. Called from hooks.
/// A list shorter than a step needs stops the hand-over there; the steps before it have already happened.
/// </summary>
public class MoxCameraManager : GameScript
{
    // The walking rig; its name hides the script base's main-camera shortcut on purpose.
    public new SceneObject? MainCamera;
    public SceneObject? Mox_Camera;
    public List<SceneObject> players = new();
    public List<SceneObject> cars = new();
    public CarChaseCamera? mox_Cam2;

    public void CarEnable(bool isCarInUse)
    {
        MainCamera?.SetActive(!isCarInUse);
        Mox_Camera?.SetActive(isCarInUse);
        Hud(isCarInUse ? 1 : 0);
        UIManager.Instance?.Drive(isCarInUse);
    }

    public void CarTranfrom(Transform state)
    {
        MainCamera?.SetActive(false);
        Mox_Camera?.SetActive(true);
        if (mox_Cam2 != null) mox_Cam2.playerCar = state;
        cars[1].SetActive(true);
        cars[0].SetActive(false);
        UIManager.Instance?.Drive(true);
        Hud(2);
    }

    public void Hud(int state)
    {
        switch (state)
        {
            case 0:
            {
                var player = players[0];
                var hud = NavigationHud.Instance;
                if (hud == null) return;
                hud.PlayerController = player.Transform;
                hud.PlayerCamera = MainCamera?.GetComponent<Camera>();
                break;
            }
            case 1:
            {
                var player = players[1];
                var hud = NavigationHud.Instance;
                if (hud == null) return;
                hud.PlayerController = player.Transform;
                hud.PlayerCamera = DrivingCamera();
                break;
            }
            case 2:
            {
                var hud = GetComponent<NavigationHud>();
                if (hud != null) hud.PlayerCamera = DrivingCamera();
                var player = players[2];
                if (hud != null) hud.PlayerController = player.Transform;
                Log.Info("hhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhhh");
                break;
            }
        }
    }

    Camera? DrivingCamera() => Mox_Camera?.GetComponentInChildren<Camera>(includeInactive: true);
}
