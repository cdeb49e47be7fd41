namespace ClinicRounds.Engine;

/// <summary>A camera placement with a priority; the camera brain shows the live one of highest priority.</summary>
public class VirtualCamera : GameScript
{
    public int Priority = 10;
    public float FieldOfView = 60f;
    public Transform? Follow;
    public Transform? LookAt;
}
