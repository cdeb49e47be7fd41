namespace ClinicRounds.Game;

/// <summary>
/// The doctor-selection screen: eases its camera object toward the viewing spot the buttons pick,
/// stores the chosen doctor and loads the next scene.
/// </summary>
public class ChracterSelect : GameScript
{
    /// <summary>The object that slides between the viewing spots.</summary>
    public SceneObject? camera;
    public bool LeftCheck;
    public bool RigtCheck;
    public bool origin;
    /// <summary>0 = home, 1 = left, 2 = right.</summary>
    public List<Transform> points = new();
    /// <summary>Easing rate, per second.</summary>
    public float MoveTowardsSpeed = 2f;

    bool _reportedMissingSpot;

    protected override void OnUpdate()
    {
        if (LeftCheck)
        {
            EaseToward(1);
            Log.Info("no");
        }
        else if (RigtCheck) EaseToward(2);
        else if (origin) EaseToward(0);
    }

    void EaseToward(int spot)
    {
        if (camera == null || spot >= points.Count || points[spot] == null)
        {
            // Said once: the screen runs every frame and the fix is in the scene, not here.
            if (!_reportedMissingSpot)
                Log.Error($"{this}: needs a camera object and three viewing spots (home, left, right); spot {spot} is missing");
            _reportedMissingSpot = true;
            return;
        }
        var t = camera.Transform;
        t.Position = Vector3.Lerp(t.Position, points[spot].Position, Mathf.Clamp01(MoveTowardsSpeed * GameTime.deltaTime));
    }

    public void Left()
    {
        Log.Info("yes");
        LeftCheck = true;
        RigtCheck = false;
        origin = false;
    }

    public void Right()
    {
        RigtCheck = true;
        LeftCheck = false;
        origin = false;
    }

    public void Origin()
    {
        origin = true;
        LeftCheck = false;
        RigtCheck = false;
    }

    public void SetPrefs(int State)
    {
        Prefs.SetInt(SaveKeys.DocGender, State);
        // Written now: the scene load that follows the choice must not be able to lose it.
        Prefs.Save();
    }

    public void LoadLevel(string name) => SceneManager.LoadScene(name);
}
