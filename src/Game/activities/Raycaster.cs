namespace ClinicRounds.Game;

/// <summary>
/// A short ray probe from a tip point. Every tool derives from it: the tool is its own probe and asks what it
/// touches with <see cref="CastRay"/>.
/// </summary>
public class Raycaster : GameScript
{
    /// <summary>How far the probe reaches.</summary>
    public const float ProbeLength = 10f;

    public int detectableLayers;
    public string detectableTag = "";
    public Transform? origin;
    /// <summary>The object last struck by the right-hand probe, whatever its tag.</summary>
    public SceneObject? Temp;
    public bool Forward, Down, Right;

    RaycastHit _hit;

    /// <summary>True for a record that names a struck object: the probe is on target.</summary>
    public static bool IsHit(in RaycastHit hit) => hit.Collider is not null;

    /// <summary>
    /// The hit when the ray strikes an object carrying <see cref="detectableTag"/>, else the empty record.
    /// With no direction flag set nothing is cast and the previous result comes back.
    /// </summary>
    public RaycastHit CastRay()
    {
        var from = origin ?? Transform;
        Vector3 direction;
        bool rightHand = false;
        if (Forward) direction = from.Forward;
        else if (Down) direction = -from.Up;
        // World -X whatever the origin's turn: the right-hand tools are laid out along that axis.
        else if (Right) { direction = -Vector3.UnitX; rightHand = true; }
        else return _hit;

        if (!Physics.Raycast(from.Position, direction, out _hit, ProbeLength, detectableLayers) || !IsHit(_hit))
        {
            _hit = default;
            return default;
        }
        var struck = _hit.Collider!.SceneObject;
        if (rightHand)
        {
            Log.Info(struck.Name);
            Temp = struck;
        }
        return struck.Tag == detectableTag ? _hit : default;
    }
}
