namespace ClinicRounds.Game;

/// <summary>Turns its object continuously about one local axis; the direction can be reversed.</summary>
public class Fan : GameScript
{
    /// <summary>Degrees per second.</summary>
    public float speed = 250;
    /// <summary>The axis to turn about: the first one set, in the order x, y, z, wins.</summary>
    public bool x, y, z;
    public bool Clock_Wise;

    int c = 1;

    protected override void OnStart() => c = Clock_Wise ? -1 : 1;

    protected override void OnUpdate()
    {
        float angle = GameTime.deltaTime * c * speed;
        Quaternion turn;
        if (x) turn = Rotation.Euler(angle, 0, 0);
        else if (y) turn = Rotation.Euler(0, angle, 0);
        else if (z) turn = Rotation.Euler(0, 0, angle);
        else return;
        // Multiplying on the right turns about the object's own axis.
        Transform.LocalRotation *= turn;
    }

    public void Change_Rotation()
    {
        Clock_Wise = !Clock_Wise;
        c = Clock_Wise ? -1 : 1;
    }
}
